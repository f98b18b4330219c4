using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Minimap;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>The names of the city's streets, and the words the police radio uses for where a car is going.</summary>
internal sealed class StreetNames
{
    // West to east, then south to north.
    private static readonly string[] ColumnNames = ["Quarry", "Foundry", "Mill", "Canal", "Harbour", "Market", "Chapel", "Bridge", "Garden", "Station", "Lighthouse"];
    private static readonly string[] RowNames = ["Dock", "Elm", "Union", "Church", "High", "Victoria", "Park", "Oak", "Castle", "Albert", "Hill"];

    private readonly (float Coord, string Name)[] columns;
    private readonly (float Coord, string Name)[] rows;

    public StreetNames(CityLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        columns = [.. layout.Columns.Select((l, i) => (l.Coord, Named(ColumnNames, i, l.IsAvenue)))];
        rows = [.. layout.Rows.Select((l, i) => (l.Coord, Named(RowNames, i, l.IsAvenue)))];
        // The map is small: it names a street by its first word, and its width tells an avenue.
        float south = layout.Rows[0].Coord, north = layout.Rows[^1].Coord, west = layout.Columns[0].Coord, east = layout.Columns[^1].Coord;
        MapStreets =
        [
            .. layout.Columns.Select((l, i) => new MapStreet(ColumnNames[i % ColumnNames.Length], new Vector3(l.Coord, 0f, south), new Vector3(l.Coord, 0f, north), 2f * l.HalfWidth)),
            .. layout.Rows.Select((l, i) => new MapStreet(RowNames[i % RowNames.Length], new Vector3(west, 0f, l.Coord), new Vector3(east, 0f, l.Coord), 2f * l.HalfWidth)),
        ];
    }

    /// <summary>Every street end to end, as the minimap labels them.</summary>
    public IReadOnlyList<MapStreet> MapStreets { get; }

    public static StreetNames City { get; } = new(CityModel.Default.Layout);

    /// <summary>The street nearest <paramref name="p"/>.</summary>
    public string At(Vector3 p)
    {
        (float column, string columnName) = Nearest(columns, p.X);
        (float row, string rowName) = Nearest(rows, p.Z);
        return column <= row ? columnName : rowName;
    }

    /// <summary>"heading north on Harbour Street", or "stopped on ..." when the car barely moves.</summary>
    public string Heading(Vector3 p, Vector3 velocity)
    {
        string street = At(p);
        if (velocity.X * velocity.X + velocity.Z * velocity.Z < 4f)
        {
            return $"stopped on {street}";
        }

        string way = MathF.Abs(velocity.Z) >= MathF.Abs(velocity.X)
            ? velocity.Z > 0 ? "north" : "south"
            : velocity.X > 0 ? "east" : "west";
        return $"heading {way} on {street}";
    }

    private static string Named(string[] names, int i, bool avenue) => $"{names[i % names.Length]} {(avenue ? "Avenue" : "Street")}";

    private static (float Distance, string Name) Nearest((float Coord, string Name)[] lines, float at)
    {
        (float Distance, string Name) best = (float.PositiveInfinity, "");
        foreach ((float coord, string name) in lines)
        {
            float d = MathF.Abs(at - coord);
            if (d < best.Distance)
            {
                best = (d, name);
            }
        }

        return best;
    }
}
