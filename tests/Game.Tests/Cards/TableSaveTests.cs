/*
 * Verifies that a table can be saved and rebuilt, and that damaged or differently shaped records
 * still load as far as possible. The round trip lays cards on both boards, turns them into text
 * lines with Describe, saves through GameSaveManager, tears the table down, loads the file with a
 * new manager and compares the lines. The other tests skip the file and hand a CardManagerModel
 * straight to SetObjectData on a new table. AppPaths.DataDir is static, so every test instance
 * points it at a directory of its own and resets it on disposal.
 */
using System.Globalization;
using System.Numerics;
using Config;
using System.Reflection;
using Engine.Settings;
using Manager;

namespace Game.Tests.Cards;

public sealed class TableSaveTests : IDisposable
{
    private readonly CardFixture _f = new();
    /// <summary>
    /// The random name keeps test instances from reading or overwriting each other's save files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanternfall-table-" + Guid.NewGuid().ToString("N"));

    public TableSaveTests() => AppPaths.DataDir = _dir;

    /// <summary>
    /// The data directory is reset before the folder is deleted. The folder may not exist, since
    /// some tests never save, hence the check.
    /// </summary>
    public void Dispose()
    {
        AppPaths.DataDir = null;
        _f.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Read from the fixture on every use. Describe and Boards depend on this after NewTable, when
    /// they must show the new table and not the one torn down.
    /// </summary>
    private CardManager T => _f.Table;
    private GameDataConfig Data => GameInfoManager.Main.GameData;

    /// <summary>
    /// Returns the covering card, so a stack can be built inside the expression that stores it in
    /// its slot.
    /// </summary>
    private static CardObject Cover(CardObject top, CardObject below)
    {
        top.ChildCard = below;
        return top;
    }

    /// <summary>
    /// Turns the marker's world position into the layer's own coordinates, the space in which cards
    /// rest. Z is dropped because rest positions are two-dimensional. The layer must have a
    /// Positions child for the slot.
    /// </summary>
    private Vector2 Anchor(Engine.Node layer, int slot)
    {
        var p = layer.InverseTransformPoint(layer.Find("Positions/" + slot)!.Position);
        return new Vector2(p.X, p.Y);
    }

    // Both boards full of stacks, a hand, a covered centre card and a temporary speaker; board 1 active.
    private void LayTable()
    {
        var level = _f.Level;
        foreach (var key in new[] { "Torch", "Money" })
        {
            var card = _f.Resting(key, level.HandContent, Vector2.Zero, CardStatusType.Hand);
            T.HandCards.Add(card);
        }
        // Power 7, the "sad" mood, the face-down card and the buff are there to stand out: a field
        // lost in saving would change a line of Describe.
        T.HandCards[1].SetPower(7);
        // Runs after both cards are in the list, since the hand's layout covers them together.
        T.RefreshHandCardTransform(null, false, Engine.Tweening.Ease.InQuad);

        var centre = Anchor(level.PlayerContent, 1);
        var player = _f.Resting("Player", level.PlayerContent, centre, CardStatusType.Player);
        var hero = _f.Resting("Hero", level.PlayerContent, centre + new Vector2(0, 1), CardStatusType.Player);
        hero.SetMoodHeadImage("sad", false);
        T.PlayerCards[1] = Cover(hero, player);

        for (var b = 0; b < 2; b++)
        {
            // The switch has to come before the cards are laid, because the table's slots and
            // lists refer to the active board. It also leaves board 1 active at the end.
            if (b == 1) _f.Run(T.ChangeController(1, false, 0.05f, 0.05f));
            var side = Anchor(level.PlayerContent, 2);
            T.PlayerCards[2] = Cover(_f.Resting("Charm", level.PlayerContent, side + new Vector2(0, 1), CardStatusType.Player),
                _f.Resting("K1", level.PlayerContent, side, CardStatusType.Player));
            // The stack goes into slot 0 on board 0 and slot 3 on board 1, so records swapped
            // between the boards would be noticed.
            var slot = Anchor(level.PlaceContent, b * 3);
            T.PlaceCards[b * 3] = Cover(_f.Resting("Street", level.PlaceContent, slot + new Vector2(0, 1)), _f.Resting("Road", level.PlaceContent, slot));
            T.PlaceCards[1] = _f.Resting(b == 0 ? "Herald" : "Ghost", level.PlaceContent, Anchor(level.PlaceContent, 1));
            T.PlaceCards[1]!.InGoto = b == 1;
            // Board 0 gets two deck cards and board 1 gets three, again to tell the boards apart.
            for (var i = 0; i < 2 + b; i++) T.PlaceCardBase.Add(_f.Resting(i == 0 ? "Omen" : "Road", level.PlaceBaseContent, new Vector2(0, i)));
            T.PlaceCardBase[0].AddCardBuff("ASPAbility");
            var quest = _f.Resting("Quest", level.TaskContent, Vector2.Zero);
            T.TaskCards.Add(quest);
            // The lower quest is both an entry of TaskCards and the child of the one above it. A
            // restored table must bring back one shared card, not two copies.
            T.TaskCards.Add(Cover(_f.Resting("Quest", level.TaskContent, new Vector2(0, 1)), quest));
            T.TaskCards[^1].SetPower(2);
        }
        _f.Run(T.GetFirstCardOrCreateByKey("Twin1", CancellationToken.None));
        _f.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// The field is private and the public properties show the active board, so reflection is the
    /// way to the waiting one. Renaming the field breaks this helper at run time, not at compile
    /// time.
    /// </summary>
    private CardController[] Boards =>
        (CardController[])typeof(CardManager).GetField("cardControllers", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(T)!;

    // Every card of the table by where it lies: what it is, what it holds, its rest pose and the card beneath.
    private List<string> Describe()
    {
        var lines = new List<string> { "active " + T.CardControlIndex };
        // Follows ChildCard downwards and numbers the depth: the centre gives "centre/0" for Hero
        // and "centre/1" for Player. An empty slot adds no line, and the chain must not loop.
        // Invariant culture keeps the numbers the same on any machine.
        void Add(string where, CardObject? card)
        {
            for (var d = 0; card != null; d++, card = card.ChildCard)
                lines.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}/{1}: {2} {3} power {4} mood {5} goto {6} task {7} buffs {8} rest {9} under {10}",
                    where, d, card.Key, card.CardStatus, card.Power, card.MoodKey, card.InGoto, card.IsTask,
                    string.Join(",", card.BuffObjects.Select(b => b.Key)), card.LastPosition, card.ChildCard?.Key ?? "-"));
        }
        // In a pile the covered card has its own entry, so it is written as an index instead of
        // being followed. A child restored as a separate copy would show as -1.
        void AddPile(string where, List<CardObject> pile)
        {
            for (var i = 0; i < pile.Count; i++)
            {
                var card = pile[i];
                lines.Add(string.Format(CultureInfo.InvariantCulture, "{0}{1}: {2} power {3} buffs {4} rest {5} covers {6}",
                    where, i, card.Key, card.Power, string.Join(",", card.BuffObjects.Select(b => b.Key)), card.LastPosition,
                    card.ChildCard == null ? "-" : pile.IndexOf(card.ChildCard).ToString(CultureInfo.InvariantCulture)));
            }
        }
        for (var i = 0; i < T.HandCards.Count; i++) Add("hand" + i, T.HandCards[i]);
        Add("centre", T.PlayerCard);
        for (var b = 0; b < 2; b++)
        {
            var board = Boards[b];
            for (var i = 0; i < 2; i++) Add(b + "side" + i, board.PlayerSideCards[i]);
            for (var i = 0; i < 5; i++) Add(b + "place" + i, board.PlaceCards[i]);
            AddPile(b + "deck", board.PlaceCardBase);
            AddPile(b + "task", board.TaskCards);
        }
        return lines;
    }

