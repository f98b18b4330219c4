using System.Numerics;
using Bluelight.Game;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Host.Physics;

/// <summary>The rays' own index of the shapes answers every ray as Jitter's tree of them does.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RayGridTests
{
    [Fact]
    public void Rays_through_the_mission_city_hit_what_the_tree_hits()
    {
        using var game = GameScenario.Start(new ScenarioOptions { Scene = GameScenes.GamePlay, Seed = 3 });
        game.Frames(2).Click("MISSION").Click("Go").Hold(Bluelight.Host.Input.Key.W, 300);
        PhysicsWorld world = PhysicsWorld.For(game.Engine);
        List<CarController> cars = [.. game.Engine.FindAllRunning<CarController>()];
        Assert.True(cars.Count > 20, $"{cars.Count} cars");

        var random = new Random(7);
        int hits = 0;
        for (int i = 0; i < 6000; i++)
        {
            CarController car = cars[random.Next(cars.Count)];
            Vector3 at = car.Transform.Position + new Vector3(Spread(random, 40f), 0.2f + ((float)random.NextDouble() * 6f), Spread(random, 40f));
            float angle = (float)random.NextDouble() * MathF.Tau;
            (Vector3 dir, float reach) = (i % 3) switch
            {
                // A wheel's ray down, a look ahead at bumper height, and a slanted one across the blocks.
                0 => (-Vector3.UnitY, 1f + ((float)random.NextDouble() * 8f)),
                1 => (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)), 5f + ((float)random.NextDouble() * 60f)),
                _ => (Vector3.Normalize(new Vector3(MathF.Sin(angle), -0.3f, MathF.Cos(angle))), 150f),
            };
            SceneObject? ignore = i % 2 == 0 ? car.SceneObject : null;
            int mask = i % 7 == 0 ? 1 : PhysicsWorld.AllLayers;

            world.UseRayGrid = false;
            bool treeHit = world.Raycast(at, dir, reach, ignore, out RaycastHit tree, mask);
            world.UseRayGrid = true;
            bool gridHit = world.Raycast(at, dir, reach, ignore, out RaycastHit grid, mask);

            Assert.True(treeHit == gridHit, $"ray {i} from {at} along {dir} for {reach} m: tree {treeHit}, grid {gridHit} ({grid.Object?.Name})");
            if (treeHit)
            {
                hits++;
                Assert.Equal(tree.Distance, grid.Distance);
                Assert.Equal(tree.Normal, grid.Normal);
                Assert.Same(tree.Collider, grid.Collider);
            }
        }

        Assert.True(hits > 2000, $"only {hits} rays hit anything");
    }

    [Fact]
    public void Bodies_and_statics_that_come_move_and_go_between_two_rays_are_seen_where_they_now_are()
    {
        var f = new PhysicsFixture(gravity: false);
        f.Ground();
        SceneObject wall = f.Engine.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 30);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 1) });
        f.Run(0.1f);
        Vector3 from = new(0, 1, 0);
        Assert.Equal("wall", Ahead(f)?.Name);

        // A crate added and never stepped is in the way at once; moved aside by game code, it is gone from the ray.
        (SceneObject crate, _) = f.Box("crate", new Vector3(0, 1, 10));
        Assert.Equal("crate", Ahead(f)?.Name);
        f.Run(1f / 60f);
        crate.Transform.Position = new Vector3(20, 1, 10);
        f.Run(1f / 60f);
        Assert.Equal("wall", Ahead(f)?.Name);

        wall.Transform.Position = new Vector3(0, 1, 50);
        f.Run(1f / 60f);
        Assert.Equal(49.5f, Distance(f), 0.01f);
        f.Engine.Destroy(wall);
        f.Run(1f / 60f);
        Assert.Null(Ahead(f));

        SceneObject? Ahead(PhysicsFixture fx) => Both(fx, out RaycastHit hit) ? hit.Object : null;

        float Distance(PhysicsFixture fx) => Both(fx, out RaycastHit hit) ? hit.Distance : float.NaN;

        bool Both(PhysicsFixture fx, out RaycastHit hit)
        {
            fx.World.UseRayGrid = false;
            bool tree = fx.World.Raycast(from, Vector3.UnitZ, 100f, null, out RaycastHit treeHit);
            fx.World.UseRayGrid = true;
            bool grid = fx.World.Raycast(from, Vector3.UnitZ, 100f, null, out hit);
            Assert.Equal(tree, grid);
            Assert.Equal(treeHit, hit);
            return grid;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6000f)]
    public void Rays_at_and_about_a_triangles_edges_hit_what_the_tree_hits(float farOut)
    {
        // A sloping quad of road, in the city or as far out as the stunt courses, where a float's
        // rounding is at its coarsest: the rays come down across its diagonal and its sides, from
        // well clear of them to on them, and reach from short of its plane to past it.
        var f = new PhysicsFixture(gravity: false);
        var quad = new MeshData(
            [new(farOut - 4, 0, -4), new(farOut + 4, 1.5f, -4), new(farOut + 4, 2.5f, 4), new(farOut - 4, 1f, 4)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 2, 1, 0, 3, 2]);
        f.Engine.CreateObject("road").AddComponent(new MeshCollider { Mesh = quad });
        f.Run(1f / 60f);

        float[] offsets = [-0.3f, -0.06f, -0.04f, -0.01f, -1e-3f, -1e-5f, 0f, 1e-5f, 1e-3f, 0.01f, 0.04f, 0.06f, 0.3f];
        Vector3 across = Vector3.Normalize(new Vector3(1, 0, -1));
        Vector3 down = Vector3.Normalize(new Vector3(0.05f, -1f, 0.02f));
        int hits = 0;
        foreach (float off in offsets)
        {
            // On the diagonal from corner 0 to corner 2, and on the side from corner 0 to corner 1.
            foreach (Vector3 on in (Vector3[])[new(farOut + 1.3f, 0, 1.3f), new(farOut + 1.3f, 0, -4f)])
            {
                Vector3 at = on + (on.Z > -4f ? across : Vector3.UnitZ) * off;
                foreach (float reach in (float[])[1.5f, 2.9f, 3.0f, 3.1f, 6f])
                {
                    Vector3 from = at + new Vector3(0, 4.5f, 0);
                    f.World.UseRayGrid = false;
                    bool treeHit = f.World.Raycast(from, down, reach, null, out RaycastHit tree);
                    f.World.UseRayGrid = true;
                    bool gridHit = f.World.Raycast(from, down, reach, null, out RaycastHit grid);
                    Assert.True(treeHit == gridHit, $"{off} m off the edge at {on}, reach {reach}: tree {treeHit}, grid {gridHit}");
                    Assert.Equal(tree, grid);
                    hits += treeHit ? 1 : 0;
                }
            }
        }

        Assert.True(hits > 50, $"only {hits} rays hit the road");
    }

    private static float Spread(Random r, float half) => ((float)r.NextDouble() * 2f - 1f) * half;
}
