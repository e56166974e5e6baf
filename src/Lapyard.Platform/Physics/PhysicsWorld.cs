using Lapyard.Platform.Services;
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Physics;

/// <summary>
/// Trigger overlaps of one game. Once per frame every pair of enabled colliders on active objects is
/// tested; a pair new this frame gets enter, one that lasts gets stay, one that ended (moved apart,
/// disabled or destroyed) gets exit. Pairs are visited in the order the colliders were enabled.
/// </summary>
public sealed class PhysicsWorld
{
    readonly GameWorld world;
    readonly List<Collider2D> colliders = new();
    // The touching pairs of the last frame and of this one, in the order they were found, and their
    // keys sorted for looking up whether a pair touched in the other frame.
    List<(long Key, Collider2D A, Collider2D B)> previous = new(), currentPairs = new();
    long[] previousKeys = new long[16], currentKeys = new long[16];
    readonly List<Collider2D> live = new();
    readonly List<WorldRect> liveBounds = new();
    float[] sweepStart = new float[64];
    int[] sweepOrder = new int[64];
    WorldRect[] bounds = new WorldRect[64];
    Collider2D[] sweptLast = [];
    int sweptCount;
    bool sweptAlongX;
    readonly List<long> found = new();
    int nextId;

    internal PhysicsWorld(GameWorld world) => this.world = world;

    public IReadOnlyList<Collider2D> Colliders => colliders;

    internal int Register(Collider2D c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
        return ++nextId;
    }

    internal void Unregister(Collider2D c) => colliders.Remove(c);

