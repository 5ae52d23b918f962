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
            var head = card.headImg.Node.Position;
            Assert.True(shot.DistinctColours(head.X - 40, head.Y - 40, 80, 80) > 30, card.Key + " is drawn");
        }
        var words = game.PrinterMain.bottomPrinterStoryItem.Node.Position;
        Assert.True(shot.Count(words.X - 300, words.Y - 25, 600, 50, Shot.Light) > 150, "the first words are written");
        Assert.DoesNotContain(LogLines, l => l.StartsWith("RunCommand Error", StringComparison.Ordinal));
    }
}
