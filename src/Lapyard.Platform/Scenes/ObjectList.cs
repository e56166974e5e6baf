using System.Collections;

namespace Lapyard.Platform.Scenes;

/// <summary>
/// An object's children, or a scene's roots, in order. Reads like a list, but taking out the first
/// one costs nothing: a tree is destroyed from its first child on, each child leaving its parent as
/// it goes, and a plain list moved all the children behind it every time (the square of a long
/// list's length when a map was torn down). Taking one out elsewhere moves the shorter side.
/// Like a list's, its enumerator throws when the list changes during the walk.
/// </summary>
internal sealed class ObjectList : IReadOnlyList<GameObject>
{
    GameObject?[] items = [];
    int head, count, version;

    public int Count => count;

    public GameObject this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[head + index]!;
        }
    }

    public void Add(GameObject o)
    {
        if (head + count == items.Length) MakeRoom(count + 1);
        items[head + count++] = o;
        version++;
    }

    public void Insert(int index, GameObject o)
    {
        if ((uint)index > (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        if (index == 0 && head > 0)
        {
            items[--head] = o;
            count++;
            version++;
            return;
        }
        if (head + count == items.Length) MakeRoom(count + 1);
        Array.Copy(items, head + index, items, head + index + 1, count - index);
        items[head + index] = o;
        count++;
        version++;
    }

    public int IndexOf(GameObject o)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[head + i], o)) return i;
        return -1;
    }

    public bool Remove(GameObject o)
    {
        int index = IndexOf(o);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        if (index < count / 2)
        {
            // The ones before it move one place on; the first place is left empty.
            Array.Copy(items, head, items, head + 1, index);
            items[head++] = null;
        }
        else
        {
            Array.Copy(items, head + index + 1, items, head + index, count - index - 1);
            items[head + count - 1] = null;
        }
        count--;
        if (count == 0) head = 0;
        version++;
    }

    /// <summary>Copies the objects into an array of objects (or of a type they are) from <paramref name="arrayIndex"/> on.</summary>
    public void CopyTo(Array array, int arrayIndex) => Array.Copy(items, head, array, arrayIndex, count);

    /// <summary>Room for <paramref name="needed"/> at the end: the list is first moved back to the start of its array, and grows only when that is not enough.</summary>
    void MakeRoom(int needed)
    {
        if (needed <= items.Length && head > 0 && count < items.Length / 2 + 1)
        {
            Array.Copy(items, head, items, 0, count);
            Array.Clear(items, count, head);
            head = 0;
            return;
        }
        var grown = new GameObject?[Math.Max(needed, Math.Max(4, items.Length * 2))];
        Array.Copy(items, head, grown, 0, count);
        items = grown;
        head = 0;
    }

    /// <summary>Makes room for <paramref name="capacity"/> objects at once (a copy of a tree knows how many children it will get).</summary>
    public void EnsureCapacity(int capacity)
    {
        if (head + capacity <= items.Length) return;
        var grown = new GameObject?[Math.Max(capacity, count)];
        Array.Copy(items, head, grown, 0, count);
        items = grown;
        head = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<GameObject>
    {
        readonly ObjectList list;
        readonly int version;
        int index;

        internal Enumerator(ObjectList list)
        {
            this.list = list;
            version = list.version;
            index = -1;
            Current = null!;
        }

        public GameObject Current { get; private set; }
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version) throw new InvalidOperationException("The list of objects changed while it was walked.");
            if (++index >= list.count) return false;
            Current = list.items[list.head + index]!;
            return true;
        }

        public void Reset()
        {
            index = -1;
            Current = null!;
        }

        public readonly void Dispose() { }
    }
}
