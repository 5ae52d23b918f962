/*
 * Deals a first board, prepares a second one with two place cards, then switches between them and
 * captures the window twice: once in mid-switch and once settled. The checks combine the table's
 * state with pixels counted in the captures. Await and RunSeconds drive the frame loop by hand,
 * since the table's operations progress only while frames run. The test runs once per language,
 * which changes the expected card name.
 */
using Engine;
using Game;
using Manager;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>The board switch in the window: the dealt board lifts away while the other board comes in.</summary>
[Collection("Window")]
public sealed class BoardSwitchScreenshotTests : GameInWindow
{
    public BoardSwitchScreenshotTests(WindowFixture fx) : base(fx) { }

    [Theory]
    [InlineData("CN", "基地车库")]
    [InlineData("EN", "Base Garage")]
    public void TheBoardMidSwitchReadsClearly(string language, string garageName)
    {
        var game = StartGame(1, language);
        game.StartMain.Hide();
        var level = game.LevelMain;
        level.Show();
        var table = new CardManager(level);
        table.Initialized();
        CardPlayHooks.Battle = new DefaultBattleInput { Card = table };
        // Keeps the pointer in a corner, so that no card is hovered and scaled by it.
        RL.SetMousePosition(RL.GetScreenWidth() - 8, 8);
        Fx.World.Scheduler.Install();
        // A fixed seed makes random choices drawn from the world repeat from run to run.
        Fx.World.Random = new Random(7);
        var data = GameInfoManager.Main.GameData;
        try
        {
            var none = CancellationToken.None;
            table.CreatePlayerCard(1, "Player");
            Await(table.LoadCardInfos("Chapter1", none));
            // Sends places until the table reports it cannot, with 10 rounds as the upper bound.
            for (var steps = 0; steps < 10 && table.GetSendData().canSend; steps++) Await(table.PlaceSend(none));
            Await(table.CreateTaskCard("TaskMain1", none));
            var first = table.PlaceCards.Where(c => c != null).Select(c => c!).ToList();
            Assert.NotEmpty(first);

            // The second board, built while it is active, then put away again.
            Await(table.ChangeController(1, false, 0.01f, 0.01f));
            Await(table.CreatePlaceCard("Market", 0, none));
            Await(table.CreatePlaceCard("Lab", 2, none));
            Await(table.ChangeController(0, false, 0.01f, 0.01f));
            RunSeconds(0.3f);

            // The task is kept rather than awaited, so the capture can be taken at 80% of cardTime
            // while the switch is still running.
            var task = table.ChangeController(1, true, data.cardTime, data.cardTime);
            RunSeconds(data.cardTime * 0.8f);
            var shot = Fx.Capture("board-switch-" + language);
            Assert.False(task.IsCompleted);
            // Lifting away at the hover scale, pushed outwards from the board's middle.
            Assert.All(first, c => Assert.Same(level.SaveContent, c.Node.Parent));
            Assert.All(first, c => Assert.True(c.Node.LocalScale.X > data.handScale, $"{c.Key} lifts"));
            var lifted = first.First(c => c.Key == "BaseGarage");
            Assert.Equal(garageName, lifted.titleTxt.PlainText);
            var title = lifted.titleTxt.Node.Position;
            // Lifted cards move outwards and may leave the window. The name is sampled only when
            // its 120 by 24 box, reaching 60 and 12 pixels from the centre, fits inside the
            // capture.
            if (title.X > 60 && title.X < shot.Width - 60 && title.Y > 20 && title.Y < shot.Height - 20)
                Assert.True(shot.Count(title.X - 60, title.Y - 12, 120, 24, Shot.Light) > 15, "the lifted card still shows its name");

            Await(task);
            RunSeconds(0.2f);
            var settled = Fx.Capture("board-switched-" + language);
            // The cards were put at 0 and 2, so empty slots are filtered out before the keys are
            // compared in slot order.
            Assert.Equal(new[] { "Market", "Lab" }, table.PlaceCards.Where(c => c != null).Select(c => c!.Key));
            foreach (var card in table.PlaceCards.Where(c => c != null))
            {
                var head = card!.headImg.Node.Position;
                Assert.True(settled.DistinctColours(head.X - 50, head.Y - 50, 100, 100) > 40, $"{card.Key} shows its head picture");
            }
        }
        finally
        {
            // The hooks are static, so the table set above would otherwise stay in place for later
            // tests.
            CardPlayHooks.Reset();
        }
    }

    private void Await(Task task)
    {
        // Gives up after 1200 frames, so a stuck operation fails the test instead of hanging it.
        // GetResult then rethrows the exception of a failed task.
        for (var i = 0; i < 1200 && !task.IsCompleted; i++) Fx.Host.Run(1);
        Assert.True(task.IsCompleted, "the operation did not finish");
        task.GetAwaiter().GetResult();
    }

    private void RunSeconds(float seconds)
    {
        // Measures world time, not wall time, and stops after 2000 frames even if that time has
        // not been reached.
        var end = Fx.World.Time.Time + seconds;
        for (var i = 0; i < 2000 && Fx.World.Time.Time < end; i++) Fx.Host.Run(1);
    }
}
