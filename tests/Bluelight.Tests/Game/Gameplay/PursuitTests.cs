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

public sealed class RoadblockPlanTests
{
    private static readonly CityLayout City = CityModel.Default.Layout;

    // The avenue the run starts on, heading north, and a two-lane street beside it.
    private static Vector3 OnAvenue(float z) => new(City.Columns[5].Coord + 3f, 0, z);

    [Fact]
    public void A_block_stands_across_the_avenue_ahead_kerb_to_kerb_with_one_gap_wide_enough()
    {
        RoadblockPlan plan = RoadblockPlan.Ahead(City.Graph, OnAvenue(City.Rows[5].Coord + 10f), Vector3.UnitZ, 60f, 40f, gapSlot: 1)!;
        Assert.NotNull(plan);
        Assert.Equal(City.Rows[5].Coord + 70f, plan.Centre.Z, 0.5f);
        Assert.Equal(1f, MathF.Abs(plan.Across.X), 0.01f);
        float width = City.Columns[5].HalfWidth * 2f;
        Assert.True(plan.Gap >= RoadblockPlan.LeastGap);
        Assert.Equal(width, plan.Cars.Count * RoadblockPlan.CarRoom + plan.Gap, 0.01f);
        Assert.All(plan.Cars, c =>
        {
            Assert.Equal(plan.Centre.Z, c.Z, 0.01f);
            Assert.InRange(MathF.Abs(c.X - plan.Centre.X), 0f, width / 2f);
            Assert.True(MathF.Abs(c.X - plan.GapCentre.X) >= (RoadblockPlan.CarRoom + plan.Gap) / 2f - 0.01f, "a car stands in the gap");
        });
        // Broadside: the cars face across the street.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitZ, plan.Facing).X), 0.01f);
    }

    // Start metres north of row 5 on the avenue, travel north (+1) or south (-1) or across (0), the
    // distance asked for; where the block stands, metres north of row 5 (NaN: none, wait for the next street).
    [Theory]
    [InlineData(10f, 1, 60f, 70f)] // as far as asked
    [InlineData(10f, 1, 200f, 105f)] // no farther than the junction ahead leaves room for
    [InlineData(10f, 1, 5f, 50f)] // no nearer than the least
    [InlineData(70f, 1, 60f, float.NaN)] // too near the junction ahead for a block before it
    [InlineData(120f, -1, 60f, 60f)] // going south, it stands to the south
    [InlineData(60f, 0, 60f, float.NaN)] // going across the avenue, it is not the street ahead
    public void A_block_stands_on_the_street_ahead_before_the_next_junction(float from, int way, float ahead, float at)
    {
        float row = City.Rows[5].Coord;
        Vector3 travel = way == 0 ? Vector3.UnitX : Vector3.UnitZ * way;
        RoadblockPlan? plan = RoadblockPlan.Ahead(City.Graph, OnAvenue(row + from), travel, ahead, 40f, 0);
        if (float.IsNaN(at))
        {
            Assert.Null(plan);
            return;
        }

        Assert.NotNull(plan);
        Assert.Equal(row + at, plan.Centre.Z, 0.5f);
        Assert.Equal(City.Columns[5].Coord, plan.Centre.X, 0.5f);
    }

    [Fact]
    public void The_gap_moves_with_the_slot()
    {
        RoadblockPlan[] plans = [.. Enumerable.Range(0, 3).Select(slot => RoadblockPlan.Ahead(City.Graph, OnAvenue(City.Rows[5].Coord + 10f), Vector3.UnitZ, 60f, 40f, slot)!)];
        Assert.Equal(plans.Length, plans.Select(p => MathF.Round(p.GapCentre.X)).Distinct().Count());
    }

    [Fact]
    public void No_block_on_a_street_too_narrow_for_cars_and_a_gap()
    {
        var street = new Vector3(City.Columns[4].Coord + 1.5f, 0, City.Rows[5].Coord + 10f);
        Assert.Null(RoadblockPlan.Ahead(City.Graph, street, Vector3.UnitZ, 60f, 40f, 0));
    }
}

public sealed class SightFromAboveTests
{
    // A 30 m tower from x 10 to 20 and a 6 m roof from x 40 to 50, each 10 m deep.
    private static readonly Sightline Block = new(
    [
        new Building(new Vector3(10, 0, -5), new Vector3(20, 30, 5), 0, false, 0),
        new Building(new Vector3(40, 0, -5), new Vector3(50, 6, 5), 0, false, 0),
    ]);

    [Theory]
    [InlineData(0, 42, 0, 0, true)] // straight down onto the street
    [InlineData(0, 42, 30, 0, false)] // across the tower
    [InlineData(25, 42, 60, 0, true)] // over the low roof
    [InlineData(60, 10, 30, 0, false)] // low, into the low roof's side
    public void From_the_air_only_what_stands_in_the_line_breaks_the_view(float fromX, float fromY, float toX, float toZ, bool clear)
    {
        Assert.Equal(clear, Block.Clear3D(new Vector3(fromX, fromY, 0), new Vector3(toX, 1.2f, toZ)));
    }
}
