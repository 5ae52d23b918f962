using Config;
using Engine;
using Engine.Settings;
using Engine.Templates;
using Engine.Tweening;
using Game;

namespace Desktop.Tests;

/// <summary>A dealt board drawn in the window: the place row, the player card and the hand's fan.</summary>
[Collection("Window")]
public sealed class BoardScreenshotTests : IDisposable
{
    private readonly WindowFixture _fx;
    private readonly List<string> _log = new();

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

    private void OnLog(LogType type, string message, string stack) => _log.Add(message);

    [Fact]
    public void TheDealtBoardShowsItsPlacesAndTheFannedHand()
    {
        SettingsStore.Main = new SettingsStore();
        SettingsStore.Main.SetInt("WindowMode", 1);
        var game = _fx.World.CreateNode("GameManager").AddComponent<GameManager>();
        for (var i = 0; i < 120 && !_log.Contains("Story: Complete"); i++) _fx.Host.Run(1);
        game.StartMain.Hide();
        var level = game.LevelMain;
        level.Show();
        var table = new CardManager(level);
        table.Initialized();
        CardPlayHooks.Battle = new DefaultBattleInput { Card = table };
        try
        {
            var places = new[] { "CityStreet", "Market", "ForestEdge", "Lab", "BlackTower" };
            for (var i = 0; i < places.Length; i++)
            {
                var card = table.InstantiateCard(places[i], CardStatusType.Place);
                card.Node.SetParent(level.PlaceContent);
                table.PlaceCards[i] = card;
                var point = level.PlaceContent.Find("Positions/" + i)!;
                card.SetTransformImmediate(level.PlaceContent.InverseTransformPoint(point.Position), 0, 1, true, true);
            }
            foreach (var key in new[] { "Money", "Score", "Sleep", "Fear", "Car" })
            {
                var card = table.InstantiateCard(key, CardStatusType.Hand);
                card.Node.SetParent(level.HandContent);
                table.HandCards.Add(card);
            }
            table.RefreshHandCardTransform(null, false, Ease.InQuad);
            _fx.Host.Run(60);

            var shot = _fx.Capture("board-dealt");
            var (w, h) = (shot.Width, shot.Height);
            // The place row across the middle and the hand along the bottom edge are drawn; the top-right corner stays dark.
            Assert.True(shot.Count(w * 0.2f, h * 0.55f, w * 0.6f, h * 0.2f, Shot.NotBlack) > 2000, "the place row is drawn");
            Assert.True(shot.Count(w * 0.3f, 0, w * 0.4f, h * 0.12f, Shot.NotBlack) > 1000, "the hand is drawn");
            Assert.True(shot.Count(w * 0.9f, h * 0.85f, w * 0.1f, h * 0.15f, Shot.Light) < 50, "the top-right corner stays empty");
        }
        finally
        {
            CardPlayHooks.Reset();
        }
    }

    public void Dispose() => Log.MessageReceived -= OnLog;
}