    [Fact]
    public void TheTableSavedThroughTheSaveFileIsRestoredCardByCardOnBothBoards()
    {
        LayTable();
        var before = Describe();
        // One line for the active board, two for the hand and two for the centre make 5. Board 0
        // adds a side stack of 2, 3 place cards, 2 deck cards and 2 tasks, which is 9. Board 1 has
        // one more deck card, which is 10, so the total is 24.
        Assert.Equal(24, before.Count);
        // These checks show that the unusual states really are in the description. Without them
        // the comparison below could pass on two equally plain tables.
        Assert.Contains(before, l => l.StartsWith("1task1: Quest power 2") && l.EndsWith("covers 0"));
        Assert.Contains(before, l => l.StartsWith("centre/0: Hero Player") && l.Contains("mood sad") && l.EndsWith("under Player"));
        Assert.Contains(before, l => l.StartsWith("1place1/0: Ghost Place") && l.Contains("goto True"));
        Assert.Contains(before, l => l.StartsWith("0deck0: Omen") && l.Contains("ASPAbility"));
        // Describe does not list speakers, so this is checked apart: one is present before saving
        // and none may come back.
        Assert.Single(T.NpcCards);
        var save = GameSaveManager.Main;
        save.SetBattleModel(new BattleModel { saveId = 3, cardManagerModel = T.GetObjectData() });
        Assert.True(save.Save());

        // A fresh process: the table torn down, the save read back from the file alone.
        T.Clear();
        _f.Host.Step(3);
        var reader = new GameSaveManager();
        reader.Load();
        var record = reader.GetBattleModel(3)!.cardManagerModel!;
        var table = _f.NewTable();
        _f.Run(table.SetObjectData(record, CancellationToken.None));
        _f.Host.StepSeconds(0.2f);

        Assert.Equal(before, Describe());
        Assert.Empty(T.NpcCards);
        // Only the active board is on the table; the other waits lifted in the save container.
        Assert.All(Boards[1].PlaceCards.Where(c => c != null), c => Assert.Same(_f.Level.PlaceContent, c!.Node.Parent));
        Assert.All(Boards[0].PlaceCardBase.Concat(Boards[0].TaskCards), c => Assert.Same(_f.Level.SaveContent, c.Node.Parent));
        Assert.Equal(Data.cardUpZ, Boards[0].TaskCards[0].Node.LocalPosition.Z, 2);
        // Stacks rest one unit above their anchors, the covered cards disabled; a face-down card stays face down.
        var hero = T.PlayerCard!;
        Assert.Equal(new Vector3(Anchor(_f.Level.PlayerContent, 1) + new Vector2(0, 1), 0), hero.Node.LocalPosition);
        Assert.Equal("IdleDisable", hero.ChildCard!.animator.GetCurrentStateName(0));
        Assert.Equal("IdleDisable", Boards[1].TaskCards[0].animator.GetCurrentStateName(0));
        Assert.Equal("ReversalIdleCanHover", Boards[1].PlaceCards[1]!.animator.GetCurrentStateName(0));
        Assert.Equal("ReversalIdle", Boards[1].PlaceCardBase[0].animator.GetCurrentStateName(0));
        Assert.Same(_f.Level.HandContent, T.HandCards[0].Node.Parent);
        // The node already stands at its rest position, so the restored hand is not still on its
        // way there.
        Assert.Equal(new Vector3(T.HandCards[1].LastPosition, 0), T.HandCards[1].Node.LocalPosition);
    }

