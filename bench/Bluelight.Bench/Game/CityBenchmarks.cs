/*
 * Times the city's construction, its spawning, road lookups and minimap redraws. Setup builds one
 * CityModel, which the spawn, road and minimap benchmarks share, while BuildCity makes a new one
 * on each call. The road and minimap benchmarks also share the random probe points, and the
 * minimap one moves the player object that Setup handed to the map.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Roads;

namespace Bluelight.Bench.Game;

/// <summary>
/// Building the city (the plan and every static mesh) and spawning it into a scene, and the road
/// queries the drivers and the minimap make. Run with <c>--filter *CityBenchmarks*</c>; the triangle
/// counts print once at setup.
/// </summary>
[MemoryDiagnoser]
public class CityBenchmarks
{
    private CityModel model = null!;
    private Vector3[] probes = [];
    private Engine engine = null!;
    private MinimapController map = null!;
    private SceneObject player = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        model = new CityModel(new CityLayout());
        foreach (CityMeshKind kind in Enum.GetValues<CityMeshKind>())
        {
            Console.WriteLine($"// triangles {kind,-11} {model.Triangles(kind),8:N0}");
        }

        Console.WriteLine($"// triangles total       {model.Chunks.Sum(c => c.Mesh.Indices.Length / 3),8:N0} in {model.Chunks.Count} meshes; ground collision {model.GroundCollision.Sum(m => m.Indices.Length / 3):N0}");
        Console.WriteLine($"// buildings {model.Layout.Buildings.Count}, trees {model.Layout.Trees.Count}, street lights {model.Layout.StreetLights.Count}, fence pieces {model.Layout.Fences.Sum(f => f.Pieces)}, road edges {model.Layout.Graph.Edges.Count}");
        // A fixed seed gives each run the same probe points, so timings can be compared.
        var random = new Random(3);
        (Vector2 min, Vector2 max) = (model.Layout.Min, model.Layout.Max);
        // The layout is flat, so its Vector2 Y becomes world Z. The count must match
        // OperationsPerInvoke and the index mask in MinimapRedraw.
        probes = [.. Enumerable.Range(0, 1024).Select(_ => new Vector3(min.X + random.NextSingle() * (max.X - min.X), 0, min.Y + random.NextSingle() * (max.Y - min.Y)))];

        engine = new Engine();
        player = engine.CreateObject("Player");
        map = MinimapController.Create(engine, model.Layout.Graph, player);
        engine.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "plan and meshes of the whole city")]
    public int BuildCity() => new CityModel(new CityLayout()).Chunks.Count;

    [Benchmark(Description = "spawn the city template into a scene")]
    public int SpawnCity()
    {
        // A new engine for each call keeps earlier cities from piling up in the scene.
        var e = new Engine();
        CityEnvironment.Build(e.CreateObject("City"), model);
        return e.Roots.Count;
    }

    [Benchmark(Description = "1024 nearest-road queries", OperationsPerInvoke = 1024)]
    public float NearestRoad()
    {
        RoadGraph g = model.Layout.Graph;
        float sum = 0;
        foreach (Vector3 p in probes)
        {
            sum += g.Nearest(p)!.Value.Distance;
        }

        return sum;
    }

    [Benchmark(Description = "minimap redraw after a move")]
    public int MinimapRedraw()
    {
        // The mask wraps the index because 1024 is a power of two: step 1023 reads the last probe
        // and step 1024 reads probe 0 again.
        player.Transform.Position = probes[step++ & 1023];
        map.Redraw();
        return map.Redraws;
    }
}
