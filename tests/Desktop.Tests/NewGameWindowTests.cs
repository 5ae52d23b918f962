/*
 * Starts a new game in the shared window and checks what the player first sees. It runs frames
 * until the story waits at its first words, then takes one screenshot that the card and text
 * checks share.
 */
using Game;
using Manager;

namespace Desktop.Tests;

[Collection("Window")]
public sealed class NewGameWindowTests(WindowFixture fx) : GameInWindow(fx, newGame: true)
{
    [Fact]
    public void The_game_opens_on_the_first_turns_board_with_the_storys_first_words()
    {
        var game = StartGame(1);
        // Stops at the first wait or after 1200 frames; the assert that follows tells the two
        // apart.
        for (var i = 0; i < 1200 && !StoryManager.Main.IsWait; i++) Fx.Host.Run(1);
        Assert.True(StoryManager.Main.IsWait, "the start never reached its first words");
        Fx.Host.Run(30);

        var shot = Fx.Capture("new-game");
        Assert.True(game.LevelMain.IsShow);
        var table = BattleTurn.Main.Card!;
        var cards = table.PlaceCards.Where(c => c != null).Cast<CardObject>().Append(table.PlayerCard!).Concat(table.HandCards).ToList();
        Assert.Equal(5, cards.Count);
        foreach (var card in cards)
        {
            // A picture holds many colours and a flat patch few, so over 30 in 80 by 80 pixels
            // means the art was drawn.
            var head = card.headImg.Node.Position;
            Assert.True(shot.DistinctColours(head.X - 40, head.Y - 40, 80, 80) > 30, card.Key + " is drawn");
        }
        // The first words stand in the text log, clear of every card.
        var line = game.PrinterMain.textContent.GetComponentInChildren<Story.StoryItem>()!.textLabel.Node;
        var words = line.Position;
        Assert.True(shot.Count(words.X - line.SizeDelta.X / 2, words.Y - 20, line.SizeDelta.X, 40, Shot.Light) > 150,
            "the first words are written");
        Assert.DoesNotContain(LogLines, l => l.StartsWith("RunCommand Error", StringComparison.Ordinal));
    }
}
