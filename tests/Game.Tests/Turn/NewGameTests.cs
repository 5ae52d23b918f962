using Manager;

namespace Game.Tests.Turn;

public sealed class NewGameTests : IDisposable
{
    private readonly ChapterPlay _p = new();
    // Each autosave, as the board stood when it was written.
    private (string Table, Dictionary<string, int> Variables)? _saved;

    public NewGameTests() => Engine.Log.MessageReceived += OnSaved;

    public void Dispose()
    {
        Engine.Log.MessageReceived -= OnSaved;
        _p.Dispose();
    }

    private void OnSaved(Engine.LogType type, string message, string stack)
    {
        if (message.StartsWith("存档 成功", StringComparison.Ordinal)) _saved = Snapshot(BattleManager.Main.Card!);
    }

    private static T ResultOf<T>(Task<T> done) => done.GetAwaiter().GetResult();

    // What a saved game must give back: the cards where they lie and every story variable.
    private static (string Table, Dictionary<string, int> Variables) Snapshot(CardManager table) => (
        string.Join(" | ",
            string.Join(",", table.HandCards.Select(c => c.Key + c.Power)),
            string.Join(",", table.PlaceCards.Select(c => c == null ? "-" : c.Key + c.Power)),
            string.Join(",", table.PlayerCards.Select(c => c == null ? "-" : c.Key + c.Power)),
            string.Join(",", table.PlaceCardBase.Select(c => c.Key)),
            string.Join(",", table.TaskCards.Select(c => c.Key))),
        StoryManager.Main.GetStoryDictData().ToDictionary(p => p.Key, p => p.Value));

    [Fact]
    public void A_new_game_opens_on_the_board_plays_a_turn_autosaves_and_continues_from_slot_0()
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

        // The first task started, and at the first quiet end without a turn change the game went to slot 0.
        Assert.True(f.Host.StepUntil(() => _saved != null, 60 * 5), "no autosave");
        Assert.True(File.Exists(GameSaveManager.SavePath));

        // Two uses leave one busy place: the second one ends the turn, and the next turn deals the two free slots.
        for (var use = 0; use < 2; use++)
        {
            var (from, to) = _p.Moves().First(m => m.To.CardStatus == global::Config.CardStatusType.Place);
            _p.Drag(from, to);
            Assert.True(_p.Settle(), "a use hung");
            Assert.DoesNotContain(to, table.PlaceCards);
        }
        Assert.Equal(1, _p.AllRound);
        Assert.Equal(3, table.PlaceCards.Count(c => c is { InGoto: false }));
        var saved = _saved!.Value;

        // As after a restart: back to the title, the save file read from disk again, the board loaded afresh
        // and slot 0 continued on it.
        var game = GameManager.Main;
        _p.Story.Stop();
        var title = game.ChangeMainPanel(game.LevelMain, game.StartMain);
        Assert.True(f.Host.StepUntil(() => title.IsCompleted, 60));
        f.Host.Step(130);
        GameSaveManager.Main.Load();
        var record = GameSaveManager.Main.GetBattleModel(0);
        Assert.NotNull(record);
        var board = game.ChangeMainPanel(game.StartMain, game.LevelMain);
        Assert.True(f.Host.StepUntil(() => board.IsCompleted, 60));
        var continued = BattleManager.Main.ContinueGame(record, _p.Story.Token);
        Assert.True(f.Host.StepUntil(() => continued.IsCompleted, 60 * 30), "the continue did not finish");
        Assert.True(ResultOf(continued), string.Join("\n", _p.Errors));
        Assert.True(_p.Settle(), "the continued board did not come to rest");
        var back = Snapshot(BattleManager.Main.Card!);
        Assert.Equal(saved.Table, back.Table);
        Assert.Equal(saved.Variables.OrderBy(p => p.Key), back.Variables.OrderBy(p => p.Key));
        Assert.Empty(_p.Errors);
    }
}
