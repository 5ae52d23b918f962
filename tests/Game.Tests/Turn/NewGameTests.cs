using Manager;

namespace Game.Tests.Turn;

public sealed class NewGameTests : IDisposable
{
    private readonly ChapterPlay _p = new();
    public void Dispose() => _p.Dispose();

    [Fact]
    public void A_new_game_opens_on_the_board_and_a_used_place_card_lets_the_next_turn_deal_again()
    {
        var f = _p.F;
        // The start line runs until its first words wait for a click: the board is set up and dealt.
        Assert.True(f.Host.StepUntil(() => _p.Story.IsWait, 60 * 30), "the start never reached its first words");
        Assert.Contains("ChangeMainPanel Start.StartMainPanel -> Game.LevelMainPanel", f.Messages(Engine.LogType.Log));
        Assert.True(GameManager.Main.LevelMain.IsShow);
        var table = _p.Table;
        Assert.Equal("Player", table.PlayerCard!.Key);
        Assert.Equal(5, table.PlayerCard.Power);
        Assert.Equal(new[] { "Sleep" }, table.HandCards.Select(c => c.Key));
        Assert.Equal(3, table.PlaceCards.Count(c => c != null));
        Assert.Equal(5, table.PlaceCardBase.Count);
        Assert.True(_p.Settle(), "the opening story hung");
        Assert.Equal(0, _p.AllRound);

        // Two uses leave one busy place: the second one ends the turn, and the next turn deals the two free slots.
        for (var use = 0; use < 2; use++)
        {
            var (from, to) = _p.Moves().First(m => m.To.CardStatus == global::Config.CardStatusType.Place);
            var slot = Array.IndexOf(table.PlaceCards, to);
            _p.Drag(from, to);
            Assert.True(_p.Settle(), "a use hung");
            Assert.False(to.IsLive && table.PlaceCards[slot] == to && _p.AllRound == 0, "the used place card is still there");
        }
        Assert.Equal(1, _p.AllRound);
        Assert.Equal(1, _p.Story.GetStoryData("_round"));
        Assert.Equal(3, table.PlaceCards.Count(c => c is { InGoto: false }));
        Assert.Empty(_p.Errors);
    }
}
