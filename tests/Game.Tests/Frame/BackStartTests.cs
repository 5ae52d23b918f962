/*
 * Plays the return from the level to the title screen in a running game, once by queueing the
 * BackStart block and once by pressing the buttons. Both tests first step the host until the
 * opening story is over and the level panel has loaded, because the return starts from there.
 */
using Engine;
using Manager;
using Story;

namespace Game.Tests.Frame;

public sealed class BackStartTests
{
    [Fact]
    public void The_way_back_to_the_title_plays_a_block_that_exists_and_shows_the_title()
    {
        using var f = new FrameFixture();
        var game = f.StartGame();
        f.Host.StepUntil(() => !StoryManager.Main.IsRun, 600);
        var load = game.ChangeMainPanel(null, game.LevelMain);
        f.Host.StepUntil(() => load.IsCompleted, 600);
        Assert.True(game.LevelMain.IsShow);

        // What the settings dialog queues once the return is confirmed.
        StoryManager.Main.Stop();
        StoryManager.Main.AddCommand(new[] { CodeBlocks.Call(CodeBlocks.BackStart) });
        Assert.True(f.Host.StepUntil(() => !StoryManager.Main.IsRun, 600));

        Assert.True(game.StartMain.IsShow);
        Assert.False(game.LevelMain.IsShow);
        // The panels alone would not show a failure that was only logged.
        Assert.DoesNotContain(f.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_confirmed_return_from_the_settings_stops_the_battle_and_lowers_its_lock()
    {
        using var f = new FrameFixture();
        var game = f.StartGame();
        f.Host.StepUntil(() => !StoryManager.Main.IsRun, 600);
        var load = game.ChangeMainPanel(null, game.LevelMain);
        f.Host.StepUntil(() => load.IsCompleted, 600);
        var battle = BattleManager.Main;
        // Kept from before the return, so the check concerns the battle that was running, whatever
        // battle.Token gives later.
        var token = battle.Token;
        // Raised by hand; otherwise Wait being false at the end would prove nothing.
        battle.SetWaitTrue();

        game.Set.backStartButton.OnClick.Invoke();
        game.Confirm.leftButton.OnClick.Invoke();
        Assert.True(f.Host.StepUntil(() => !StoryManager.Main.IsRun, 600));

        Assert.True(token.IsCancellationRequested);
        Assert.False(battle.Wait);
        Assert.True(game.StartMain.IsShow);
    }
}
