using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Engine;

/// <summary>
/// Copies of lists, one above the other, for walks whose callbacks may add to or take from the list
/// being walked: tearing a map down or switching a tree on or off copies each object's children and
/// components before calling them. A walk pushes its copy, reads it through the indexer (the array
/// may grow under a nested walk) and pops back to where it began, so a whole teardown reuses one
/// array instead of taking a buffer for every object.
/// </summary>
internal sealed class ScratchStack<T> where T : class
{
    T?[] items = new T?[64];

    /// <summary>Where the next copy begins (and where the last one ends).</summary>
    public int Top { get; private set; }

    public T this[int index] => items[index]!;

    /// <summary>Copies the list on top; returns where the copy begins (it ends at <see cref="Top"/>).</summary>
    public int Push(List<T> list)
    {
        int from = Top;
        Reserve(list.Count);
        list.CopyTo(items!, from);
        Top = from + list.Count;
        return from;
    }

    public int Push(ObjectList list)
    {
        int from = Top;
        Reserve(list.Count);
        list.CopyTo(items, from);
        Top = from + list.Count;
        return from;
    }

    /// <summary>Drops the copies from <paramref name="from"/> up, letting go of what they held.</summary>
    public void PopTo(int from)
    {
        Array.Clear(items, from, Top - from);
        Top = from;
    }

    void Reserve(int more)
    {
        if (Top + more <= items.Length) return;
        Array.Resize(ref items, Math.Max(Top + more, items.Length * 2));
    }
}
