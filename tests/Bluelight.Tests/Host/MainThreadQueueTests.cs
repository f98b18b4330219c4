/*
 * Tests the queue that carries work from any thread to the one that runs frames. Items posted by
 * many threads at once must each run once, items posted during a drain must wait a frame, and an
 * item that throws must not stop those behind it.
 */
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_eight_threads_at_once_runs_on_the_main_thread_each_item_exactly_once()
    {
        const int Threads = 8;
        const int PerThread = 5000;
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        int mainThread = System.Environment.CurrentManagedThreadId;
        int[] runs = new int[Threads * PerThread];
        int offMain = 0;
        // One place more than there are posters: the main thread takes the ninth, so posting and
        // frames begin together.
        using var start = new Barrier(Threads + 1);
        var posters = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                // A local inside the loop, because the lambda would otherwise capture the shared
                // i. It gives each item its own slot: t = 2, i = 5 is 10005.
                int item = (t * PerThread) + i;
                engine.MainThread.Post(() =>
                {
                    // Plain writes on purpose: the work must not need to be thread-safe.
                    runs[item]++;
                    if (System.Environment.CurrentManagedThreadId != mainThread)
                    {
                        offMain++;
                    }
                });
            }
        })).ToArray();
        foreach (Thread p in posters)
        {
            p.Start();
        }

        start.SignalAndWait();
        // Frames run while the threads post.
        while (posters.Any(p => p.IsAlive))
        {
            engine.RunFrame(1f / 60f);
        }

        foreach (Thread p in posters)
        {
            p.Join();
        }

        // A thread may post after the last drain and end before the loop checks it again, so one
        // more frame picks up the rest.
        engine.RunFrame(1f / 60f);

        Assert.Equal(0, engine.MainThread.Pending);
        Assert.Equal(0, offMain);
        // Zero would mean a lost item, two an item run twice.
        Assert.All(runs, n => Assert.Equal(1, n));
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_runs_in_the_next_frame()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        var frames = new List<long>();
        engine.MainThread.Post(() =>
        {
            frames.Add(engine.Clock.FrameCount);
            engine.MainThread.Post(() => frames.Add(engine.Clock.FrameCount));
        });

        engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);

        // Had the drain also taken the new item, both entries would be 1.
        Assert.Equal([1L, 2L], frames);
    }

    [Fact]
    public void Work_that_throws_is_logged_and_the_rest_still_runs()
    {
        using Serilog.Core.Logger log = Bluelight.Host.Logging.GameLog.InMemory(out Bluelight.Host.Logging.MemorySink sink);
        // RethrowHookExceptions is left unset here, so the exception is logged and counted instead
        // of leaving RunFrame.
        var engine = new Engine(new EngineOptions { Log = log });
        bool ran = false;
        engine.MainThread.Post(() => throw new InvalidOperationException("boom"));
        engine.MainThread.Post(() => ran = true);

        engine.RunFrame(1f / 60f);

        Assert.True(ran);
        Assert.Equal(1, engine.HookErrors);
        Assert.True(sink.Contains("boom"));
    }
}
