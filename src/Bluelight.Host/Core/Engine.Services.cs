namespace Bluelight.Host.Core;

// The services plugged into the engine: a slot per service type, and the frame hooks of those that have any.
public sealed partial class Engine
{
    private readonly List<IFrameService> frameServices = [];
    private object?[] services = [];

    /// <summary>
    /// Plugs a service in, or replaces the one of the same type. One that is an <see cref="IFrameService"/>
    /// gets its hooks called in <see cref="RunFrame"/>, in the order the services were added.
    /// </summary>
    public void AddService<T>(T service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= services.Length)
        {
            Array.Resize(ref services, slot + 1);
        }

        if (services[slot] is IFrameService old)
        {
            int at = frameServices.IndexOf(old);
            if (service is IFrameService replacement)
            {
                frameServices[at] = replacement;
            }
            else
            {
                frameServices.RemoveAt(at);
            }
        }
        else if (service is IFrameService hooked)
        {
            frameServices.Add(hooked);
        }

        services[slot] = service;
    }

    /// <summary>The service of this type, or null when this engine was made without one.</summary>
    public T? FindService<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < services.Length ? (T?)services[slot] : null;
    }

    /// <summary>The service of this type; throws when this engine was made without one.</summary>
    public T Service<T>() where T : class
        => FindService<T>() ?? throw new InvalidOperationException($"this engine has no {typeof(T).Name}: add it with AddService");

    // A small number per service type, so that a look-up is an array index and allocates nothing.
    private static class ServiceSlot<T>
    {
        internal static readonly int Index = ServiceSlots.Next();
    }

    private static class ServiceSlots
    {
        private static int count;

        internal static int Next() => Interlocked.Increment(ref count) - 1;
    }
}
