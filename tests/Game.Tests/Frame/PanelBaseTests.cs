/*
 * Checks the base classes of panels and singletons in a bare HeadlessWorld, without starting the
 * game. One test takes an animated dialog through repeated shows and hides, one ties a panel's
 * visibility to what the pointer hits, and one follows a singleton through Clear. xUnit makes a
 * new instance of the class for each test, so every test has its own world, and Dispose ends it.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tools;

namespace Game.Tests.Frame;

public sealed class PanelBaseTests : IDisposable
{
    private readonly HeadlessWorld _headless = new();
    private World World => _headless.World;
    private HeadlessHost Host => _headless.Host;

    public void Dispose() => _headless.Dispose();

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
        var dialog = World.CreateNode("Dialog").AddComponent<CountingDialog>();
        dialog.Initialized();
        var anim = dialog.GetComponent<Engine.Animation.Animator>()!;
        Assert.Equal("Default", anim.GetCurrentStateName(0));

        // The dialog was never shown, so this is no change of state: the hook stays silent and the
        // animator keeps its state.
        dialog.Hide();
        Assert.Equal(0, dialog.Hides);
        Assert.Equal("Default", anim.GetCurrentStateName(0));

        dialog.Show();
        Assert.True(anim.IsInTransition(0));
        // Lets the first cross-fade finish, so that one started by the second Show would be
        // noticed.
        Host.StepSeconds(0.2f);
        Assert.False(anim.IsInTransition(0));

        dialog.Show();
        Assert.False(anim.IsInTransition(0)); // no second cross-fade
        Assert.Equal(1, dialog.Shows);
        Assert.True(dialog.IsShow);

        dialog.Hide();
        dialog.Hide();
        Assert.Equal(1, dialog.Hides);
        // No frame passes after Hide, so the state must change within the call itself.
        Assert.Equal("Hide", anim.GetCurrentStateName(0));
        Assert.False(dialog.IsShow);
    }

    [Fact]
    public void An_initialised_panel_is_invisible_and_lets_the_pointer_through_until_shown()
    {
        var canvas = World.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var behind = UiFactory.Fill(canvas, "Behind");
        UiFactory.Image(behind, Color.White);
        // Created after Behind and equally large, so it lies on top and takes the hit as soon as
        // it accepts the pointer.
        var panelNode = UiFactory.Fill(canvas, "Panel");
        UiFactory.Image(panelNode, Color.White);
        var panel = panelNode.AddComponent<PanelBase>();
        Host.Step();
        var centre = new Vector2(960, 540);

        panel.Initialized();

        Assert.False(panel.IsShow);
        Assert.Equal(0f, panelNode.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(behind, World.Input.RaycastAll(centre)[0]);

        panel.Show();
        Assert.Equal(1f, panelNode.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(panelNode, World.Input.RaycastAll(centre)[0]);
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
        // The instance is static and would outlive this test, so it is cleared again.
        second.Clear();
    }
}
