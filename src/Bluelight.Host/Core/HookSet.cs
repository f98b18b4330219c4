/*
 * Finds by reflection which Component hooks a type overrides and packs the answer into bit flags.
 * For checks a shared cache first; on a miss, ResolveKept tests the hook names through Overrides.
 * Later calls for that type skip the method scan.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Bluelight.Host.Core;

/// <summary>Which of the hooks a component type overrides, worked out once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    Contact = 4,
    Trigger = 8,

    // Cached per type.
    Resolved = 1 << 30,
}

internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type) => Cache.GetOrAdd(type, Resolve);

    // The cache's factory cannot carry the annotation; every key is a component's own type, which keeps its methods.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only component types are resolved, and Component keeps its subclasses' methods.")]
    private static HookSet Resolve(Type type) => ResolveKept(type);

    private static HookSet ResolveKept([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type)
    {
        // Starting from Resolved keeps a type with no overrides distinct from None; overriding
        // OnFrame and OnTriggerExit gives Resolved | Frame | Trigger.
        HookSet set = HookSet.Resolved;
        if (Overrides(type, "OnFrame"))
        {
            set |= HookSet.Frame;
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            set |= HookSet.PhysicsStep;
        }

        if (Overrides(type, "OnContact"))
        {
            set |= HookSet.Contact;
        }

        // Either method sets the bit, so Trigger does not tell which one is overridden.
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit"))
        {
            set |= HookSet.Trigger;
        }

        return set;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            // GetBaseDefinition goes back to the first virtual declaration, so a same-named method
            // that hides the hook with new does not count. An override inherited from a class
            // between does.
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
