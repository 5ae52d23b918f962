/*
 * Checks the state of a single card: its look and numbers after creation, its reactions to changes
 * of power, mood and markers, and its save record. Cards come from the fixture's table, so the
 * expected values follow from its rows. Setting a property or calling SetPower also updates badge,
 * head picture and weight, which is why the tests change one value and then read the others.
 * Effects that leave the card are read from the fixture's fake hooks and its error log.
 */
using Config;
using Manager;

namespace Game.Tests.Cards;

public sealed class CardObjectTests : IDisposable
{
    private readonly CardFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Blade, Hero and Ghost are all super, yet the frame depends on the type as well: Blade gets
    /// the Base frame and an enlarged head, Hero the Super frame, and Ghost the ordinary one.
    /// </summary>
    [Theory]
    [InlineData("Blade", CardStatusType.Hand, "SkillBaseFrame", "SkillBack", 1.05f, true, 2)]
    [InlineData("Torch", CardStatusType.Hand, "SkillFrame", "SkillBack", 1f, false, 0)]
    [InlineData("Hero", CardStatusType.Player, "RoloSuperFrame", "RoloBack", 1f, true, 2)]
    [InlineData("Ghost", CardStatusType.Place, "FearFrame", "FearBack", 1f, true, 3)]
    [InlineData("Omen", CardStatusType.Button, "EventFrame", "EventBack", 1f, false, 0)]
    [InlineData("Street", CardStatusType.Place, "PlaceFrame", "PlaceBack", 1f, true, 3)]
    public void EachTypeIsSetUpWithItsFaceAndNumbers(string key, CardStatusType status, string frame, string back,
        float headScale, bool enablePower, int power)
    {
        var card = _f.Card(key, status);

        Assert.Equal(frame, card.frameImg.Sprite!.Name);
        Assert.Equal(back, card.backImg.Sprite!.Name);
        Assert.Equal(key, card.headImg.Sprite!.Name);
        Assert.Equal(headScale, card.headImg.Node.LocalScale.X, 3);
        Assert.Equal(key, card.Name);
        Assert.Equal(key, card.titleTxt.Content);
        // Hero has power enabled through its fight value of 2, without any buff; Torch has neither
        // and keeps it off.
        Assert.Equal((enablePower, power, power), (card.EnablePower, card.Power, card.DefaultPower));
        Assert.Equal((1, true, true, status), (card.Weight, card.IsSafe, card.IsCardEnable, card.CardStatus));
        // Cards in hand or used as buttons have their tilt scaled down to a hundredth. The tilt
        // itself is checked below as a range.
        Assert.Equal(status is CardStatusType.Hand or CardStatusType.Button ? 0.01f : 1f, card.RotateScale);
        Assert.InRange(card.Rotate, -0.7f, 0.7f);
        // Hand, place and player cards each start in a layer of their own; a Button card goes to
        // the scene layer.
        Assert.Equal(status == CardStatusType.Hand ? _f.Level.HandBaseContent : status == CardStatusType.Place
            ? _f.Level.PlaceBaseContent : status == CardStatusType.Player ? _f.Level.PlayerContent : _f.Level.SceneContent,
            card.Node.Parent);
        Assert.True(card.IsLive);
        Assert.StartsWith("(CardObject: Key: " + key + ", Name: " + key + ", CardStatus: " + status, card.ToString());
        Assert.Equal(enablePower || power >= 1, card.powerCardText.IsShown);
    }

    [Theory]
    [InlineData(5, 5, "<color=#15f807>5</color>")] // above the table's 3
    [InlineData(5, 4, "<color=#ff2020>4</color>")] // below its default 5
    [InlineData(3, 3, "<color=#ffffff>3</color>")]
    public void PowerBadgeColourComparesTableAndDefault(int defaultPower, int power, string shown)
    {
        var card = _f.Card("Street");
        card.DefaultPower = defaultPower;
        card.Power = power;
        // Falling below the card's default outranks the table value: 4 is above the table's 3 but
        // below the default 5, so it is red. 5 with default 5 beats the table and is green, and 3
        // equals both and stays white.
        Assert.Equal(shown, card.powerCardText.text!.Content);
    }

