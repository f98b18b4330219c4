using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Minimap;
using Bluelight.Host.Ui;

namespace Bluelight.Bench.Host;

/// <summary>
/// One redraw of the city's minimap at the size a 1280×720 window shows it (and at the texture's fixed 160 pixels), beside the same redraw
/// with the street names written in (their letters rasterised once, as the window's font does).
/// </summary>
[MemoryDiagnoser]
public class MinimapBench
{
    private MinimapController fixedSize = null!;
    private MinimapController plain = null!;
    private MinimapController named = null!;

    [GlobalSetup]
    public void Setup()
    {
        fixedSize = Map(names: false, followScreen: false);
        plain = Map(names: false, followScreen: true);
        named = Map(names: true, followScreen: true);
    }

    private static MinimapController Map(bool names, bool followScreen)
    {
        var engine = new Engine();
        engine.InputSource = new ScriptedInput { ScreenSize = new Vector2(1280, 720) };
        if (names)
        {
            engine.Ui.TextRaster = new SolidRaster();
        }

        SceneObject player = engine.CreateObject("Player");
        // Between two junctions of the middle of the city, turned a little off the grid.
        player.Transform.Position = new Vector3(20f, 0f, -40f);
        player.Transform.EulerAngles = new Vector3(0f, 27f, 0f);
        MinimapController map = MinimapController.Create(engine, CityModel.Default.Layout.Graph, player);
        map.FollowScreen = followScreen;
        if (names)
        {
            map.Streets = StreetNames.City.MapStreets;
        }

        engine.RunFrame(1f / 60f);
        return map;
    }

    /// <summary>The texture's own 160 pixels, not the 220 the window shows.</summary>
    [Benchmark]
    public void RoadsOnly160() => fixedSize.Redraw();

    [Benchmark(Baseline = true)]
    public void RoadsOnly() => plain.Redraw();

    [Benchmark]
    public void RoadsAndNames() => named.Redraw();

    private sealed class SolidRaster : TextRaster
    {
        public override TextMask? Render(string text, int height, bool bold)
        {
            int w = Math.Max(1, (int)TextMeasure.Approximate.Width(text, height, bold));
            var alpha = new byte[w * height];
            // Letters cover about half their box.
            for (int i = 0; i < alpha.Length; i += 2)
            {
                alpha[i] = 255;
            }

            return new TextMask(w, height, alpha);
        }
    }
}
