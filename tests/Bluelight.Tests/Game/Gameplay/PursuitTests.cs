using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Host.Storage;

namespace Bluelight.Tests.Game.Gameplay;

public sealed class PursuitTests
{
    // One tall building from x 10 to 20, z -5 to 5, and a low kiosk from x 30 to 32.
    private static readonly Sightline Street = new(
    [
        new Building(new Vector3(10, 0, -5), new Vector3(20, 30, 5), 0, false, 0),
        new Building(new Vector3(30, 0, -1), new Vector3(32, 2, 1), 0, false, 0),
    ]);

    [Theory]
    [InlineData(0, 0, 0, 8, 100, true)] // down an open street
    [InlineData(0, 0, 30, 0, 100, false)] // straight through the building
    [InlineData(0, 0, 30, 10, 100, false)] // across its corner
    [InlineData(0, 6, 30, 6, 100, true)] // along its side, just clear
    [InlineData(25, 0, 40, 0, 100, true)] // over the low kiosk
    [InlineData(0, 10, 0, 120, 100, false)] // clear, but too far
    [InlineData(30, 10, 30, 10, 100, true)] // the same place
    public void Sight_needs_range_and_no_building_in_between(float x0, float z0, float x1, float z1, float range, bool sees)
    {
        Assert.Equal(sees, Street.Sees(new Vector3(x0, 1, z0), new Vector3(x1, 1, z1), range));
        Assert.Equal(sees, Street.Sees(new Vector3(x1, 1, z1), new Vector3(x0, 1, z0), range));
    }

    [Fact]
    public void The_city_hides_a_car_round_a_corner_and_not_down_its_own_street()
    {
        CityLayout city = CityModel.Default.Layout;
        Vector3 start = city.PlayerStart.Position;
        RoadLine row = city.Rows.MinBy(r => MathF.Abs(r.Coord - start.Z))!;
        RoadLine column = city.Columns.MinBy(c => MathF.Abs(c.Coord - start.X))!;
        var corner = new Vector3(column.Coord, 0, row.Coord);
        Vector3 upTheStreet = corner + new Vector3(0, 0, 100);
        Vector3 roundTheCorner = corner + new Vector3(100, 0, 0);
        Assert.True(Sightline.City.Sees(corner, upTheStreet, 140));
        Assert.False(Sightline.City.Sees(upTheStreet, roundTheCorner, 200), "a block of the city stands between the two streets");
    }

    [Fact]
    public void The_radio_names_the_street_and_the_way_the_car_goes()
    {
        CityLayout city = CityModel.Default.Layout;
        var names = new StreetNames(city);
        float harbour = city.Columns[4].Coord;
        float dock = city.Rows[0].Coord;
        Assert.Equal("heading north on Harbour Street", names.Heading(new Vector3(harbour + 2, 0, 40), new Vector3(1, 0, 15)));
        Assert.Equal("heading south on Harbour Street", names.Heading(new Vector3(harbour - 2, 0, 40), new Vector3(0, 0, -15)));
        Assert.Equal("heading west on Dock Street", names.Heading(new Vector3(harbour + 40, 0, dock + 1), new Vector3(-20, 0, 3)));
        Assert.Equal("stopped on Dock Street", names.Heading(new Vector3(harbour + 40, 0, dock), new Vector3(1, 0, 0)));
        Assert.EndsWith(" Avenue", names.At(new Vector3(city.Columns[5].Coord, 0, 40)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 1, true, 1)]
    [InlineData(3, 2, false, 3)]
    [InlineData(3, 3, false, 3)]
    [InlineData(3, 5, true, 5)]
    public void The_best_escape_is_the_most_stars_ever_got_away_with(int best, int stars, bool kept, int after)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(EscapeRecord.BestKey, best);
        Assert.Equal(kept, EscapeRecord.Keep(store, stars));
        Assert.Equal(after, EscapeRecord.Best(store));
    }
}
