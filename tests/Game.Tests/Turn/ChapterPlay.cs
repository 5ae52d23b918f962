using System.Numerics;
using Engine;
using Game.Tests.Frame;
using Manager;
using Story;

namespace Game.Tests.Turn;

/// <summary>
/// The real game on the headless host with the repository's content, played through the pointer:
/// story lines are clicked on, cards are dragged onto the cards that answer them.
/// </summary>
public sealed class ChapterPlay : IDisposable
{
    /// <summary>No story run, click included, may take longer than this.</summary>
    public const int MaxFramesPerSettle = 60 * 90;

    public FrameFixture F { get; }

    public ChapterPlay()
    {
        ResetHooks();
        F = new FrameFixture(newGame: true);
        // Pictures too, so that a missing one shows as an error.
        Engine.Assets.ContentPaths.Root = Config.ConfigFixture.RepositoryContent;
        F.StartGame();
    }

    /// <summary>The hooks a game plugs in, back to their stand-ins.</summary>
    internal static void ResetHooks()
    {
        BattleTurn.Reset();
        BattleHooks.Reset();
        CardPlayHooks.Reset();
        StoryHooks.Reset();
        StoryBoard.Current = null;
    }

    public StoryManager Story => StoryManager.Main;
    public CardManager Table => BattleTurn.Main.Card ?? throw new InvalidOperationException("no card table");
    public int AllRound => Story.GetStoryData("_all_round");
    public IEnumerable<string> Errors => F.Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>Runs the story to its end, clicking on every line that waits; false when it did not end in time.</summary>
    public bool Settle()
    {
        var quiet = 0;
        for (var frames = 0; frames < MaxFramesPerSettle; frames++)
        {
            // A use starts its story a few frames after the release, and the decision after a story may start the next.
            quiet = Story.IsRun || Moving() || CardPlayHooks.Battle.Wait ? 0 : quiet + 1;
            if (quiet >= 30) return true;
            if (Story.IsRun && Story.IsWait)
            {
                F.Host.Click(new Vector2(960, 300));
                frames += 2;
            }
            F.Host.Step();
        }
        return false;
    }

    private bool Moving() =>
        Table.HandCards.Any(c => c.IsFixMoving) || Table.PlayerCards.Any(c => c is { IsFixMoving: true });

    /// <summary>Every use the board offers now: a hand card or the player card onto a card that answers it and accepts it.</summary>
    public List<(CardObject From, CardObject To)> Moves()
    {
        var table = Table;
        var from = table.HandCards.Where(c => c.IsCardEnable).ToList();
        if (table.PlayerCard is { IsLive: true } player) from.Add(player);
        var to = table.PlaceCards.Where(c => c is { InGoto: false, IsLive: true }).Cast<CardObject>().ToList();
        if (table.PlayerCard is { IsLive: true } centre) to.Add(centre);
        var moves = new List<(CardObject, CardObject)>();
        foreach (var f in from)
        foreach (var t in to)
        {
            if (ReferenceEquals(f, t)) continue;
            var key = t.GetUseKey(f);
            if (t.ScriptContainsKey(key) && t.ScriptConditionEnable(key)) moves.Add((f, t));
        }
        return moves;
    }

    /// <summary>Drags one card onto another with the pointer.</summary>
    public void Drag(CardObject from, CardObject to)
    {
        var start = F.Host.ScreenPointOf(from.frameImg.Node);
        var end = F.Host.ScreenPointOf(to.frameImg.Node);
        F.Host.PointerMove(start);
        F.Host.Step(10);
        // The hover lifts the card: the press starts on its face where it now is.
        start = F.Host.ScreenPointOf(from.frameImg.Node);
        F.Host.Drag(start, end, 8);
        F.Host.Step(2);
    }

    public void Dispose()
    {
        F.Dispose();
        ResetHooks();
    }
}
