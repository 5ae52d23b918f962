/*
 * Hands out template instances and takes them back for reuse. Instantiate prefers the instance
 * parked longest for that template and builds one only when it gets none. Instances normally come
 * back through PooledObject.Destroy, which ends in Destroy here. The queues and the holder node
 * are static and so outlive any single world.
 */
using Engine;
using Engine.Templates;

namespace Tools;

/// <summary>Recycles instances of templates; parked instances wait inactive under one holder.</summary>
public static class ObjectPool
{
    /// <summary>
    /// Keyed by the template's InstanceId, the number Instantiate stamps on each instance so that
    /// it returns to the right queue.
    /// </summary>
    private static readonly Dictionary<int, Queue<PooledObject>> _pool = new();
    private static Node? _content;

    public static PooledObject Instantiate(Template template, Node parent)
    {
        var key = template.InstanceId;
        if (_pool.TryGetValue(key, out var queue) && queue.Count > 0)
        {
            var parked = queue.Dequeue();
            if (!parked.IsDestroyed && !parked.Node.IsDestroyed)
            {
                parked.Node.SetParent(parent, false);
                // Only the position is reset; rotation, scale and component state carry over from
                // the last use.
                parked.Node.LocalPosition = System.Numerics.Vector3.Zero;
                parked.Node.SetActive(true);
                return parked;
            }
            Log.Error($"获取预制体意外为空，请注意 prefab: {template} 是否被意外销毁");
        }
        var node = template.Instantiate(parent.World, parent);
        var pooled = node.AddComponent<PooledObject>();
        pooled.prefabInstanceID = key;
        return pooled;
    }

    public static void Destroy(PooledObject? pooledObject, string info)
    {
        if (pooledObject == null || pooledObject.IsDestroyed)
        {
            Log.Error("对象 " + info + " 已经被销毁，请注意时序");
            return;
        }
        if (pooledObject.Node.IsDestroyed)
        {
            Log.Error($"对象 {info} 被意外销毁");
            return;
        }
        if (!_pool.TryGetValue(pooledObject.prefabInstanceID, out var queue))
        {
            queue = new Queue<PooledObject>();
            _pool[pooledObject.prefabInstanceID] = queue;
        }
        // Parking an instance twice would hand it to two callers.
        if (queue.Contains(pooledObject)) return;
        // The holder is made on first use, and again once it is destroyed or the instance belongs
        // to another world.
        if (_content == null || _content.IsDestroyed || _content.World != pooledObject.World)
            _content = pooledObject.World.CreateNode("ObjectPool");
        pooledObject.Node.SetActive(false);
        pooledObject.Node.SetParent(_content, false);
        queue.Enqueue(pooledObject);
    }

    public static void ClearPool()
    {
        // Reaches parked instances only; those in use are not tracked and can still be returned
        // later.
        foreach (var queue in _pool.Values)
            foreach (var p in queue)
                if (!p.Node.IsDestroyed) p.Node.Destroy();
        _pool.Clear();
    }
}
