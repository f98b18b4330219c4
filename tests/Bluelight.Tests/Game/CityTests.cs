/*
 * Checks the generated city in two ways: as data, by reading the layout and meshes of
 * CityModel.Default, and as a running scene, by instantiating CityEnvironment.Template in a new
 * Engine and stepping it. The expected values come mostly from the layout's own lists, such as
 * fences, ramps and buildings, so moving things about is allowed as long as the stated limits
 * hold. The scene tests compare against the same model, so the template has to be built from that
 * very instance. The tests read the model without changing it and make their own engines, so they
 * can run in any order.
 */
using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Roads;

namespace Bluelight.Tests.Game;

public sealed class CityTests
{
    private static CityModel Model => CityModel.Default;

    private static CityLayout Layout => Model.Layout;

    [Fact]
    public void The_city_is_over_a_kilometre_across_and_every_road_leads_everywhere()
    {
        (Vector2 min, Vector2 max) = Layout.Graph.Bounds();
        Assert.True(max.X - min.X >= 1000f && max.Y - min.Y >= 1000f, $"road grid spans {max - min}");
        Assert.True(Layout.Graph.IsStronglyConnected());
        // One-way streets and four-lane avenues both have to exist, because they exercise
        // different branches of the lane and routing code.
        Assert.Contains(Layout.Graph.Edges, e => e.OneWay);
        Assert.Contains(Layout.Graph.Edges, e => e.LanesForward == 2 && e.LanesBackward == 2);
        // Every junction offers a way on that is not straight back.
        foreach (RoadEdge e in Layout.Graph.Edges)
        {
            // An end counts only if some lane leaves the opposite end towards it, which means a
            // car can arrive there along this edge. On a one-way street that drops the end where
            // traffic enters, since nobody reaches it by this road.
            foreach (RoadNode end in new[] { e.From, e.To }.Where(n => e.LanesLeaving(e.Other(n)) > 0))
            {
                Assert.DoesNotContain(e, Layout.Graph.NextEdges(e, end));
            }
        }
    }

    [Fact]
    public void Spawn_points_lie_in_a_lane_and_face_along_it()
    {
        foreach (SpawnPoint s in Layout.PoliceSpawns.Append(Layout.PlayerStart))
        {
            // A spawn faces along its local +Z axis, so turning that axis by the spawn's rotation
            // gives the heading in the world.
            Vector3 heading = Vector3.Transform(Vector3.UnitZ, s.Rotation);
            // The heading goes in with the position because lanes of opposite directions lie side
            // by side.
            RoadLane lane = Layout.Graph.NearestLane(s.Position, heading)!.Value;
            Vector3 centre = lane.PointAt(lane.DistanceAlong(s.Position));
            // Measured on the ground plane, since the spawn is lifted above the lane; the height
            // has its own check below.
            Assert.True(Vector2.Distance(new(centre.X, centre.Z), new(s.Position.X, s.Position.Z)) < 0.01f, $"{s} is off its lane");
            // Both are unit vectors, so 0.999 allows about 2.5 degrees between them, and a car
            // facing the wrong way would give about -1.
            Assert.True(Vector3.Dot(heading, lane.Direction) > 0.999f, $"{s} faces against its lane");
            Assert.InRange(s.Position.Y, 0.1f, 1f);
        }

        float nearestPolice = Layout.PoliceSpawns.Min(p => Vector3.Distance(p.Position, Layout.PlayerStart.Position));
        Assert.True(nearestPolice > 100f, $"a police car starts {nearestPolice} m from the player");
    }

