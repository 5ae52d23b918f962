using System.Numerics;
using Config;
using Engine;
using Engine.Settings;
using Engine.Templates;
using Game;
using Manager;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>
/// A board dealt through the table's own operations and drawn in the window: the place row with the
/// deck on its left and the task stack on its right, the player card with its side slots, the hand.
/// </summary>
[Collection("Window")]
public sealed class BoardScreenshotTests : IDisposable
{
    private readonly WindowFixture _fx;
    private readonly List<string> _log = new();
    private readonly TitleOpening _title = new();

    public BoardScreenshotTests(WindowFixture fx)
    {
        _fx = fx;
        _fx.Reset();
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        AppPaths.DataDir = Path.Combine(Path.GetTempPath(), "lanternfall-board-" + Guid.NewGuid().ToString("N"));
        TemplateRegistry.Clear();
        Content.SceneTemplate.Register();
    }

    private readonly List<string> _errors = new();

    private void OnLog(LogType type, string message, string stack)
    {
        _log.Add(message);
        if (type is LogType.Error or LogType.Exception) _errors.Add(message);
    }

    /// <summary>Five place slots are dealt only while the car runs.</summary>
    private sealed class CarRunBattle : DefaultBattleHooks
    {
        public override bool HasEvent(string key) => key == "CarRun";
    }

