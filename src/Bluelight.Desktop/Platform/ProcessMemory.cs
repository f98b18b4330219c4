using System.Diagnostics;

namespace Bluelight.Desktop.Platform;

/// <summary>Gives back what building a scene left behind, once the scene is up.</summary>
internal static class ProcessMemory
{
    /// <summary>
    /// Compacts the managed heap. Building a scene (the city above all) leaves the oldest generation
    /// full of what the build threw away, and a running scene allocates too little ever to bring on
    /// the full collection that would compact it, so the holes stayed resident for the whole scene
    /// (20 to 30 MB). Called after a scene's first picture, so that its start-up is not held up; it
    /// takes 3 to 20 ms, once a scene.
    /// </summary>
    public static void Compact(Serilog.ILogger log)
    {
        long t0 = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        log.Debug("managed heap compacted in {Ms:F1} ms", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
}
