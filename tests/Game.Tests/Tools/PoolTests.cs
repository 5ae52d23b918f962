/*
 * Checks the life of pooled instances on a headless world: taken from a template, returned at once
 * or after a delay, parked under the pool's node and handed out again. Each test starts with its
 * own world, template and two parents. Time moves only when a test steps the host, so delayed
 * returns and following can be checked frame by frame.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Templates;
using Game.Tests.Frame;
using Game.Tests.Story;
using Tools;

namespace Game.Tests.Tools;

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessWorld _headless = new();
    private readonly LogCapture _log;
    private readonly World _world;
    private readonly HeadlessHost _host;
    // A fresh template per test, so its queue starts out missing.
    private readonly Template _template = new("Item", w => w.CreateNode("Item"));
    private readonly Node _parentA, _parentB;

    public PoolTests()
    {
        (_log, _world, _host) = (_headless.Log, _headless.World, _headless.Host);
        _parentA = _world.CreateNode("A");
        _parentB = _world.CreateNode("B");
        // Parent B is moved off the origin so that local zero and world zero differ: an instance
        // reset under B stands at (300, 200, 0) in the world.
        _parentB.LocalPosition = new Vector3(300, 200, 0);
    }

    public void Dispose() => _headless.Dispose();

    /// <summary>
    /// Parked means both inactive and moved under the node named ObjectPool; either one alone is
    /// not enough.
    /// </summary>
    private static bool Parked(PooledObject p) => !p.Node.ActiveSelf && p.Node.Parent?.Name == "ObjectPool";

    [Fact]
    public void A_returned_instance_comes_back_active_at_local_zero_under_the_new_parent()
    {
        var first = ObjectPool.Instantiate(_template, _parentA);
        first.Node.LocalPosition = new Vector3(40, -20, 0);

        first.Destroy(0);
        Assert.True(Parked(first)); // within the call

        var again = ObjectPool.Instantiate(_template, _parentB);
        Assert.Same(first, again);
        Assert.True(again.Node.ActiveSelf);
        Assert.Same(_parentB, again.Node.Parent);
        Assert.Equal(Vector3.Zero, again.Node.LocalPosition);
    }

    /// <summary>
    /// If the second return of a were queued, the queue would be a, b, a and the third request
    /// would hand out a again while it is in use. A new instance proves it was dropped.
    /// </summary>
    [Fact]
    public void Parked_instances_come_back_first_in_first_out_and_a_second_return_is_ignored()
    {
        var a = ObjectPool.Instantiate(_template, _parentA);
        var b = ObjectPool.Instantiate(_template, _parentA);
        ObjectPool.Destroy(a, "a");
        ObjectPool.Destroy(b, "b");
        ObjectPool.Destroy(a, "a");

        Assert.Same(a, ObjectPool.Instantiate(_template, _parentB));
        Assert.Same(b, ObjectPool.Instantiate(_template, _parentB));
        var c = ObjectPool.Instantiate(_template, _parentB);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(_template.InstanceId, c.prefabInstanceID);
    }

    /// <summary>
    /// The delay is half a second of game time, so at double speed it passes in 0.25 real seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    public void A_timed_return_keeps_the_instance_for_that_much_game_time_and_a_second_one_only_warns(float timeScale, float realSeconds)
    {
        _world.Time.TimeScale = timeScale;
        var p = ObjectPool.Instantiate(_template, _parentA);

        p.Destroy(0.5f);
        _host.StepSeconds(realSeconds / 2);
        p.Destroy(0.5f);
        Assert.Equal(1, _log.Count(LogType.Warning, "该对象 Item 已经被销毁，请不要重复销毁！"));

        // Stops two frames short of the first due time, then steps three, leaving a frame of slack
        // for rounding. Had the second call restarted the delay, half of it would still remain and
        // the instance would not be parked.
        _host.StepSeconds(realSeconds / 2 - 2 * _host.FrameTime);
        Assert.True(p.Node.ActiveSelf);
        Assert.Same(_parentA, p.Node.Parent);
        _host.Step(3);
        Assert.True(Parked(p));
    }

    /// <summary>
    /// The dead instance is still queued when the next request comes, so the pool has to notice it,
    /// log the error and build a new one.
    /// </summary>
    [Fact]
    public void An_instance_destroyed_while_parked_is_reported_and_replaced()
    {
        var p = ObjectPool.Instantiate(_template, _parentA);
        p.Destroy(0);
        p.Node.Destroy();

        var fresh = ObjectPool.Instantiate(_template, _parentB);

        Assert.NotSame(p, fresh);
        Assert.Contains("获取预制体意外为空，请注意 prefab: Item 是否被意外销毁", _log.Of(LogType.Error));
        ObjectPool.Destroy(null, "gone");
        Assert.Contains("对象 gone 已经被销毁，请注意时序", _log.Of(LogType.Error));
    }

    [Fact]
    public void A_follower_is_followed_at_the_late_stage_and_forgotten_on_return()
    {
        var follower = _world.CreateNode("Follower");
        follower.LocalPosition = new Vector3(100, 50, 0);
        var p = ObjectPool.Instantiate(_template, _parentA);

        p.SetFollower(follower, new Vector3(10, 0, 0));
        _host.Step();
        // The follower's (100, 50, 0) plus the offset (10, 0, 0) gives the world position.
        Assert.Equal(new Vector3(110, 50, 0), p.Node.Position);

        p.Destroy(0);
        var again = ObjectPool.Instantiate(_template, _parentB);
        // A step is needed here because following acts during the frame: a link left over from
        // before the return would only now pull the instance away from local zero.
        _host.Step();
        Assert.Equal(Vector3.Zero, again.Node.LocalPosition);
    }
}
