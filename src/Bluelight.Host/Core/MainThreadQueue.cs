using System.Collections.Concurrent;

namespace Bluelight.Host.Core;

/// <summary>
/// Work handed to the main loop from any thread. Drained once per frame on the main thread;
/// work posted while the queue drains runs in the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        queue.Enqueue(work);
    }

    /// <summary>Items posted and not yet run.</summary>
    public int Pending => queue.Count;

    /// <summary>Runs what was queued when the drain began; returns how many items ran.</summary>
    internal int Drain(Action<Exception> onError)
    {
        int n = queue.Count;
        int ran = 0;
        for (int i = 0; i < n && queue.TryDequeue(out Action? work); i++)
        {
            ran++;
            try
            {
                work();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }

        return ran;
    }
}
