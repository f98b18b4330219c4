using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Bluelight.Host.Ads;

/// <summary>
/// Threads on which the simulated networks raise their events. The pump hands one piece of work
/// to an idle worker and waits for it, so that the order of events is fixed while the code that
/// handles them really runs on another thread, as it does with a network SDK on a phone.
/// </summary>
internal static class NetworkWorkers
{
    private static readonly ConcurrentBag<Worker> Idle = [];
    private static int created;

    /// <summary>Threads started so far (process-wide).</summary>
    public static int Created => Volatile.Read(ref created);

    /// <summary>Runs <paramref name="work"/> on a worker thread and returns once it has finished; what it throws comes back to the caller.</summary>
    public static ExceptionDispatchInfo? Run(Action work)
    {
        if (!Idle.TryTake(out Worker? worker))
        {
            worker = new Worker(Interlocked.Increment(ref created));
        }

        ExceptionDispatchInfo? failure = worker.Run(work);
        Idle.Add(worker);
        return failure;
    }

    private sealed class Worker
    {
        private readonly SemaphoreSlim start = new(0);
        private readonly SemaphoreSlim done = new(0);
        private Action? work;
        private ExceptionDispatchInfo? failure;

        public Worker(int number)
        {
            var thread = new Thread(Loop) { IsBackground = true, Name = $"ad network {number}" };
            thread.Start();
        }

        public ExceptionDispatchInfo? Run(Action next)
        {
            work = next;
            failure = null;
            start.Release();
            done.Wait();
            return failure;
        }

        private void Loop()
        {
            while (true)
            {
                start.Wait();
                try
                {
                    work!();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    work = null;
                    done.Release();
                }
            }
        }
    }
}
