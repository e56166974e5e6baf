/*
 * Keeps a dictionary of pools that spawning, returning and preloading share. SpawnObject finds or
 * makes the pool for a template and takes an active copy from it; RemoveObject works back from the
 * copy's name to the same key and queues it again, at once or after a delay. Preloading registers
 * the pool first, then fills it over time in a routine, so spawns can already use it meanwhile.
 */
using System.Collections;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;

namespace Lapyard.Game.presentation;

/// <summary>
/// Recycles short-lived objects (floating texts, experience particles) through one pool per
/// template, keyed by the template's name. It belongs to the current scene and is made on first use.
/// </summary>
public sealed class ObjectPoolManager : Component
{
    readonly Dictionary<string, ObjectPool> activePools = new();

    /// <summary>The scene's manager; the first call in a scene makes it, on an object of its own.</summary>
    public static ObjectPoolManager FindOrCreate()
    {
        var world = GameWorld.Current;
        if (world.Instances.Get<ObjectPoolManager>() is { } existing) return existing;
        var manager = new GameObject("ObjectPoolManager").AddComponent(new ObjectPoolManager());
        world.Instances.ClaimLatest(manager);
        return manager;
    }

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    public bool HasPool(string templateName) => activePools.ContainsKey(GetObjectPoolName(templateName));

    public ObjectPool? GetPool(string templateName) => activePools.GetValueOrDefault(GetObjectPoolName(templateName));

    public GameObject SpawnObject(GameObject template)
    {
        var name = GetObjectPoolName(template.Name);
        if (!activePools.TryGetValue(name, out var pool)) pool = CreateNewObjectPool(template);
        return pool.GetObject();
    }

    /// <summary>
    /// Returns false and leaves the object as it was when no pool matches its name, so a copy
    /// renamed after spawning no longer finds its way back.
    /// </summary>
    public bool RemoveObject(GameObject obj)
    {
        // "Spark(Clone)" becomes "Spark", then "Spark_Pool", the key made from the template's own
        // name.
        var clean = GetCleanObjectName(obj.Name);
        if (!activePools.TryGetValue(GetObjectPoolName(clean), out var pool))
        {
            World.Log.Debug("<color=red>Object Pool Error</color>: Failed to remove object, no object pool exists for object <color=red>" + clean + "</color>");
            return false;
        }
        pool.AddObject(obj);
        return true;
    }

    public void RemoveObject(GameObject obj, float time) => StartRoutine(RemoveLater(obj, time));

    IEnumerator RemoveLater(GameObject obj, float time)
    {
        yield return new WaitSeconds(time);
        // The object may have been destroyed during the wait.
        if (!obj.IsDestroyed) RemoveObject(obj);
    }

    public void PreloadObject(GameObject template, int amount, float spawnTime)
    {
        // An existing pool, even one a spawn made, is not topped up.
        if (activePools.ContainsKey(GetObjectPoolName(template.Name))) return;
        var pool = CreateNewObjectPool(template);
        StartRoutine(Preload(pool, template, amount, spawnTime));
    }

    IEnumerator Preload(ObjectPool pool, GameObject template, int amount, float spawnTime)
    {
        // Six copies over 3 seconds wait 0.5 seconds after each; a spawnTime of 0 gives one copy a
        // frame.
        float interval = amount > 0 ? spawnTime / amount : 0f;
        for (int i = 0; i < amount; i++)
        {
            // Stops once this pool has been replaced under its name.
            if (!activePools.ContainsValue(pool)) yield break;
            var copy = GameObject.Instantiate(template);
            copy.SetParent(pool.ParentTransform.GameObject);
            copy.SetActive(false);
            pool.AddObject(copy);
            // At least one frame between copies, so a preload never stalls a frame.
            if (interval > 0) yield return new WaitSeconds(interval);
            else yield return null;
        }
    }

    public ObjectPool CreateNewObjectPool(GameObject template)
    {
        var name = GetObjectPoolName(template.Name);
        var holder = new GameObject(name);
        var pool = new ObjectPool(template, holder.Transform, name);
        // Overwrites any pool of the same name without moving its idle copies, so callers here
        // check for one first.
        activePools[name] = pool;
        return pool;
    }

    public static string GetObjectPoolName(string name) => name + "_Pool";

    public static string GetCleanObjectName(string name) => name.Replace("(Clone)", "");
}