    [Fact]
    public void ACardWithoutPowerHidesItsBadgeBelowOne()
    {
        var card = _f.Card("Torch");
        Assert.False(card.powerCardText.IsShown);
        card.Power = 2;
        Assert.True(card.powerCardText.IsShown);
        // Torch has 0 in its row, but without enabled power the number stays white even when it
        // rises to 2.
        Assert.Equal("<color=#ffffff>2</color>", card.powerCardText.text!.Content);
    }

    [Fact]
    public void PlayerFaceFollowsItsPowerAndSanity()
    {
        // Set before the card is created, as the player takes its starting power from this value
        // and not from its row.
        StoryManager.Main.SetStoryData("_playerMaxPower", 10);
        var player = _f.Card("Player", CardStatusType.Player);
        Assert.Equal(10, player.Power);

        // With a maximum of 10, power 6 shows the second face, 3 the third, and 7 the first again.
        player.SetPower(6);
        Assert.Equal("Player2", player.headImg.Sprite!.Name);
        player.SetPower(3);
        Assert.Equal("Player3", player.headImg.Sprite!.Name);
        player.SetPower(1);
        // The low sanity effect starts on reaching 1 and ends on returning to 2, once each; the
        // falls to 6 and 3 did not start it.
        Assert.Equal((1, 0), (_f.Battle.LowSanStarts, _f.Battle.LowSanEnds));
        player.SetPower(2);
        Assert.Equal((1, 1), (_f.Battle.LowSanStarts, _f.Battle.LowSanEnds));
        player.SetPower(7);
        Assert.Equal("Player", player.headImg.Sprite!.Name);
        player.SetPower(0);
        Assert.Equal(new Engine.Color(1f, 0.5f, 0.5f, 1f), player.headImg.Color);
    }

    [Theory]
    [InlineData("Money", 7, 3, "Money3", 1)]
    [InlineData("Money", 4, 2, "Money2", 1)]
    [InlineData("Money", 3, 1, "Money", 0)]
    [InlineData("Score", 9, 3, "Score3", 1)]
    public void CurrencyPileWeightAndFace(string key, int amount, int weight, string head, int weightHigh)
    {
        var pile = _f.Card(key, CardStatusType.Hand);
        pile.SetPower(amount);
        // The weights fit one unit per started three coins: 3 gives 1, 4 gives 2, 7 gives 3. The
        // head picture follows the weight, and Score, going straight to 3, still raises one
        // notice.
        Assert.Equal((weight, head, weightHigh), (pile.Weight, pile.headImg.Sprite!.Name, _f.Jobs.WeightHigh));
    }

    [Fact]
    public void MoodHeadAndOverHead()
    {
        var card = _f.Card("Street");
        card.SetMoodHeadImage("sad", false);
        Assert.Equal("Street_sad", card.headImg.Sprite!.Name);
        // The fixture has no picture Street_a, so the card falls back to its plain head.
        card.SetMoodHeadImage("a", false);
        Assert.Equal("Street", card.headImg.Sprite!.Name);
        Assert.Equal("ScaleSingle", card.animator.GetCurrentStateName(3));
    }

    [Fact]
    public void TemporaryAndTaskMarkers()
    {
        var card = _f.Card("Street");
        card.IsTemp = true;
        Assert.True(card.HasCardBuff("ASPTemp"));
        card.IsTemp = false;
        Assert.False(card.HasCardBuff("ASPTemp"));

        // A task by its row has the ASPTask badge but no lock. It never gets the temporary badge,
        // even with IsTemp set, and the lock appears once IsTask is assigned directly.
        var task = _f.Card("Quest");
        Assert.True(task.IsTask);
        Assert.False(task.HasCardBuff("ASPLockTask"));
        Assert.True(task.HasCardBuff("ASPTask"));
        task.IsTemp = true;
        Assert.False(task.HasCardBuff("ASPTemp"));
        task.IsTask = true;
        Assert.True(task.HasCardBuff("ASPLockTask"));
    }

