using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Platform.UI;

/// <summary>
/// A list of handlers a widget calls (a button's click). Handlers can be added, removed and
/// replaced at any time, also from inside a handler: a call runs the handlers present when it began.
/// A handler that throws is logged and the others still run.
/// </summary>
public class UiEvent
{
    readonly List<Action> handlers = new();
    Action[] snapshot = [];
    bool changed;

    public int ListenerCount => handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
        changed = true;
    }

    public void RemoveListener(Action handler)
    {
        if (handlers.Remove(handler)) changed = true;
    }

    public void RemoveAllListeners()
    {
        handlers.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed) { snapshot = handlers.ToArray(); changed = false; }
        foreach (var h in snapshot)
        {
            try { h(); }
            catch (Exception e) { GameWorld.CurrentOrNull?.Log.Error($"UI event handler: {e}"); }
        }
    }

    /// <summary>A separate list with the same handlers, so a copied widget never shares its list with the original.</summary>
    internal UiEvent Copy()
    {
        var c = new UiEvent();
        c.handlers.AddRange(handlers);
        c.changed = true;
        return c;
    }
}

/// <summary>A <see cref="UiEvent"/> whose handlers receive a value (a toggle's state, a slider's value).</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> handlers = new();
    Action<T>[] snapshot = [];
    bool changed;

    public int ListenerCount => handlers.Count;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
        changed = true;
    }

    public void RemoveListener(Action<T> handler)
    {
        if (handlers.Remove(handler)) changed = true;
    }

    public void RemoveAllListeners()
    {
        handlers.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed) { snapshot = handlers.ToArray(); changed = false; }
        foreach (var h in snapshot)
        {
            try { h(value); }
            catch (Exception e) { GameWorld.CurrentOrNull?.Log.Error($"UI event handler: {e}"); }
        }
    }

    internal UiEvent<T> Copy()
    {
        var c = new UiEvent<T>();
        c.handlers.AddRange(handlers);
        c.changed = true;
        return c;
    }
}