    internal void Update()
    {
        currentPairs.Clear();
        // Each live collider and its bounds once, so the pair test below is a cheap rectangle check
        // before the exact one; the pairs and their order are the same as testing every pair outright.
        live.Clear();
        liveBounds.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            live.Add(c);
            liveBounds.Add(c.Bounds);
        }
        FindOverlaps();
        if (currentKeys.Length < currentPairs.Count) currentKeys = new long[Math.Max(currentPairs.Count, currentKeys.Length * 2)];
        for (int i = 0; i < currentPairs.Count; i++) currentKeys[i] = currentPairs[i].Key;
        InsertionSort(currentKeys, currentPairs.Count);
        for (int i = 0; i < currentPairs.Count; i++)
        {
            var (key, a, b) = currentPairs[i];
            int kind = Array.BinarySearch(previousKeys, 0, previous.Count, key) >= 0 ? 1 : 0;
            Deliver(a, b, kind);
            Deliver(b, a, kind);
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var (key, a, b) = previous[i];
            if (Array.BinarySearch(currentKeys, 0, currentPairs.Count, key) >= 0) continue;
            Deliver(a, b, 2);
            Deliver(b, a, 2);
        }
        (previous, currentPairs) = (currentPairs, previous);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
    }

    /// <summary>
    /// Every overlapping pair of live colliders into <see cref="currentPairs"/>, in the order of testing
    /// each collider against every later one. The colliders are swept along the axis they spread out
    /// over more, so only those whose bounds meet along it are tested; the pairs found are then put
    /// back in that order.
    /// </summary>
    void FindOverlaps()
    {
        int n = live.Count;
        if (sweepStart.Length < n)
        {
            sweepStart = new float[Math.Max(n, sweepStart.Length * 2)];
            sweepOrder = new int[sweepStart.Length];
            bounds = new WorldRect[sweepStart.Length];
        }
        liveBounds.CopyTo(bounds);
        bool alongX = SweepAlongX(n);
        // The same colliders as last frame lie nearly in last frame's order again: sorted from it by
        // insertion, that is a pass over them rather than a sort.
        if (!SameAsLastSweep(n, alongX))
            for (int i = 0; i < n; i++) sweepOrder[i] = i;
        for (int k = 0; k < n; k++)
        {
            var r = bounds[sweepOrder[k]];
            sweepStart[k] = alongX ? r.Min.X : r.Min.Y;
        }
        InsertionSort(sweepStart, sweepOrder, n);
        found.Clear();
        for (int k = 0; k < n; k++)
        {
            int i = sweepOrder[k];
            float end = alongX ? bounds[i].Max.X : bounds[i].Max.Y;
            for (int m = k + 1; m < n && sweepStart[m] <= end; m++)
            {
                int j = sweepOrder[m];
                int first = Math.Min(i, j), second = Math.Max(i, j);
                if (!bounds[first].Overlaps(bounds[second])) continue;
                var a = live[first];
                var b = live[second];
                if (a.GameObject == b.GameObject) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!a.Overlaps(b)) continue;
                found.Add(((long)first << 32) | (uint)second);
            }
        }
        InsertionSort(found);
        for (int f = 0; f < found.Count; f++)
        {
            var a = live[(int)(found[f] >> 32)];
            var b = live[(int)(found[f] & 0xFFFFFFFF)];
            currentPairs.Add((Key(a, b), a, b));
        }
    }

    /// <summary>Whether the live colliders and the sweep's axis are last frame's; notes this frame's for the next.</summary>
    bool SameAsLastSweep(int n, bool alongX)
    {
        bool same = n == sweptCount && alongX == sweptAlongX;
        if (sweptLast.Length < n) { sweptLast = new Collider2D[sweepStart.Length]; same = false; }
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(sweptLast[i], live[i])) same = false;
            sweptLast[i] = live[i];
        }
        for (int i = n; i < sweptCount; i++) sweptLast[i] = null!;
        sweptCount = n;
        sweptAlongX = alongX;
        return same;
    }

    // Insertion sorts for short lists that are nearly in order; NaN sorts first, as in Array.Sort.
    static void InsertionSort(float[] keys, int[] items, int n)
    {
        for (int i = 1; i < n; i++)
        {
            float key = keys[i];
            int item = items[i];
            int j = i - 1;
            while (j >= 0 && keys[j].CompareTo(key) > 0)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }
            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    static void InsertionSort(long[] keys, int n)
    {
        for (int i = 1; i < n; i++)
        {
            long key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = key;
        }
    }

    static void InsertionSort(List<long> keys)
    {
        for (int i = 1; i < keys.Count; i++)
        {
            long key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = key;
        }
    }

    /// <summary>Whether the bounds, laid side by side, would cover their spread along X fewer times than along Y.</summary>
    bool SweepAlongX(int n)
    {
        if (n == 0) return true;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, sizeX = 0, sizeY = 0;
        for (int i = 0; i < n; i++)
        {
            var r = bounds[i];
            minX = MathF.Min(minX, r.Min.X); maxX = MathF.Max(maxX, r.Max.X);
            minY = MathF.Min(minY, r.Min.Y); maxY = MathF.Max(maxY, r.Max.Y);
            sizeX += r.Max.X - r.Min.X;
            sizeY += r.Max.Y - r.Min.Y;
        }
        // sizeX / spreadX < sizeY / spreadY, without dividing by a spread of zero.
        return sizeX * (maxY - minY) < sizeY * (maxX - minX);
    }

    static long Key(Collider2D a, Collider2D b)
    {
        long x = a.ColliderId, y = b.ColliderId;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    void Deliver(Collider2D self, Collider2D other, int kind)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        var handlers = self.Handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            var h = handlers[i];
            if (h is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                if (kind == 0) h.OnTriggerEnter2D(other);
                else if (kind == 1) h.OnTriggerStay2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception e) { world.Log.Error($"{h.GetType().Name} trigger on {self.Name}: {e}"); }
        }
    }

    /// <summary>Colliders under a world point, topmost first (sorting layer, then order, of a renderer on the object).</summary>
    public void OverlapPoint(Vector2 point, List<Collider2D> results)
    {
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.OverlapPoint(point)) results.Add(c);
        results.Sort((a, b) => DrawRank(b).CompareTo(DrawRank(a)));
    }

    long DrawRank(Collider2D c)
    {
        var r = c.GetComponent<SpriteRenderer>();
        if (r == null) return long.MinValue / 2;
        return world.SortingLayers.IndexOf(r.SortingLayer) * (1L << 32) + r.Order;
    }

    /// <summary>Whether two colliders overlap right now.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => a.IsActiveAndEnabled && b.IsActiveAndEnabled && a.Overlaps(b);
}
