using Game;
using Manager;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>
/// The card information panel in the window, on the first turn's board of a new game: over a hovered
/// place card, over the actions a place card offers the courier, and a hand card's badges.
/// </summary>
[Collection("Window")]
public sealed class CardInfoScreenshotTests(WindowFixture fx) : GameInWindow(fx, newGame: true)
{
    [Theory]
    [InlineData("CN", "行动")]
    [InlineData("EN", "Actions")]
    public void The_information_panel_reads_clearly_beside_its_card(string language, string actionsTitle)
    {
        var game = StartGame(1, language);
        // The opening is read to its end, as a player clicks on through it, and the board is free.
        RL.SetMousePosition(RL.GetScreenWidth() - 8, RL.GetScreenHeight() / 2);
        var quiet = 0;
        for (var i = 0; i < 60 * 120 && quiet < 30; i++)
        {
            var story = StoryManager.Main;
            quiet = story.IsRun || CardPlayHooks.Battle.Wait ? 0 : quiet + 1;
            if (story.IsRun && story.IsWait) story.ContinueWrite();
            Fx.Host.Run(1);
        }
        Assert.Equal(30, quiet);
        var panel = game.LevelMain.InfoPanel!;
        var table = BattleTurn.Main.Card!;
        var place = table.PlaceCards.First(c => c != null)!;

        // Hovered: the panel opens after its short delay, beside the card and wholly on screen.
        var at = place.frameImg.Node.Position;
        RL.SetMousePosition((int)at.X, (int)(RL.GetScreenHeight() - at.Y));
        Fx.Host.Run(40);
        Assert.True(panel.IsShow, "hovering a place card opens the panel");
        Assert.Equal("【" + place.Name + "】", panel.titleText.Content);
        var shot = Fx.Capture("info-card-" + language);
        AssertReadable(shot, panel);
        var box = Box(panel);
        Assert.True(box.Left > Box(place).Left, "the panel stands to the right of the card");

        // The actions the place offers the courier.
        var block = place.GetScriptByKey("Player");
        panel.Enter(place, block);
        Fx.Host.Run(20);
        Assert.Equal(actionsTitle, panel.titleText.Content);
        AssertReadable(Fx.Capture("info-actions-" + language), panel);

        // Away: the panel goes.
        RL.SetMousePosition(RL.GetScreenWidth() - 8, RL.GetScreenHeight() / 2);
        Fx.Host.Run(30);
        panel.Exit();
        Fx.Host.Run(20);
        Assert.False(panel.IsShow);

        // A hand card with its buff badge and its number.
        var hand = table.HandCards.First(c => c.BuffObjects.Count > 0 || c.powerCardText.IsShown);
        var badges = Fx.Capture("badges-" + language);
        var number = hand.powerCardText.Node.Position;
        Assert.True(badges.DistinctColours(number.X - 20, number.Y - 20, 40, 40) > 10, hand.Key + " shows its number badge");
        foreach (var badge in hand.BuffObjects)
        {
            var p = badge.Node.Position;
            Assert.True(badges.DistinctColours(p.X - 15, p.Y - 15, 30, 30) > 5, hand.Key + " shows its buff badge " + badge.Key);
        }
        Assert.DoesNotContain(ErrorLines, l => l.Contains("InfoPanel", StringComparison.Ordinal));
    }

    /// <summary>The panel lies on screen and its title and text are drawn light on its dark box.</summary>
    private static void AssertReadable(Shot shot, CardInfoPanel panel)
    {
        var b = Box(panel);
        Assert.True(b.Left >= 0 && b.Right <= shot.Width && b.Bottom >= 0 && b.Top <= shot.Height, $"the panel lies on screen: {b}");
        var title = panel.titleText.Node.Position;
        Assert.True(shot.Count(title.X - 180, title.Y - 15, 360, 30, c => c.R > 150 && c.G > 120) > 40, "the title is written");
        var lit = shot.Count(b.Left + 10, b.Bottom + 10, b.Right - b.Left - 20, b.Top - b.Bottom - 20, Shot.Light);
        Assert.True(lit > 200, $"the panel's text is drawn ({lit} light pixels)");
    }

    private readonly record struct Bounds(float Left, float Bottom, float Right, float Top);

    private static Bounds Box(Engine.Component c) => Box(c.Node);
    private static Bounds Box(CardObject c) => Box(c.Node);

    private static Bounds Box(Engine.Node node)
    {
        var corners = node.GetWorldCorners();
        return new Bounds(corners.Min(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.X), corners.Max(p => p.Y));
    }
}
