namespace Lapyard.Platform.Services;

/// <summary>
/// The handlers of an event that many short-lived objects join and leave (every translated text
/// while it is enabled): a plain delegate's <c>-=</c> copies its whole list on every removal, so
/// tearing a big map down allocated the square of its texts. This keeps one list instead. Handlers
/// are called in the order they were added; one that is added twice is called twice and removing it
/// takes the latest, as with a delegate; a handler added or removed while the event runs takes
/// effect from the next run.
/// </summary>
public sealed class HandlerList
{
    readonly List<Action> handlers = new();
    Action[] running = [];

    public int Count => handlers.Count;

    public void Add(Action? handler)
    {
        if (handler != null) handlers.Add(handler);
    }

    public void Remove(Action? handler)
    {
        if (handler == null) return;
        int i = handlers.LastIndexOf(handler);
        if (i >= 0) handlers.RemoveAt(i);
    }

    public void Invoke()
    {
        int n = handlers.Count;
        if (n == 0) return;
        // A copy, so that handlers may join or leave while the others run.
        if (running.Length < n) running = new Action[n];
        handlers.CopyTo(running);
        try
        {
            for (int i = 0; i < n; i++) running[i]();
        }
        finally
        {
            Array.Clear(running, 0, n);
        }
    }
}
