/*
 * Lets a pooled instance follow another node and go back to the pool, at once or after a delay.
 * Until it is parked, further Destroy calls only log a warning.
 */
using System.Numerics;
using Engine;
using Engine.Async;

namespace Tools;

/// <summary>Marks a pooled instance with its template and returns it to the pool.</summary>
public sealed class PooledObject : Component
{
    public int prefabInstanceID;
    private Node? _follower;
    private Vector3 _offset;
    private bool _died;

    public void Destroy(float time) => DestroyAsync(time).Forget();

    private async Task DestroyAsync(float time)
    {
        if (_died)
        {
            Log.Warning("该对象 " + Node.Name + " 已经被销毁，请不要重复销毁！");
            return;
        }
        _died = true;
        // Read before the wait, as the node may be gone afterwards.
        var info = Node.Name;
        if (time > 0) await DelayMono.Delay(time, FrameStage.Update, CancellationToken.None);
        // Both resets matter for reuse: otherwise the next user would inherit the old target or be
        // unable to destroy the instance.
        ClearFollower();
        _died = false;
        ObjectPool.Destroy(this, info);
    }

    public void SetFollower(Node follower, Vector3 offset)
    {
        _follower = follower;
        _offset = offset;
    }

    public void ClearFollower()
    {
        _follower = null;
        _offset = Vector3.Zero;
    }

    public void RefreshFollowPosition()
    {
        if (_follower == null || _follower.IsDestroyed) return;
        Node.Position = _follower.Position;
        // The offset is added in the parent's space, after the world position is copied.
        Node.LocalPosition += _offset;
    }

    protected override void LateUpdate() => RefreshFollowPosition();
}
