namespace Bluelight.Game.Ads;

/// <summary>
/// Register and unregister for the manager's next-tier hooks. Network threads and the main loop may
/// touch a hook at the same moment, so each change builds a new list and stores it only if nobody
/// replaced the list in between; otherwise it tries again with the list it found.
/// </summary>
internal static class AtomicHook
{
    public static void Register<T>(ref T? hook, T? action) where T : Delegate
    {
        T? seen = Volatile.Read(ref hook);
        while (true)
        {
            var next = (T?)Delegate.Combine(seen, action);
            T? found = Interlocked.CompareExchange(ref hook, next, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }

    /// <summary>Removes the last entry equal to <paramref name="action"/>; a hook without one stays as it is.</summary>
    public static void Unregister<T>(ref T? hook, T? action) where T : Delegate
    {
        T? seen = Volatile.Read(ref hook);
        while (true)
        {
            var next = (T?)Delegate.Remove(seen, action);
            T? found = Interlocked.CompareExchange(ref hook, next, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }

    public static int Count(Delegate? hook) => hook?.GetInvocationList().Length ?? 0;
}
