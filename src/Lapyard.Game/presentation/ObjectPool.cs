using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.presentation;

/// <summary>Idle copies of one template, waiting inactive under a holder object.</summary>
public sealed class ObjectPool
{
    readonly GameObject template;
    readonly Queue<GameObject> pooledObjects = new();

    public ObjectPool(GameObject _template, Transform _parentTransform, string _name)
    {
        template = _template;
        ParentTransform = _parentTransform;
        Name = _name;
    }

    public Transform ParentTransform { get; set; }
    public string Name { get; set; }
    public int IdleCount => pooledObjects.Count;

    public void AddObject(GameObject obj)
    {
        obj.SetParent(ParentTransform.GameObject);
        obj.SetActive(false);
        // A copy returned twice (say by a delayed return after an early one) waits in the queue once,
        // so two later callers can never be handed the same object.
        if (!pooledObjects.Contains(obj)) pooledObjects.Enqueue(obj);
    }

    /// <summary>
    /// An active copy of the template. The last idle copy is never handed out: with fewer than two
    /// queued a new copy is made instead, so a pool grows to its peak use plus one.
    /// </summary>
    public GameObject GetObject()
    {
        while (pooledObjects.Count >= 2)
        {
            var obj = pooledObjects.Dequeue();
            if (obj.IsDestroyed) continue;
            obj.SetParent(null);
            obj.SetActive(true);
            return obj;
        }
        var copy = GameObject.Instantiate(template);
        copy.Transform.Position = new Vector3(100, 0, 0);
        copy.Transform.Rotation = 0;
        return copy;
    }
}
