namespace Lapyard.Platform.Services;

/// <summary>
/// The handlers of an event that many short-lived objects join and leave (every translated text
/// while it is enabled). A plain delegate's <c>-=</c> searches and copies its whole list on every
/// removal, so tearing a big map down cost the square of its texts; here a removal finds its slot
/// through a table and only blanks it, and the list is closed up once enough slots are blank.
/// Handlers are called in the order they were added; one added twice is called twice and removing
/// it takes the latest, as with a delegate; a handler added or removed while the event runs takes
/// effect from the next run.
/// </summary>
public sealed class HandlerList
{
    // Slots in the order of adding; a removed handler leaves null until the list is closed up.
    readonly List<Action?> slots = new();
    // For each handler (by a delegate's own equality), the slot of its latest copy and how many copies there are.
    readonly Dictionary<Action, (int Latest, int Copies)> where = new();
    int blanks;
    Action[] running = [];

    public int Count => slots.Count - blanks;

    public void Add(Action? handler)
    {
        if (handler == null) return;
        int copies = where.TryGetValue(handler, out var w) ? w.Copies : 0;
        where[handler] = (slots.Count, copies + 1);
        slots.Add(handler);
    }

    public void Remove(Action? handler)
    {
        if (handler == null || !where.TryGetValue(handler, out var w)) return;
        slots[w.Latest] = null;
        blanks++;
        if (w.Copies == 1) where.Remove(handler);
        else
        {
            int i = w.Latest - 1;
            while (!Equals(slots[i], handler)) i--;
            where[handler] = (i, w.Copies - 1);
        }
        if (blanks > 16 && blanks * 2 > slots.Count) CloseUp();
    }

    void CloseUp()
    {
        int n = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var h = slots[i];
            if (h == null) continue;
            slots[n] = h;
            var w = where[h];
            if (w.Latest == i) where[h] = (n, w.Copies);
            n++;
        }
        slots.RemoveRange(n, slots.Count - n);
        blanks = 0;
    }

    public void Invoke()
    {
        int n = 0;
        if (running.Length < Count) running = new Action[Count];
        foreach (var h in slots) if (h != null) running[n++] = h;
        if (n == 0) return;
        // A copy, so that handlers may join or leave while the others run.
        var run = running;
        running = [];
        try
        {
            for (int i = 0; i < n; i++) run[i]();
        }
        finally
        {
            Array.Clear(run, 0, n);
            running = run;
        }
    }
}
