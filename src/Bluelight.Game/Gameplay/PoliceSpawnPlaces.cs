using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// Keeps the police spawn places a short drive from the player's car wherever it goes, on lanes that
/// run along +Z (a police car is placed unturned, so it faces along its lane) and lead towards the
/// car, the ones it is heading for first: a police car called in joins the chase within seconds instead of crossing the city.
/// </summary>
public sealed class PoliceSpawnPlaces : Component
{
    /// <summary>Where the places may be: a point on every +Z lane of the city.</summary>
    public IReadOnlyList<Vector3> Candidates = [];

    /// <summary>The places to keep moved, as the controller's <c>PolicePositions</c>.</summary>
    public Transform[] Places = [];

    /// <summary>The player's car; the running controller's when null.</summary>
    public SceneObject? Player;

    /// <summary>Nearer than this a police car would appear in the player's view.</summary>
    public float Nearest = 60f;

    public float Farthest = 170f;

    private GamePlay? game;
    private readonly List<(float Score, Vector3 At)> picks = [];

    private void Pick(Vector3 at, Vector3 heading, bool southOnly)
    {
        picks.Clear();
        foreach (Vector3 c in Candidates)
        {
            Vector3 to = (c - at) with { Y = 0 };
            // How far by the grid of streets, not as the crow flies.
            float d = MathF.Abs(to.X) + MathF.Abs(to.Z);
            // Placed facing +Z, a police car south of the car drives towards it; from the north it
            // would have to turn round in the street first.
            if (d < Nearest || d > Farthest || (southOnly && to.Z > -Nearest / 2f))
            {
                continue;
            }

            // Ahead of the car counts as nearer: it drives towards them, and they towards it.
            picks.Add((d - 60f * Vector3.Dot(Vector3.Normalize(to), heading), c));
        }
    }

    /// <summary>The spawn points of the city's +Z lanes: the middle of each block's length.</summary>
    internal static IReadOnlyList<Vector3> LanePoints(CityLayout city)
    {
        var found = new List<Vector3>();
        for (int i = 0; i < city.Columns.Length; i++)
        {
            for (int j = 0; j < city.Rows.Length - 1; j++)
            {
                SpawnPoint p = city.SpawnOnLane(i, j, alongZ: true, t: 0.5f);
                if (Vector3.Transform(Vector3.UnitZ, p.Rotation).Z > 0.99f)
                {
                    found.Add(p.Position);
                }
            }
        }

        return found;
    }

    protected override void OnStart() => game = FindRunning<GamePlay>();

    protected override void OnFrame()
    {
        SceneObject? car = Player is { IsDestroyed: false } p ? p : game?.PoliceCar;
        if (car is null || car.IsDestroyed || Places.Length == 0)
        {
            return;
        }

        Vector3 at = car.Transform.Position;
        Vector3 heading = car.Transform.Forward with { Y = 0 };
        heading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        Pick(at, heading, southOnly: true);
        if (picks.Count == 0)
        {
            // By the city's south shore there is no street south of the car: from the north, then.
            Pick(at, heading, southOnly: false);
        }

        if (picks.Count == 0)
        {
            return;
        }

        picks.Sort((a, b) => a.Score.CompareTo(b.Score));
        for (int i = 0; i < Places.Length; i++)
        {
            Places[i].Position = picks[Math.Min(i, picks.Count - 1)].At;
        }
    }
}
