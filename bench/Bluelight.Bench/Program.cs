/*
 * Picks what the bench executable runs from its first argument. A known report name runs that
 * report in-process and returns, so BenchmarkDotNet never starts; anything else, including no
 * arguments, goes unchanged to its switcher.
 */
using BenchmarkDotNet.Running;

namespace Bluelight.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Matches only when the name is the sole argument: "frame-alloc 500" falls through to
        // BenchmarkDotNet, as it does for the other names matched without a slice.
        if (args is ["frame-alloc"])
        {
            Host.FrameAllocationBench.Report();
            return;
        }

        // The slice drops the name, so "bare-loop a b" passes ["a", "b"], and the name alone
        // passes an empty array.
        if (args is ["bare-loop", .. var bare])
        {
            // Main returns void, so the run's result reaches the shell through ExitCode.
            Environment.ExitCode = Desktop.BareLoop.Run(bare);
            return;
        }

        if (args is ["widgets", .. var widgetArgs])
        {
            Environment.ExitCode = Desktop.WidgetFrameReport.Run(widgetArgs);
            return;
        }

        if (args is ["play-run", .. var rest])
        {
            Environment.ExitCode = Game.PlayRun.Play(rest);
            return;
        }

        if (args is ["traffic-waits", .. var waitArgs])
        {
            Traffic.TrafficWaitReport.Report(waitArgs);
            return;
        }

        if (args is ["traffic-view", .. var viewArgs])
        {
            Traffic.TrafficViewReport.Report(viewArgs);
            return;
        }

        if (args is ["pacing", .. var pacingArgs])
        {
            Game.PacingReport.Report(pacingArgs);
            return;
        }

        if (args is ["step-cost", .. var stepArgs])
        {
            Traffic.StepCostReport.Report(stepArgs);
            return;
        }

        if (args is ["audio-mix"])
        {
            Game.MixBench.Report();
            return;
        }

        if (args is ["see-through", .. var seeArgs])
        {
            Environment.ExitCode = Desktop.SeeThroughRun.Run(seeArgs);
            return;
        }

        if (args is ["hit-to-sound", .. var hitArgs])
        {
            Environment.ExitCode = Desktop.HitToSoundReport.Run(hitArgs);
            return;
        }

        if (args is ["promo-feed"])
        {
            Game.PromoFeedBench.Report();
            return;
        }

        // Finds benchmark classes by reflection over this assembly, so a new one needs no entry
        // here.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
