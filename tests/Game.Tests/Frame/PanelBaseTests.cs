using System.Numerics;
using Common.UI;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Tests.Story;
using Tools;

namespace Game.Tests.Frame;

public sealed class PanelBaseTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly World _world = new(3);
    private readonly HeadlessHost _host;

    public PanelBaseTests() => _host = new HeadlessHost(_world);

    public void Dispose() => _log.Dispose();

    public sealed class CountingDialog : TempAnimatorPanelBase
    {
        public int Shows, Hides;
        protected override void OnShow() => Shows++;
        protected override void OnHide() => Hides++;
    }

    public sealed class Counter : Singleton<Counter> { }

    [Fact]
    public void A_dialog_acts_only_on_a_change_of_state()
    {
        var dialog = _world.CreateNode("Dialog").AddComponent<CountingDialog>();
        dialog.Initialized();
        var anim = dialog.GetComponent<Engine.Animation.Animator>()!;
        Assert.Equal("Default", anim.GetCurrentStateName(0));

        dialog.Hide();
        Assert.Equal(0, dialog.Hides);
        Assert.Equal("Default", anim.GetCurrentStateName(0));

        dialog.Show();
        Assert.True(anim.IsInTransition(0));
        _host.StepSeconds(0.2f);
        Assert.False(anim.IsInTransition(0));

        dialog.Show();
        Assert.False(anim.IsInTransition(0)); // no second cross-fade
        Assert.Equal(1, dialog.Shows);
        Assert.True(dialog.IsShow);

        dialog.Hide();
        dialog.Hide();
        Assert.Equal(1, dialog.Hides);
        Assert.Equal("Hide", anim.GetCurrentStateName(0));
        Assert.False(dialog.IsShow);
    }

    [Fact]
    public void An_initialised_panel_is_invisible_and_lets_the_pointer_through_until_shown()
    {
        var canvas = _world.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var behind = UiFactory.Fill(canvas, "Behind");
        UiFactory.Image(behind, Color.White);
        var panelNode = UiFactory.Fill(canvas, "Panel");
        UiFactory.Image(panelNode, Color.White);
        var panel = panelNode.AddComponent<PanelBase>();
        _host.Step();
        var centre = new Vector2(960, 540);

        panel.Initialized();

        Assert.False(panel.IsShow);
        Assert.Equal(0f, panelNode.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(behind, _world.Input.RaycastAll(centre)[0]);

        panel.Show();
        Assert.Equal(1f, panelNode.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(panelNode, _world.Input.RaycastAll(centre)[0]);
    }

    [Fact]
    public void The_singleton_is_built_once_and_anew_after_clear()
    {
        var first = Counter.Main;
        Assert.Same(first, Counter.Main);

        first.Clear();

        Assert.False(Counter.HasInstance);
        var second = Counter.Main;
        Assert.NotSame(first, second);
        second.Clear();
    }
}