    [Fact]
    public void Nothing_solid_stands_on_a_carriageway()
    {
        RoadGraph g = Layout.Graph;
        foreach (Building b in Layout.Buildings)
        {
            // The footprint's edges are sampled rather than its centre, as a wide building can
            // have its middle well off the road and a side across it.
            foreach (Vector3 p in Outline(b.Min, b.Max))
            {
                Assert.True(g.Nearest(p)!.Value.OffRoad > 0f, $"building at {b.Min} reaches onto a road");
            }
        }

        Assert.All(Layout.Trees, t => Assert.True(g.Nearest(t)!.Value.OffRoad > 1f, $"tree at {t} stands in the road"));
        Assert.All(Layout.StreetLights, l => Assert.True(g.Nearest(l.Foot)!.Value.OffRoad > 0.3f, $"street light at {l.Foot} stands in the road"));
        // The distance is taken from the ramp's centre, so it must exceed the whole Z size: half
        // of that is the ramp itself and the other half is free ground at its end.
        Assert.All(Layout.Ramps, r => Assert.True(g.Nearest(r.Centre)!.Value.OffRoad > r.Size.Z, $"ramp at {r.Centre} is too close to a road"));
        Assert.All(Layout.Fences, f => Assert.True(g.Nearest(f.Start)!.Value.OffRoad > 0f, $"fence row at {f.Start} starts on a road"));
    }

    /// <summary>
    /// Yields points at height 0 along the four sides of the rectangle, nine to a side. The step of
    /// 1/8 is exact in binary, so t reaches exactly 1 and the far corners are included; a step such
    /// as 0.1 could miss them through rounding. On a side of 40 m the points lie 5 m apart. Corners
    /// come out twice, which does no harm to a check made point by point.
    /// </summary>
    private static IEnumerable<Vector3> Outline(Vector3 min, Vector3 max)
    {
        for (float t = 0; t <= 1f; t += 0.125f)
        {
            yield return new Vector3(min.X + (max.X - min.X) * t, 0, min.Z);
            yield return new Vector3(min.X + (max.X - min.X) * t, 0, max.Z);
            yield return new Vector3(min.X, 0, min.Z + (max.Z - min.Z) * t);
            yield return new Vector3(max.X, 0, min.Z + (max.Z - min.Z) * t);
        }
    }

    [Fact]
    public void The_city_has_towers_varied_heights_and_bright_breakables()
    {
        Assert.InRange(Layout.Buildings.Count(b => b.Landmark), 3, 12);
        // Heights are differences of Max and Min, so the ground level a building stands on does
        // not count towards them.
        float[] heights = [.. Layout.Buildings.Select(b => b.Max.Y - b.Min.Y)];
        Assert.True(heights.Max() > 100f && heights.Min() < 20f);
        Assert.True(Layout.Buildings.Select(b => b.Palette).Distinct().Count() >= 6);
        Assert.True(Layout.Ramps.Count >= 3);
        Assert.True(Layout.Fences.Sum(f => f.Pieces) >= 30);
    }

