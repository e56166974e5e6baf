using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Engine;

/// <summary>
/// The components of one kind of step (<see cref="IFrameStep"/> or <see cref="ILateFrameStep"/>)
/// that are enabled, in creation order, each beside its step interface. A frame then walks only the
/// components that may step, without casts, however many disabled ones wait in hidden popups.
/// <para>A component joins when it is enabled and leaves once it is disabled or destroyed. One that
/// joins while the list is walked is stepped in this pass when it comes after the one stepping, as
/// it would be in a walk over every component; one that leaves stays until the next pass begins and
/// is skipped by the walker's own check meanwhile.</para>
/// </summary>
internal sealed class StepList<T> where T : class
{
    readonly List<(Component Owner, T Step)> items = new();
    int cursor = -1;
    bool pruneNeeded;

    public int Count => items.Count;

    public void Add(Component owner, T step)
    {
        int index = Find(owner.CreationOrder);
        if (index >= 0) return;
        index = ~index;
        items.Insert(index, (owner, step));
        if (cursor >= 0 && index <= cursor) cursor++;
    }

    /// <summary>
    /// Notes that a component left. It is taken out with every other one that left at the start of the
    /// next pass, in one sweep: a scene torn down leaves by the thousand, and taking each out on its
    /// own would move the rest of the list every time.
    /// </summary>
    public void Remove(Component owner) => pruneNeeded = true;

    /// <summary>Starts a pass; <see cref="Next"/> then hands out the components in order.</summary>
    public void Begin()
    {
        cursor = -1;
        Prune();
    }

    void Prune()
    {
        if (!pruneNeeded) return;
        pruneNeeded = false;
        items.RemoveAll(static s => !s.Owner.IsEnabledState || s.Owner.IsDestroyed || s.Owner.StepPaused);
    }

    public bool Next(out Component owner, out T step)
    {
        if (++cursor < items.Count)
        {
            (owner, step) = items[cursor];
            return true;
        }
        cursor = -1;
        owner = null!;
        step = null!;
        return false;
    }

    int Find(int creationOrder)
    {
        int lo = 0, hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int order = items[mid].Owner.CreationOrder;
            if (order == creationOrder) return mid;
            if (order < creationOrder) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
