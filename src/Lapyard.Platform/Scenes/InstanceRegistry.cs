namespace Lapyard.Platform.Scenes;

/// <summary>
/// The storage behind class-wide <c>Instance</c> properties, one per running game so that two games
/// never see each other's controllers. A destroyed component counts as absent.
/// </summary>
public sealed class InstanceRegistry
{
    readonly Dictionary<Type, Component> instances = new();

    public T? Get<T>() where T : Component =>
        instances.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;

    /// <summary>Keeps the first live one: returns true when <paramref name="candidate"/> became the instance.</summary>
    public bool ClaimFirst<T>(T candidate) where T : Component
    {
        if (Get<T>() is { } existing && existing != candidate) return false;
        instances[typeof(T)] = candidate;
        return true;
    }

    /// <summary>The most recent one wins.</summary>
    public void ClaimLatest<T>(T candidate) where T : Component => instances[typeof(T)] = candidate;

    public void Release<T>(T candidate) where T : Component
    {
        if (instances.TryGetValue(typeof(T), out var c) && c == candidate) instances.Remove(typeof(T));
    }
}
