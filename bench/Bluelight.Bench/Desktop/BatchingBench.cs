/*
 * Times RenderBatcher.Collect on a still grid of box renderers: Setup builds the engine, the boxes
 * and the view once for each Boxes value, and the benchmark then repeats the collect over that
 * same scene without running a frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Bench.Desktop;

/// <summary>The CPU side of drawing a frame: sorting thousands of shapes into instanced batches.</summary>
[MemoryDiagnoser]
public class BatchingBench
{
    private Engine engine = null!;
    private readonly RenderBatcher batcher = new();
    private ViewCone view;

    [Params(1000, 5000)]
    public int Boxes;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        Rgba[] palette = [Rgba.Red, Rgba.Green, Rgba.Blue, Rgba.Yellow, Rgba.Grey, Rgba.White, new(200, 120, 60), new(90, 60, 160)];
        // The smallest square that holds every box: 1000 boxes give a side of 32, with 31 full
        // rows and 8 boxes in the last.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        for (int i = 0; i < Boxes; i++)
        {
            SceneObject o = engine.CreateObject("Box");
            o.Transform.Position = new Vector3((i % side - side / 2) * 4f, 1f, (i / side - side / 2) * 4f);
            o.Transform.LocalScale = new Vector3(2f, 2f + i % 7, 2f);
            MeshRenderer.Add(o, PrimitiveShape.Box, palette[i % palette.Length]);
        }

        view = new ViewCone(new Vector3(0, 30, -200), Vector3.Normalize(new Vector3(0, -0.2f, 1)), 60f, 16f / 9f, 1500f);
    }

    [Benchmark]
    public int Collect()
    {
        batcher.Collect(engine, view);
        return batcher.Drawn;
    }
}
