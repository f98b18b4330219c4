using System.Collections;

namespace Bluelight.Host.Core;

/// <summary>
/// The components of a type on shown objects, in creation order, as <see cref="Engine.FindAllRunning"/>
/// found them: those that existed when the walk began, less any destroyed or hidden on the way. A
/// foreach over it allocates nothing; LINQ works on it too (at the cost of one boxed walker).
/// </summary>
public readonly struct RunningComponents<T> : IEnumerable<T> where T : class
{
    private readonly List<Component>[] lists;
    private readonly long limit;

    internal RunningComponents(List<Component>[] lists, long limit)
    {
        this.lists = lists;
        this.limit = limit;
    }

    /// <summary>A walker over the components; foreach uses it without allocating.</summary>
    public Enumerator GetEnumerator() => new(lists, limit);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The walk. The lists only shrink at the end of a frame, so a walk within a frame may go by index.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<Component>[] lists;
        private readonly long limit;
        private int next;
        private long lastOrder;
        private T? current;

        internal Enumerator(List<Component>[] lists, long limit)
        {
            this.lists = lists;
            this.limit = limit;
            next = 0;
            lastOrder = -1;
            current = null;
        }

        /// <inheritdoc/>
        public readonly T Current => current!;

        readonly object IEnumerator.Current => current!;

        /// <inheritdoc/>
        public bool MoveNext()
        {
            if (lists is null || lists.Length == 0)
            {
                return false;
            }

            if (lists.Length == 1)
            {
                List<Component> list = lists[0];
                while (next < list.Count)
                {
                    Component c = list[next++];
                    if (c.CreationOrder >= limit)
                    {
                        // Added after the walk began; so is everything after it in the list.
                        next = int.MaxValue;
                        return false;
                    }

                    if (Accept(c))
                    {
                        return true;
                    }
                }

                return false;
            }

            // Several exact types (a base class or an interface was asked for): merged by creation
            // order, each list's next candidate found past the one given last.
            while (true)
            {
                Component? pick = null;
                foreach (List<Component> list in lists)
                {
                    int i = FirstAfter(list, lastOrder);
                    if (i < list.Count && list[i].CreationOrder < limit && (pick is null || list[i].CreationOrder < pick.CreationOrder))
                    {
                        pick = list[i];
                    }
                }

                if (pick is null)
                {
                    return false;
                }

                lastOrder = pick.CreationOrder;
                if (Accept(pick))
                {
                    return true;
                }
            }
        }

        private bool Accept(Component c)
        {
            if (c is T t && !c.IsDestroyed && c.SceneObject.Shown)
            {
                current = t;
                return true;
            }

            return false;
        }

        private static int FirstAfter(List<Component> list, long order)
        {
            int lo = 0;
            int hi = list.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (list[mid].CreationOrder <= order)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            return lo;
        }

        /// <inheritdoc/>
        public void Reset()
        {
            next = 0;
            lastOrder = -1;
            current = null;
        }

        /// <inheritdoc/>
        public readonly void Dispose()
        {
        }
    }
}
