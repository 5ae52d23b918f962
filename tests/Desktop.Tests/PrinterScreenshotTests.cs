using System.Numerics;
using Engine;
using Engine.Settings;
using Engine.Templates;
using Engine.UI;
using Game;
using Manager;
using Story;

namespace Desktop.Tests;

/// <summary>
/// The story's presentation drawn in the window, in both languages: a bubble over a board card, the
/// dialogue box while it types, the text log and the history. The shots are left in the test's
/// "screenshots" folder as printer-*.png.
/// </summary>
[Collection("Window")]
public sealed class PrinterScreenshotTests : IDisposable
{
    private readonly WindowFixture _fx;
    private readonly List<string> _log = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lanternfall-printer-" + Guid.NewGuid().ToString("N"));

    public PrinterScreenshotTests(WindowFixture fx)
    {
        _fx = fx;
        _fx.Reset();
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        AppPaths.DataDir = _data;
        TemplateRegistry.Clear();
        Content.SceneTemplate.Register();
    }

    private void OnLog(LogType type, string message, string stack) => _log.Add(message);

    private static StoryManager Story => StoryManager.Main;

    private GameManager StartGame(string language)
    {
        SettingsStore.Main = new SettingsStore();
        SettingsStore.Main.SetInt("WindowMode", 1);
        SettingsStore.Main.SetString(LocalizationManager.LanguagePrefKey, language);
        var game = _fx.World.CreateNode("GameManager").AddComponent<GameManager>();
        for (var i = 0; i < 120 && !_log.Contains("Story: Complete"); i++) _fx.Host.Run(1);
        game.LevelMain.Show();
        return game;
    }

    private void Play(params string[] lines) =>
        Story.LoadScriptAndPlay(lines.Select(l => new VorakScriptLine(l)).ToList(), null);

    /// <summary>Runs frames until the story waits for a click (or is over).</summary>
    private void RunToWait()
    {
        for (var i = 0; i < 600 && Story.IsRun && !Story.IsWait; i++) _fx.Host.Run(1);
    }

    private Shot Capture(string name, int frames = 20)
    {
        _fx.Host.Run(frames);
        return _fx.Capture(name);
    }

    /// <summary>Light pixels (text) in a rectangle given in reference-canvas units from the screen's centre.</summary>
    private static int LightText(Shot shot, float x, float y, float w, float h)
    {
        var s = shot.Height / 1080f;
        return shot.Count(shot.Width / 2f + x * s, shot.Height / 2f + y * s, w * s, h * s, Shot.Light);
    }

    [Theory]
    [InlineData("CN")]
    [InlineData("EN")]
    public void TheStoryIsDrawnReadably(string language)
    {
        var game = StartGame(language);
        var board = new StandInBoard(game.LevelMain);
        StoryBoard.Current = board;
        try
        {
            board.Add("RMeili", new Vector2(-250, 120), true);
            board.Add("Player", new Vector2(0, -140), false);
            var block = Story.GetCallBlock("Prologue", true)!;
            string Line(string verb, int index) => string.Join(" ", block.Lines.Where(l => l.Label == verb).ElementAt(index).ToString());

            // A bubble over a board card: the player card in its slot, the bubble up and to the right.
            Play("showUI", Line("bubble", 0));
            RunToWait();
            var shot = Capture("printer-bubble-" + language);
            Assert.True(LightText(shot, 140, 0, 440, 160) > 200, "the bubble's text is drawn beside the card");
            Assert.True(LightText(shot, 960 - 180, 540 - 81, 160, 62) > 50, "the buttons carry their names");
            Story.ContinueWrite();
            _fx.Host.Run(30);

            // A card of the top row, left of the centre: the bubble turns left and hangs below.
            Play(Line("bubble", 1));
            RunToWait();
            shot = Capture("printer-bubble-mirrored-" + language);
            Assert.True(LightText(shot, -630, -140, 440, 160) > 200, "the mirrored bubble's text reads beside the card");
            Story.ContinueWrite();
            _fx.Host.Run(30);

            // The dialogue box while it types.
            GameInfoManager.Main.GameData.textWait = 0.12f;
            Play("showUI", Line("print", 0), Line("print", 1));
            RunToWait();
            Story.ContinueWrite();
            shot = Capture("printer-typing-" + language, 25);
            Assert.True(game.PrinterMain.IsPrinterWriting, "captured while typing");
            Assert.True(LightText(shot, -700, -420, 1400, 200) > 100, "the box shows its first characters");
            RunToWait();
            Story.ContinueWrite();
            _fx.Host.Run(30);

            // The text log with a few lines, then the history of everything shown.
            Play("showUI", Line("text", 0), Line("text", 1), Line("text", 2));
            for (var i = 0; i < 2; i++)
            {
                RunToWait();
                Story.ContinueWrite();
            }
            RunToWait();
            shot = Capture("printer-log-" + language);
            Assert.True(LightText(shot, -900, -120, 600, 520) > 300, "the log shows its lines on the left");
            Story.ContinueWrite();
            _fx.Host.Run(30);

            game.Backlog.Show();
            shot = Capture("printer-history-" + language);
            Assert.True(LightText(shot, -550, 0, 1100, 380) > 500, "the history lists the lines");
            Assert.True(LightText(shot, -300, 340, 600, 70) > 100, "the history has its title");
        }
        finally
        {
            StoryBoard.Current = null;
            StoryManager.Host = new NullStoryHost();
            StoryHooks.Reset();
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        foreach (var root in _fx.World.Roots.ToArray()) root.Destroy();
        ModuleAssetManager.Main.Clear();
        GameInfoManager.Main.Clear();
        LocalizationManager.Main.Clear();
        StoryManager.Main.Clear();
        AudioManager.Main.Clear();
        AnalyticManager.Main.Clear();
        TemplateRegistry.Clear();
        _fx.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>Plain card-sized stand-ins on the board, named by their card, for the bubbles to point at.</summary>
    private sealed class StandInBoard : IStoryBoard
    {
        private readonly LevelMainPanel _level;
        private readonly Dictionary<string, CardObject> _cards = new(StringComparer.Ordinal);
        private readonly HashSet<CardObject> _topRow = new();

        public StandInBoard(LevelMainPanel level) { _level = level; }

        public void Add(string key, Vector2 at, bool topRow)
        {
            var node = _level.World.CreateNode(key, _level.PlaceContent);
            node.SizeDelta = new Vector2(180, 250);
            node.AnchoredPosition = at;
            node.AddComponent<Image>().Color = new Color(0.35f, 0.3f, 0.22f, 1f);
            var label = _level.World.CreateNode("Name", node);
            label.Stretch(10, 10, 10, 10);
            var text = label.AddComponent<Text>();
            text.Content = GameInfoManager.Main.GetCardInfo(key).name;
            text.FontSize = 30;
            text.Alignment = TextAnchor.MiddleCenter;
            var card = node.AddComponent<CardObject>();
            card.Key = key;
            _cards[key] = card;
            if (topRow) _topRow.Add(card);
        }

        public Task<CardObject> GetFirstCardOrCreateByKey(string key, CancellationToken cancellationToken) => Task.FromResult(_cards[key]);
        public bool IsPlaceOrTaskCard(CardObject card) => _topRow.Contains(card);
        public void SetMoodHeadImage(CardObject card, string mood, bool must) { }
        public void ShowTaskPrinter() { }
        public void ShowTaskPanel() { }
        public void ShowUpReward() { }
        public void StoryComplete() { }
    }
}
