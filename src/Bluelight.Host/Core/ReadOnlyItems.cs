using System.Collections;

namespace Bluelight.Host.Core;

/// <summary>
/// A read-only view of a list the engine keeps (an object's children and components, the scene's
/// roots). A foreach over it walks the list itself without allocating; as an
/// <see cref="IReadOnlyList{T}"/> (LINQ, a variable of the interface type) it boxes like any list.
/// Changing the list during a foreach throws, as with the list itself.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ReadOnlyItems(List<T> list) => this.list = list;

    /// <inheritdoc/>
    public int Count => list.Count;

    /// <inheritdoc/>
    public T this[int index] => list[index];

    /// <summary>The list's own walker: a foreach with it allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    /// <summary>A copy of the items, for a walk that may change the list (destroying, re-parenting).</summary>
    public T[] ToArray() => list.ToArray();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
