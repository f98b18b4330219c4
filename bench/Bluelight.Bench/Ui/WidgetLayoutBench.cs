using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Ui;

namespace Bluelight.Bench.Ui;

/// <summary>
/// What the widgets of a busy screen cost a frame without drawing: the draw order and every
/// widget's rectangle (what the window works out before it draws), and a whole frame of the engine
/// with the pointer moving (hover and hit testing). The empty frame is the reference.
/// </summary>
[MemoryDiagnoser]
public class WidgetLayoutBench
{
    private Engine screen = null!;
    private ScriptedInput input = null!;
    private Engine empty = null!;
    private int frame;

    [Params(1280, 360)]
    public int Width;

    [GlobalSetup]
    public void Setup()
    {
        (screen, input) = WidgetScreen.Build();
        input.ScreenSize = Width == 360 ? new Vector2(360, 640) : new Vector2(1280, 720);
        empty = new Engine();
        empty.RunFrame(1f / 60f);
        Console.WriteLine($"// widgets drawn: {screen.Ui.DrawOrder().Count}");
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.RunFrame(1f / 60f);

    [Benchmark]
    public float LayOut()
    {
        float sum = 0f;
        IReadOnlyList<Widget> widgets = screen.Ui.DrawOrder();
        for (int i = 0; i < widgets.Count; i++)
        {
            sum += widgets[i].ScreenRectFor(input.ScreenSize).X;
        }

        return sum;
    }

    /// <summary>A frame in which an arrow key moves the focus (finding the buttons a click could reach).</summary>
    [Benchmark]
    public void FrameMovingTheFocus()
    {
        frame++;
        input.Tap(frame % 2 == 0 ? Key.Left : Key.Right);
        screen.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void FrameWithPointer()
    {
        frame++;
        input.MovePointer(new Vector2(frame % 1280, 360));
        screen.RunFrame(1f / 60f);
    }
}