    [Fact]
    public void AnOpenTaskIsListenedToOnceAndLetGoWhenItCompletes()
    {
        var task = _f.Card("Quest");
        task.Initialized(GameInfoManager.Main.GetCardInfo("Quest"), CardStatusType.Place);
        task.Initialized(GameInfoManager.Main.GetCardInfo("Quest"), CardStatusType.Place);
        // Creation and two further Initialized calls leave one subscription; more would handle one
        // completion repeatedly.
        Assert.Equal(1, _f.Battle.TaskListeners);

        // Completion of another task must leave the badge alone; Q1 is this card's task key.
        _f.Battle.CompleteTask("Other");
        Assert.True(task.HasCardBuff("ASPTask"));
        _f.Battle.CompleteTask("Q1");
        Assert.False(task.HasCardBuff("ASPTask"));
        Assert.Equal(0, _f.Battle.TaskListeners);

        // Marks the task complete before the card exists, so the new card neither shows the badge
        // nor subscribes.
        StoryManager.Main.SetStoryData("_Task_Q1", 2);
        var done = _f.Card("Quest");
        Assert.False(done.HasCardBuff("ASPTask"));
        Assert.Equal(0, _f.Battle.TaskListeners);
    }

    [Fact]
    public void SaveRecordIsACopyAndRestoresLaterBadgesInPlace()
    {
        var card = _f.Card("Money", CardStatusType.Hand);
        // The last argument is the position: 0 puts Super ahead of the row's own ASPCurrency, and
        // -1 appends Fire.
        card.AddCardBuff("Super", false, 0);
        card.AddCardBuff("Fire", false, -1);
        card.SetPower(5);
        card.ChildCard = _f.Card("Road");

        var record = card.GetObjectData();
        Assert.Equal(new[] { "Super", "ASPCurrency", "Fire" }, record.buffKeys);
        Assert.Equal("Road", record.childCard!.key);
        card.Power = 1;
        // The record keeps the 5 it was made with, although the card has since dropped to 1.
        Assert.Equal(5, record.cardDict["Power"]);

        var copy = _f.Card("Money", CardStatusType.Hand);
        copy.SetObjectData(record);
        // The new card already had ASPCurrency from its row, so restoring must fit the saved
        // badges around it without doubling it. Weight 2 follows from the restored power of 5.
        Assert.Equal(new[] { "Super", "ASPCurrency", "Fire" }, copy.BuffObjects.Select(b => b.Key));
        Assert.Equal((5, 2), (copy.Power, copy.Weight));
        // Independence holds the other way too: editing the record after loading does not reach
        // the card.
        record.cardDict["Power"] = 40;
        Assert.Equal(5, copy.Power);
        // A card without badges saves null here, not an empty list, so readers of a record must
        // allow for it.
        Assert.Null(_f.Card("Road").GetObjectData().buffKeys);
    }

    [Fact]
    public void RowFaultsAreReported()
    {
        _f.Card("Mute");
        Assert.Contains(_f.Errors, e => e.EndsWith(" 卡牌并无销毁行为") && e.StartsWith("(CardObject: Key: Mute"));

        var row = GameInfoManager.Main.GetCardInfo("Road");
        row.commands = new[] { "A;pass", "A;wait 1" };
        var card = _f.Card("Road");
        // Two blocks share the key A, which Initialized refuses. The altered row is passed in
        // directly, since creating Road by key just before does not throw.
        Assert.Throws<InvalidDataException>(() => card.Initialized(row, CardStatusType.Place));

        Assert.Throws<InvalidOperationException>(() => card.RemoveBuff("Fire"));
        card.AddCardBuff("NoSuchBuff", false, -1);
        card.AddCardBuff("NoSuchBuff", false, -1);
        // An unknown buff is still listed by key, once despite two calls, but its Buff is null and
        // the missing type is logged. Removing a badge the card lacks throws instead.
        Assert.Single(card.BuffObjects, b => b.Key == "NoSuchBuff");
        Assert.Null(card.BuffObjects[^1].Buff);
        Assert.Contains("不存在类型 Battle.Card.Buff.NoSuchBuffBuff！", _f.Errors);
    }
}
