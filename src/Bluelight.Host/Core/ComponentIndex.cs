namespace Bluelight.Host.Core;

/// <summary>
/// The scene's components by exact type, each list in creation order, so that a lookup by type
/// reads only the components it can return. Lists only shrink when the engine compacts them at the
/// end of a frame, which keeps a by-index walk valid while hooks add and destroy components.
/// </summary>
internal sealed class ComponentIndex
{
    private readonly Dictionary<Type, List<Component>> byType = [];
    private readonly Dictionary<Type, Accepted> accepted = [];
    private long created;

    public void Add(Component c)
    {
        c.CreationOrder = created++;
        Type type = c.GetType();
        if (!byType.TryGetValue(type, out List<Component>? list))
        {
            list = [];
            byType.Add(type, list);
            foreach (KeyValuePair<Type, Accepted> kv in accepted)
            {
                if (kv.Key.IsAssignableFrom(type))
                {
                    // A new array, not an appended one: a walk under way keeps the lists it began with.
                    kv.Value.Lists = [.. kv.Value.Lists, list];
                }
            }
        }

        list.Add(c);
    }

    /// <summary>Components added so far: every component's <see cref="Component.CreationOrder"/> is below it.</summary>
    public long Created => created;

    /// <summary>The lists of every exact type that is a <paramref name="asked"/> (the type itself, subclasses, implementers).</summary>
    public List<Component>[] ListsFor(Type asked) => accepted.TryGetValue(asked, out Accepted? a) ? a.Lists : Accept(asked);

    // Apart from the lookup, so that the lookup makes no closure each time it runs.
    private List<Component>[] Accept(Type asked)
    {
        var a = new Accepted([.. byType.Where(kv => asked.IsAssignableFrom(kv.Key)).Select(kv => kv.Value)]);
        accepted.Add(asked, a);
        return a.Lists;
    }

    public void Compact()
    {
        foreach (List<Component> list in byType.Values)
        {
            list.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private sealed class Accepted(List<Component>[] lists)
    {
        public List<Component>[] Lists { get; set; } = lists;
    }
}