    [Fact]
    public void AnEmptyCentreIsSavedAsOneNullAndAnOldThreeSlotRecordReadsItsMiddle()
    {
        var record = T.GetObjectData();
        // An empty centre is one null entry and not an empty array. SetObjectData treats the empty
        // array as a gap and logs a warning for it.
        Assert.Equal(new CardModel?[] { null }, record.playerCards);
        Assert.Equal(2, record.cardControllerModels!.Length);
        Assert.Equal(5, record.cardControllerModels[0]!.placeCards!.Length);
        Assert.Equal(2, record.cardControllerModels[0]!.playerSideCards!.Length);

        // Of three entries the one at index 1 becomes the centre card. Hero and Ghost must turn up
        // neither under it nor in the other player slots.
        record.playerCards = new[] { new CardModel { key = "Hero" }, new CardModel { key = "Player" }, new CardModel { key = "Ghost" } };
        var table = _f.NewTable();
        _f.Run(table.SetObjectData(record, CancellationToken.None));
        Assert.Equal("Player", table.PlayerCard!.Key);
        Assert.Null(table.PlayerCard.ChildCard);
        Assert.All(table.PlayerCards.Where((_, i) => i != 1), Assert.Null);
    }

    [Fact]
    public void AMalformedRecordRestoresWhatItCanAndLogsEachGap()
    {
        // Street holds Road, which holds the same Street again. Placed at index 5, past the five
        // slots, the loop is reported as surplus and never laid.
        var looped = new CardModel { key = "Street", childCard = new CardModel { key = "Road" } };
        looped.childCard.childCard = looped;
        // Every part is broken in its own way: missing lists, an empty centre, a null deck entry,
        // six place cards, a null board, a third board and a board index of 4. All of it is loaded
        // at once, so one gap must not stop the rest.
        var record = new CardManagerModel
        {
            handCards = null,
            playerCards = Array.Empty<CardModel?>(),
            cardControllerModels = new CardControllerModel?[]
            {
                new() { taskCards = null, placeCardBase = new CardModel?[] { new() { key = "Road" }, null },
                    placeCards = new CardModel?[] { null, new() { key = "Herald" }, null, null, null, looped }, playerSideCards = null },
                null,
                new() { placeCards = new CardModel?[] { new() { key = "Ghost" } } },
            },
            cardControlIndex = 4,
        };
        var table = _f.NewTable();
        _f.Run(table.SetObjectData(record, CancellationToken.None));

        // An index with no board behind it falls back to board 0.
        Assert.Equal(0, table.CardControlIndex);
        Assert.Empty(table.HandCards);
        Assert.Null(table.PlayerCard);
        // The null entry is skipped and leaves no hole in the deck.
        Assert.Equal(new[] { "Road" }, table.PlaceCardBase.Select(c => c.Key));
        Assert.Equal("Herald", table.PlaceCards[1]!.Key);
        Assert.Empty(table.TaskCards);
        // Ghost belongs to the third record. Board 1 stays empty because its own record is null,
        // and later records do not move up to fill it.
        Assert.Null(Boards[1].PlaceCards[0]);
        var warnings = _f.Messages.Where(m => m.Type == Engine.LogType.Warning && m.Message.StartsWith("SetObjectData: ")).Select(m => m.Message).ToList();
        foreach (var gap in new[] { "handCards 缺失", "playerCards 为空", "cardControllerModels 有 3 个", "第 1 个棋盘的记录为空", "taskCards 缺失",
                     "placeCardBase 含空记录", "placeCards 有 6 个", "cardControlIndex 4 不存在" })
            Assert.Contains(warnings, w => w.Contains(gap));
    }

    [Fact]
    public void AStackWhoseRecordsLoopIsCutWhereTheLoopCloses()
    {
        var looped = new CardModel { key = "Street", childCard = new CardModel { key = "Road" } };
        looped.childCard.childCard = looped;
        // Here the looped stack sits in a valid slot, so it is laid and the chain must be
        // followed. Since it never reaches null, loading has to notice the repeated record.
        var record = new CardManagerModel
        {
            playerCards = new CardModel?[] { null },
            cardControllerModels = new CardControllerModel?[] { new() { placeCards = new CardModel?[] { looped } }, new() },
        };
        var table = _f.NewTable();
        _f.Run(table.SetObjectData(record, CancellationToken.None));
        // Both cards of the loop are kept, and just the link from Road back to Street is dropped.
        Assert.Equal(("Street", "Road"), (table.PlaceCards[0]!.Key, table.PlaceCards[0]!.ChildCard!.Key));
        Assert.Null(table.PlaceCards[0]!.ChildCard!.ChildCard);
        Assert.Contains(_f.Messages, m => m.Message.Contains("childCard 链成环"));
    }
}