    [Fact]
    public void TheDealtBoardReadsClearly()
    {
        SettingsStore.Main = new SettingsStore();
        SettingsStore.Main.SetInt("WindowMode", 1);
        var game = _fx.World.CreateNode("GameManager").AddComponent<GameManager>();
        for (var i = 0; i < 120 && !_log.Contains("Story: Complete"); i++) _fx.Host.Run(1);
        game.StartMain.Hide();
        var level = game.LevelMain;
        Assert.True(level.Load().IsCompletedSuccessfully);
        level.Show();
        // Loading set up the battle manager; the car's five slots stand in over it.
        BattleHooks.Battle = new CarRunBattle();
        // The lessons were given already: none of them holds the board while it is dealt.
        foreach (var flag in new[] { "_tryBuffTeach", "_enablePower", "_handCardMax", "_handCardMaxRound", "_weightHigh", "_Help3_3", "_HelpDevilry", "_tryClearHand" })
            StoryManager.Main.SetStoryData(flag, 1);
        var table = CardPlayHooks.Battle.Card!;
        // The pointer rests in the top-right corner, over no card.
        RL.SetMousePosition(RL.GetScreenWidth() - 8, 8);
        _fx.World.Scheduler.Install();
        _fx.World.Random = new Random(7);
        var data = GameInfoManager.Main.GameData;
        try
        {
            var none = CancellationToken.None;
            _fx.Await(table.InitPlayer("Player", 1, none));
            var side = table.CreatePlayerCard(2, "RMeili");
            _fx.Await(table.LoadCardInfos("Chapter1", none));
            for (var steps = 0; steps < 10 && table.GetSendData().canSend; steps++) _fx.Await(table.PlaceSend(none));
            _fx.Await(table.CreateTaskCard("TaskMain2", none));
            _fx.Await(table.CreateTaskCard("TaskMain1", none));
            foreach (var key in new[] { "Money", "Score", "Sleep", "Fear", "Car", "Illusion" })
            {
                table.GetHandCard(key);
                _fx.RunSeconds(data.handCardDrawTime);
            }
            _fx.RunSeconds(1);

            // Every picture loads; what is logged is only what the board's neighbours do not have yet.
            Assert.DoesNotContain(_errors, e => !NotYetBuilt.Any(e.Contains));

            var places = table.PlaceCards.Select(c => c!).ToArray();
            Assert.All(table.PlaceCards, Assert.NotNull);
            Assert.NotEmpty(table.PlaceCardBase);
            Assert.Equal(2, table.TaskCards.Count);
            Assert.Equal(6, table.HandCards.Count);
            Assert.Null(table.PlayerCards[0]);
            Assert.Same(side, table.PlayerCards[2]);
            var player = table.PlayerCard!;
            var deck = table.PlaceCardBase[^1];
            var task = table.TaskCards[^1];
            Assert.Null(table.HandChoiceCard);
            Assert.All(table.HandCards, c => Assert.Equal(data.handScale, c.Node.LocalScale.X, 3));

            var shot = _fx.Capture("board-dealt");
            var (w, h) = ((float)shot.Width, (float)shot.Height);
            // Drawn means unlike the bare board, sampled at the top edge.
            var drawn = shot.Unlike(w / 2, h - 20);

            // Where things lie: the deck left of the place row, the task stack right of it, the player card
            // in the middle below the row, the hand along the bottom edge, wholly on screen.
            var row = places.Select(Box).ToArray();
            Assert.True(Box(deck).Right < row[0].Left && Box(task).Left > row[4].Right, "deck left, tasks right of the row");
            Assert.True(Math.Abs(Box(deck).CentreY - row[0].CentreY) < 5 && Math.Abs(Box(task).CentreY - row[0].CentreY) < 5);
            Assert.True(Math.Abs(Box(player).CentreX - w / 2) < 2 && Box(player).Top < row.Min(b => b.Bottom), "player centred below the row");
            var board = row.Append(Box(deck)).Append(Box(task)).Append(Box(player)).Append(Box(side)).ToArray();
            foreach (var card in table.HandCards)
            {
                var b = Box(card);
                Assert.True(b.Left >= 0 && b.Right <= w && b.Bottom >= 0 && b.Top <= h, $"{card.Key} lies wholly on screen: {b}");
                Assert.True(b.Top < h * 0.35f, $"{card.Key} lies along the bottom: {b}");
                Assert.DoesNotContain(board, o => o.Overlaps(b));
            }
            for (var i = 0; i < board.Length; i++)
                for (var j = i + 1; j < board.Length; j++)
                    Assert.False(board[i].Overlaps(board[j]), $"board cards {i} and {j} overlap");

            // Each of them is drawn, its head picture in the frame's window and its name below; the deck shows its back.
            foreach (var card in places.Append(player).Append(side).Append(task).Concat(table.HandCards))
            {
                var head = card.headImg.Node.Position;
                Assert.True(shot.DistinctColours(head.X - 50, head.Y - 50, 100, 100) > 40, $"{card.Key} shows its head picture");
                var title = card.titleTxt.Node.Position;
                // A one-character name (车) lights fewer pixels than a long one.
                var enough = Math.Min(40, 15 * card.titleTxt.PlainText.Length);
                Assert.True(shot.Count(title.X - 60, title.Y - 12, 120, 24, Shot.Light) > enough, $"{card.Key} shows its name");
            }
            Assert.Equal("ReversalIdle", deck.animator.GetCurrentStateName(0));
            var deckCentre = deck.Node.Position;
            Assert.True(shot.Count(deckCentre.X - 50, deckCentre.Y - 50, 100, 100, drawn) > 8000, "the deck's back is drawn");
            // The empty side slot shows its outline and nothing inside it.
            var slot = level.PlayerContent.Find("Positions/0")!.Position;
            var half = CardSize / 2;
            Assert.True(shot.Count(slot.X - half.X + 10, slot.Y - 5, 6, 10, drawn) >= 20, "the empty side slot's outline");
            Assert.True(shot.Count(slot.X - 40, slot.Y - 40, 80, 80, drawn) < 100, "the empty side slot is empty");
            // Above the place row the board is bare.
            Assert.True(shot.Count(w * 0.3f, h * 0.87f, w * 0.4f, h * 0.1f, drawn) < 50, "nothing above the place row");

            // A hovered hand card is lifted at the hover scale and height, over the board, wholly on screen.
            var hovered = table.HandCards[2];
            var rest = hovered.Node.Position;
            RL.SetMousePosition((int)rest.X, (int)(h - rest.Y));
            _fx.RunSeconds(data.handSelectTime + 0.2f);
            Assert.Same(hovered, table.HandChoiceCard);
            Assert.Equal(data.handSelectScale, hovered.Node.LocalScale.X, 3);
            Assert.Equal(data.handSelectY + level.HandCardOffsetY, hovered.Node.LocalPosition.Y, 1);
            var lifted = Box(hovered);
            Assert.Equal(CardSize.X * data.handSelectScale, lifted.Right - lifted.Left, 1);
            Assert.True(lifted.Left >= 0 && lifted.Right <= w && lifted.Bottom >= 0 && lifted.Top <= h, $"the lifted card lies on screen: {lifted}");
            var hover = _fx.Capture("board-hover");
            Assert.True(shot.Count(lifted.Left + 20, lifted.Top - 100, 100, 60, drawn) < 1000, "before, the lifted card's top lay over bare board");
            Assert.True(hover.Count(lifted.Left + 20, lifted.Top - 100, 100, 60, drawn) > 5000, "the lifted card is drawn there");

            // Away again, it goes back to its rest pose.
            RL.SetMousePosition(RL.GetScreenWidth() - 8, 8);
            _fx.RunSeconds(data.handSelectTime + 0.6f);
            Assert.Null(table.HandChoiceCard);
            Assert.Equal(data.handScale, hovered.Node.LocalScale.X, 3);
        }
        finally
        {
            CardPlayHooks.Reset();
            BattleHooks.Reset();
        }
    }

    // The dealing verb, buff classes and effect templates belong to other parts of the game.
    private static readonly string[] NotYetBuilt = { "不存在类型 Battle.Card.Buff.", "预制体 Effects/" };

    private static Vector2 CardSize => new Vector2(Content.CardTemplates.CardWidth, Content.CardTemplates.CardHeight) * Content.CardTemplates.BodyScale;

    private readonly record struct Bounds(float Left, float Bottom, float Right, float Top)
    {
        public float CentreX => (Left + Right) / 2;
        public float CentreY => (Bottom + Top) / 2;
        public bool Overlaps(Bounds o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
    }

    /// <summary>The screen box around a card's (turned) rectangle, in world pixels.</summary>
    private static Bounds Box(CardObject card)
    {
        var corners = card.Node.GetWorldCorners();
        return new Bounds(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        _title.Dispose();
    }
}
