/*
 * Checks GameManager.Shake and the lookup of camera filters on a game object whose gate stays
 * shut. The constructor builds the fixture and the game anew for each test. Shake tests place a
 * node at a known rest position with Element, start a shake, usually from Preset, step frames and
 * compare LocalPosition with that rest.
 */
using System.Numerics;
using CameraFilter;
using Config;
using Engine;

namespace Game.Tests.Frame;

public sealed class ShakeTests : IDisposable
{
    private readonly FrameFixture _f = new();
    private readonly GameManager _game;

    public ShakeTests()
    {
        _f.Platform.QueueComplianceCode(1234); // the gate stays shut: only the game object is needed
        _game = _f.CreateGame();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The levels bound the offset on each axis and the time is in seconds: Preset(10, 6, 0.5f, 30)
    /// moves a node by at most 10 in X and 6 in Y for half a second.
    /// </summary>
    private static CameraShakeInfo Preset(float x, float y, float time, float fps) =>
        new() { key = "test", shakeLevelX = x, shakeLevelY = y, shakeTime = time, shakeFps = fps };

    private Node Element(string name, Vector3 rest)
    {
        var n = _f.World.CreateNode(name);
        n.LocalPosition = rest;
        return n;
    }

    [Fact]
    public void A_shake_stays_within_its_levels_dies_away_and_ends_exactly_at_rest()
    {
        var rest = new Vector3(100, 50, 0);
        var node = Element("Board", rest);

        _game.Shake(node, Preset(10, 6, 0.5f, 30));

        var positions = new HashSet<Vector3>();
        var lateMax = 0f;
        // Runs on past the end of the shake, so the position checked after the loop is the settled
        // one.
        for (var frame = 1; frame <= 36; frame++)
        {
            _f.Host.Step();
            var d = node.LocalPosition - rest;
            Assert.InRange(Math.Abs(d.X), 0f, 10.001f);
            Assert.InRange(Math.Abs(d.Y), 0f, 6.001f);
            Assert.Equal(0f, d.Z);
            positions.Add(node.LocalPosition);
            // Samples the last frames before the end as a share of the level: an offset of 3.5 out
            // of 10 gives 0.35, the most allowed below.
            if (frame >= 28 && frame < 30) lateMax = Math.Max(lateMax, Math.Abs(d.X) / 10);
        }

        // A shake that did nothing would pass the range and rest checks, so enough distinct
        // positions are required as well.
        Assert.True(positions.Count > 10, "the element hardly moved");
        Assert.True(lateMax <= 0.35f, $"the amplitude did not die away ({lateMax})");
        Assert.Equal(rest, node.LocalPosition);
        Assert.False(_f.World.Tweens.IsTweening("Shake_" + node.InstanceId));
    }

    [Fact]
    public void Overlapping_shakes_end_at_the_first_rest_position_and_other_elements_keep_their_own()
    {
        var rest = new Vector3(100, 50, 0);
        var node = Element("Board", rest);
        var other = Element("Card", new Vector3(-20, 5, 0));
        _game.Shake(other, Preset(4, 4, 0.3f, 30));
        _game.Shake(node, Preset(10, 6, 0.5f, 30));

        _f.Host.StepSeconds(0.1f);
        Assert.NotEqual(rest, node.LocalPosition);
        // Starts while the node is displaced. If the second shake took that position as its rest,
        // the node would end up in the wrong place.
        _game.Shake(node, Preset(10, 6, 0.5f, 30));
        _f.Host.StepSeconds(0.7f);

        Assert.Equal(rest, node.LocalPosition);
        Assert.Equal(new Vector3(-20, 5, 0), other.LocalPosition);
    }

    [Fact]
    public void An_empty_preset_never_moves_the_element()
    {
        var rest = new Vector3(3, 4, 0);
        var node = Element("Board", rest);

        _game.Shake(node, new CameraShakeInfo());
        _f.Host.Step(5);

        Assert.Equal(rest, node.LocalPosition);
        Assert.DoesNotContain(_f.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Filters_are_found_by_class_name_or_type_and_come_back_fresh_and_disabled_after_clear()
    {
        var glitch = _game.GetCameraFilterBase("DigitalGlitch");
        Assert.IsType<DigitalGlitch>(glitch);
        Assert.IsType<Glitch4>(_game.GetCameraFilterBase<Glitch4>());

        // The lookup wants the bare class name. With the namespace in front it returns null and
        // logs the name it was given.
        Assert.Null(_game.GetCameraFilterBase("CameraFilter.DigitalGlitch"));
        Assert.Contains((LogType.Log, "camera没有挂载 CameraFilter.DigitalGlitch"), _f.Logs.Select(l => (l.Type, l.Message)));

        glitch!.Enabled = true;
        _game.ClearCameraFilters();

        Assert.Equal(12, _game.CameraFilters.Count);
        Assert.All(_game.CameraFilters, c => Assert.False(c.Enabled));
        Assert.True(glitch.IsDestroyed);
        // Clearing destroys the old filters and puts new ones in their place, so a reference kept
        // across the call is stale and has to be looked up again.
        Assert.NotSame(glitch, _game.GetCameraFilterBase("DigitalGlitch"));
    }
}
