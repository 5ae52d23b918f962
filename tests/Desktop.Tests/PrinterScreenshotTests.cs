using System.Numerics;
using Config;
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
public sealed class PrinterScreenshotTests(WindowFixture fx) : GameInWindow(fx)
{
    private static StoryManager Story => StoryManager.Main;

    private GameManager StartGame(string language)
    {
        var game = StartGame(1, language);
        game.LevelMain.Show();
        return game;
    }

    private void Play(params string[] lines) =>
        Story.LoadScriptAndPlay(lines.Select(l => new VorakScriptLine(l)).ToList(), null);

    /// <summary>Runs frames until the story waits for a click (or is over).</summary>
    private void RunToWait()
    {
        for (var i = 0; i < 600 && Story.IsRun && !Story.IsWait; i++) Fx.Host.Run(1);
    }

    private Shot Capture(string name, int frames = 20)
    {
        Fx.Host.Run(frames);
        return Fx.Capture(name);
    }

    /// <summary>Light pixels (text) in a rectangle given in reference-canvas units from the screen's centre.</summary>
    private static int LightText(Shot shot, float x, float y, float w, float h)
    {
        var s = shot.Height / 1080f;
        return shot.Count(shot.Width / 2f + x * s, shot.Height / 2f + y * s, w * s, h * s, Shot.Light);
    }

    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(Node node)
    {
        var c = node.GetWorldCorners();
        return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    private static bool Overlap((float MinX, float MinY, float MaxX, float MaxY) a, (float MinX, float MinY, float MaxX, float MaxY) b) =>
        a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    [Theory]
    [InlineData("CN")]
    [InlineData("EN")]
    public void TheStoryIsDrawnReadably(string language)
    {
        var game = StartGame(language);
        var level = game.LevelMain;
        var table = new CardManager(level);
        table.Initialized();
        CardPlayHooks.Battle = new DefaultBattleInput { Card = table };
        try
        {
            // Meili in the second place slot of the top row, the courier in the centre player slot.
            var meili = table.InstantiateCard("RMeili", CardStatusType.Place);
            meili.Node.SetParent(level.PlaceContent);
            table.PlaceCards[1] = meili;
            meili.SetTransformImmediate(level.PlaceContent.InverseTransformPoint(level.PlaceContent.Find("Positions/1")!.Position), 0, 1, true, true);
            var player = table.InstantiateCard("Player", CardStatusType.Player);
            table.PlayerCards[1] = player;
            player.SetTransformImmediate(level.PlayerContent.InverseTransformPoint(level.PlayerContent.Find("Positions/1")!.Position), 0, 1, true, true);
            var block = Story.GetCallBlock("Prologue", true)!;
            string Line(string verb, int index) => string.Join(" ", block.Lines.Where(l => l.Label == verb).ElementAt(index).ToString());

            // A bubble over a board card: the player card in its slot, the bubble up and to the right.
            Play("showUI", Line("bubble", 0));
            RunToWait();
            var shot = Capture("printer-bubble-" + language);
            Assert.True(LightText(shot, 40, 100, 440, 160) > 200, "the bubble's text is drawn above the card");
            Assert.True(LightText(shot, 960 - 180, 540 - 81, 160, 62) > 50, "the buttons carry their names");
            var printer = game.PrinterMain;
            var tail = Bounds(printer.bubbleCorner);
            var speaker = Bounds(player.Node);
            var tailX = (tail.MinX + tail.MaxX) / 2;
            Assert.True(tailX > speaker.MinX && tailX < speaker.MaxX, $"the tail ({tailX}) points at its speaker ({speaker.MinX}..{speaker.MaxX})");
            Assert.True(tail.MinY > speaker.MaxY, "the tail stops above its speaker");
            Story.ContinueWrite();
            Fx.Host.Run(30);

            // A card of the top row, left of the centre: the bubble turns left and hangs below.
            Play(Line("bubble", 1));
            RunToWait();
            shot = Capture("printer-bubble-mirrored-" + language);
            var below = Bounds(printer.bubbleContent);
            tail = Bounds(printer.bubbleCorner);
            var meiliCard = Bounds(meili.Node);
            Assert.True(Math.Max(below.MaxY, tail.MaxY) < meiliCard.MinY, $"the mirrored bubble ({below.MaxY}, tail {tail.MaxY}) hangs below its speaker ({meiliCard.MinY}) and leaves the name clear");
            tailX = (tail.MinX + tail.MaxX) / 2;
            Assert.True(tailX > meiliCard.MinX && tailX < meiliCard.MaxX, "the mirrored tail points up at its speaker");
            Assert.True(LightText(shot, -250 - 440, Content.SceneTemplate.PlaceRowY - 165 - 150, 440, 150) > 200, "the mirrored bubble's text reads below the card");
            Story.ContinueWrite();
            Fx.Host.Run(30);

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
            Fx.Host.Run(30);

            // The text log with a few lines, then the history of everything shown.
            Play("showUI", Line("text", 0), Line("text", 1), Line("text", 2));
            for (var i = 0; i < 2; i++)
            {
                RunToWait();
                Story.ContinueWrite();
            }
            RunToWait();
            shot = Capture("printer-log-" + language);
            Assert.True(LightText(shot, -920, -200, 560, 280) > 300, "the log shows its lines on the left");
            var log = Bounds(printer.textAnimator.Node);
            Assert.False(Overlap(log, Bounds(meili.Node)), "the log covers no place card");
            Assert.False(Overlap(log, Bounds(player.Node)), "the log covers no player card");
            var placeBottom = level.PlaceContent.Find("Positions/0")!.Position.Y - (meiliCard.MaxY - meiliCard.MinY) / 2;
            Assert.True(log.MaxY < placeBottom, "the log stays below the place row");
            Story.ContinueWrite();
            Fx.Host.Run(30);

            game.Backlog.Show();
            shot = Capture("printer-history-" + language);
            Assert.True(LightText(shot, -550, 0, 1100, 380) > 500, "the history lists the lines");
            Assert.True(LightText(shot, -300, 340, 600, 70) > 100, "the history has its title");
            // Whatever the names' lengths, the lines start in one column.
            var starts = game.Backlog.Items.Select(i => Math.Round(Bounds(i.textLabel.Node).MinX, 1)).Distinct().ToList();
            Assert.True(starts.Count == 1, "line starts: " + string.Join(", ", game.Backlog.Items.Select(i => i.headText!.Content + "@" + Math.Round(Bounds(i.textLabel.Node).MinX, 1))));
        }
        finally
        {
            CardPlayHooks.Reset();
            StoryManager.Host = new NullStoryHost();
            StoryHooks.Reset();
        }
    }
}