    [Fact]
    public void Static_meshes_fit_sixteen_bit_indices_and_the_ground_faces_up()
    {
        // The lower limit of 1 also rules out empty chunks, which would become renderers with
        // nothing to draw.
        Assert.All(Model.Chunks, c => Assert.InRange(c.Mesh.Positions.Length, 1, MeshBuilder.MaxVertices));
        // These three kinds are flat surfaces seen from above, so their normals must point up;
        // other kinds, such as walls, are left out.
        foreach ((CityMeshKind kind, _, _, MeshData mesh) in Model.Chunks.Where(c => c.Kind is CityMeshKind.Asphalt or CityMeshKind.Markings or CityMeshKind.Ground))
        {
            Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.99f, $"{kind} has a face turned down"));
        }

        Assert.Contains(Model.Chunks, c => c.Kind == CityMeshKind.LitWindows);
    }

    [Fact]
    public void Window_chunks_face_one_way_with_every_window_in_front_of_their_plane()
    {
        var windows = Model.Chunks.Where(c => c.Kind is CityMeshKind.Windows or CityMeshKind.LitWindows or CityMeshKind.Facades).ToList();
        Assert.All(windows, c =>
        {
            // FacingPlane gives null when the faces of a mesh do not share one direction, and here
            // that is turned into a failure naming the chunk.
            Plane p = CityMeshes.FacingPlane(c.Mesh) ?? throw new Xunit.Sdk.XunitException($"{c.Kind} {c.Dx},{c.Dz} faces several ways");
            // A vertex behind the plane would still be in view when the chunk is culled, so
            // windows would vanish too early. The millimetre allows for rounding.
            Assert.All(c.Mesh.Positions, v => Assert.True(Plane.DotCoordinate(p, v) > -1e-3f));
            // At least one vertex has to touch the plane. Without this a plane far behind the
            // windows would pass the check above and cull too late.
            Assert.Contains(c.Mesh.Positions, v => MathF.Abs(Plane.DotCoordinate(p, v)) < 1e-3f);
        });
        // The front end culls by the plane, so it must also be what the triangles' winding says.
        MeshData one = windows[0].Mesh;
        // The cross product of two edges of the first triangle points to the side its winding
        // faces; a positive dot product with the plane's normal means that both agree.
        Vector3 a = one.Positions[one.Indices[0]], b = one.Positions[one.Indices[1]], c = one.Positions[one.Indices[2]];
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), CityMeshes.FacingPlane(one)!.Value.Normal) > 0f);
        // A chunk of whole buildings has walls on several sides and so no single facing plane,
        // which shows that null is really returned for such a mesh.
        Assert.Null(CityMeshes.FacingPlane(Model.Chunks.First(c => c.Kind == CityMeshKind.Buildings).Mesh));
    }

    [Fact]
    public void Every_lit_window_on_a_plain_facade_covers_the_glass_of_one_decal_cell()
    {
        // Quads come as four vertices each, in the order the builder put them in.
        static IEnumerable<(Vector3[] Corners, Vector2[] Uv, Vector3 Normal)> Quads(CityMeshKind kind) =>
            Model.Chunks.Where(c => c.Kind == kind).SelectMany(c => Enumerable.Range(0, c.Mesh.Positions.Length / 4).Select(q =>
                (c.Mesh.Positions[(4 * q)..(4 * q + 4)], c.Mesh.TexCoords?[(4 * q)..(4 * q + 4)] ?? new Vector2[4], c.Mesh.Normals[4 * q])));

        // An empty list would send every lit window down the skip branch below, so the decals are
        // checked to exist first.
        var decals = Quads(CityMeshKind.Facades).ToList();
        Assert.NotEmpty(decals);
        // The glass takes up the same span of a cell in both directions, so one pair of limits
        // serves for X and Y.
        float lo = WindowDecal.GlassStart - 1e-3f, hi = WindowDecal.GlassStart + WindowDecal.GlassShare + 1e-3f;
        int checkedWindows = 0;
        foreach ((Vector3[] window, _, Vector3 normal) in Quads(CityMeshKind.LitWindows))
        {
            // Corners 0 and 2 are opposite each other, so their midpoint is the centre of the
            // quad.
            Vector3 centre = (window[0] + window[2]) / 2f;
            // Decal corners: a bottom left, b bottom right, d top left.
            int under = decals.FindIndex(d =>
            {
                // The centre is projected onto two edges of the decal that meet at its bottom left
                // corner. Dividing by the squared length gives a fraction of the edge: 5 m along a
                // 20 m edge is 5 * 20 / 400 = 0.25.
                Vector3 a = d.Corners[0], ab = d.Corners[1] - a, ad = d.Corners[3] - a;
                float s = Vector3.Dot(centre - a, ab) / ab.LengthSquared(), t = Vector3.Dot(centre - a, ad) / ad.LengthSquared();
                // A decal lies under the window when it faces the same way, its plane is within
                // 0.1 m and both fractions are inside 0 to 1. The direction test keeps out walls
                // of other sides, the distance test parallel walls further off.
                return Vector3.Dot(d.Normal, normal) > 0.999f && MathF.Abs(Vector3.Dot(centre - a, normal)) < 0.1f && s is >= 0f and <= 1f && t is >= 0f and <= 1f;
            });
            if (under < 0)
            {
                continue; // a tower's ribbon window: towers carry no decal
            }

            (Vector3[] Corners, Vector2[] Uv, Vector3 Normal) decal = decals[under];
            Vector3 a0 = decal.Corners[0], along = decal.Corners[1] - a0, up = decal.Corners[3] - a0;
            Vector2 Uv(Vector3 p)
            {
                // The same projection as in the search, now for an arbitrary point, followed by
                // linear interpolation between the texture coordinates of the decal's corners.
                float s = Vector3.Dot(p - a0, along) / along.LengthSquared(), t = Vector3.Dot(p - a0, up) / up.LengthSquared();
                return new Vector2(decal.Uv[0].X + s * (decal.Uv[1].X - decal.Uv[0].X), decal.Uv[0].Y + t * (decal.Uv[3].Y - decal.Uv[0].Y));
            }

            Vector2 mid = Uv(centre);
            // Whole numbers in the texture coordinates separate the cells, so rounding the centre
            // down names the cell the window belongs to.
            var cell = new Vector2(MathF.Floor(mid.X), MathF.Floor(mid.Y));
            foreach (Vector3 corner in window)
            {
                // The cell of the centre is subtracted, not that of the corner. With the centre at
                // 3.5, a corner that spills over to 4.1 shows as 1.1; taking its own cell would
                // turn it into 0.1 and hide the spill.
                Vector2 inCell = Uv(corner) - cell;
                Assert.True(inCell.X >= lo && inCell.X <= hi && inCell.Y >= lo && inCell.Y <= hi, $"lit window corner {corner} lands at {inCell} of its cell");
            }

            checkedWindows++;
        }

        // Windows without a decal are skipped, so this count proves that the loop really compared
        // something.
        Assert.True(checkedWindows > 1000, $"only {checkedWindows} lit windows found on decals");
    }

    [Fact]
    public void Spawning_the_city_makes_few_objects_and_marks_every_fence_piece()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        // The same graph object must be found through the component and through the interface; a
        // copy would have nodes and edges that do not match the layout's by reference.
        Assert.Same(Layout.Graph, engine.FindRunning<CityWorld>()!.Graph);
        Assert.Same(Layout.Graph, engine.FindRunning<IRoadNetwork>()!.Graph);
        // With equal colours distant buildings fade into the sky instead of standing out against
        // it as fog-coloured shapes.
        Assert.Equal(engine.Environment.SkyHorizon, engine.Environment.FogColor);
        Assert.True(engine.Environment.FogEnd > 800f, "the city's far edge is not hidden by the fog");
        FencePiece[] pieces = [.. city.GetComponentsInChildren<FencePiece>()];
        Assert.Equal(Layout.Fences.Sum(f => f.Pieces), pieces.Length);
        // Pieces of a row stand side by side along the row.
        FenceRow row = Layout.Fences[0];
        // Taking the first two pieces as neighbours relies on the children being made row by row,
        // in order, starting with the layout's first row.
        Vector3 first = pieces[0].Transform.Position, second = pieces[1].Transform.Position;
        Assert.Equal(FencePiece.Width, Vector3.Distance(first, second), 0.01f);
        // The piece's local X axis is its width, so that axis has to run along the row for the
        // pieces to close up.
        Assert.True(Vector3.Dot(pieces[0].Transform.TransformDirection(Vector3.UnitX), row.Direction) > 0.99f);
        // Districts of a few blocks each, windows by the way they face: enough to cull by, still far from an object per building.
        int renderers = city.GetComponentsInChildren<MeshRenderer>().Count();
        Assert.True(renderers < 2000, $"{renderers} renderers");

        // The chunks are drawn in the order they stand: every building before the facades laid on the
        // walls and the ground they hide, the facades before their lit windows, the asphalt before its paint.
        string[] kinds = [.. city.Find("Static")!.Children.Select(c => c.Name.Split(' ')[0])];
        // A kind that is absent gives -1, and as no last index is below -1, the comparisons that
        // use it as the later kind fail.
        int First(CityMeshKind k) => Array.IndexOf(kinds, k.ToString());
        int Last(CityMeshKind k) => Array.LastIndexOf(kinds, k.ToString());
        Assert.True(Last(CityMeshKind.Buildings) < First(CityMeshKind.Facades), "a facade is drawn before a building");
        Assert.True(Last(CityMeshKind.Buildings) < First(CityMeshKind.Ground), "the ground is drawn before a building");
        Assert.True(Last(CityMeshKind.Facades) < First(CityMeshKind.LitWindows), "a lit window is drawn before a facade");
        Assert.True(Last(CityMeshKind.Asphalt) < First(CityMeshKind.Markings), "paint is drawn before the asphalt");
    }

    /// <summary>
    /// Each row holds the name of a place, the height of the surface there and how far the resting
    /// height may be off. The names are matched by the switch in the test, where an unknown one
    /// falls through to the point beyond the city.
    /// </summary>
    public static TheoryData<string, float, float> DropCases => new()
    {
        { "road", 0f, 0.03f },
        { "pavement", CityLayout.KerbHeight, 0.03f },
        // The crate lands on a slope and slides a little before it settles.
        { "half way up a ramp", 1.3f + CityLayout.KerbHeight, 0.2f },
        // Where the outermost roads meet, on the far side of the corner: no road leads on from there.
        { "the outer corner of the city's corner crossing", 0f, 0.03f },
        // Whatever flies over the sea wall comes down on the sea bed.
        { "beyond the city", SeaWall.SeaLevel - 1f, 0.03f },
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void A_crate_dropped_on_the_city_comes_to_rest_on_its_surface(string where, float surface, float tolerance)
    {
        Block block = Layout.Blocks.First(b => b.Kind == BlockKind.Buildings);
        // Only X and Z matter here, since the height is replaced when the crate is placed.
        Vector3 at = where switch
        {
            "road" => Layout.PlayerStart.Position,
            "pavement" => new Vector3(block.X0 + 2f, 0, (block.Z0 + block.Z1) / 2f),
            "half way up a ramp" => Layout.Ramps[0].Centre,
            "the outer corner of the city's corner crossing" => Layout.Node(0, Layout.Rows.Length - 1).Position + new Vector3(-1.5f, 0, 1.5f),
            _ => new Vector3(Layout.Max.X + 300f, 0, 0),
        };
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        SceneObject crate = engine.CreateObject("Crate");
        // The crate starts 1.5 m above the expected surface, so it falls onto it and cannot begin
        // inside it.
        crate.Transform.Position = at with { Y = surface + 1.5f };
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        crate.AddComponent(new RigidBody { Mass = 20f, Friction = 1f });
        // Two seconds of game time, enough to fall and settle.
        for (int i = 0; i < 120; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        // The crate is 0.5 m high and its position is its centre, so at rest it sits 0.25 m above
        // the surface: a surface at 0 gives 0.25.
        Assert.Equal(surface + 0.25f, crate.Transform.Position.Y, tolerance);
    }

    [Fact]
    public void A_car_sized_body_driven_at_a_building_is_stopped_by_it()
    {
        Building b = Layout.Buildings[0];
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        SceneObject car = engine.CreateObject("Car");
        // The body is centred on the building's width, 12 m short of its low-Z wall. Being 4 m
        // long it has 10 m to go, which at 20 m/s takes about half a second.
        car.Transform.Position = new Vector3((b.Min.X + b.Max.X) / 2f, b.Min.Y + 1f, b.Min.Z - 12f);
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4f) });
        var body = new RigidBody { Mass = 1200f };
        car.AddComponent(body);
        body.Velocity = new Vector3(0, 0, 20f);
        // A second and a half leaves about a second after the impact in which a body that gets
        // through the wall would show.
        for (int i = 0; i < 90; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        // Adding half the length gives the front of the body, which may press 0.2 m into the wall.
        Assert.True(car.Transform.Position.Z + 2f < b.Min.Z + 0.2f, $"the body went into the building to z={car.Transform.Position.Z}");
    }
}
