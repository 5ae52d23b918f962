/*
 * Checks the configuration tables in two ways: that the repository's own content is complete and
 * consistent, and that the loader and GameInfoManager treat missing, malformed or repeated data as
 * intended. Every test works on the fixture's private copy of the tables. Tests of good content
 * call Start, which runs configuration and then language, whereas tests of broken content call
 * Initialized directly to see which step throws. Lookups by an unknown key log an error, while
 * faults in a table's structure stop the load.
 */
using Config;
using Engine.Assets;
using Manager;

namespace Game.Tests.Config;

public sealed class ConfigTablesTests : IDisposable
{
    private readonly ConfigFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void RepositoryContentLoadsWithTheRecordsTheOpeningNeeds()
    {
        var info = _f.Start();
        Assert.Empty(_f.Errors);

        // The key is passed as the assertion's message, so a failure names the missing record.
        foreach (var key in new[] { "Player", "Money", "Score", "Sale", "Dice", "Car", "RMeili", "CityStreet", "ForestEdge", "Lab", "BlackTower", "BaseGarage", "EventHungry", "EventSleepy" })
            Assert.True(info.HasCardInfo(key), key);
        Assert.Equal("Hungry", info.GetEventInfo("Hungry").key);
        Assert.Equal("Sleepy", info.GetEventInfo("Sleepy").key);
        // Stages are searched by their id and not by position, so reordering them in the table
        // does no harm.
        Assert.Contains(info.GetTaskInfo("Main1").infos, s => s.id == 3);
        Assert.Contains(info.GetTaskInfo("Main2").infos, s => s.id == 2);
        Assert.True(info.GetCameraShakeInfo("LowScene").shakeTime > 0);
        Assert.NotNull(info.GameData.normalStartAnimationCurve);
        Assert.NotNull(info.GameData.fastStartAnimCurve);
        Assert.NotNull(info.UIFlyData.curveRewardElasticStart);
        Assert.NotNull(info.UIFlyData.curveRewardElasticEnd);
        foreach (var verb in new[] { "Say", "time", "InGoto", "unknown", "costmoney", "costscore", "costdevilry", "losthit", "injure" })
            Assert.True(info.HasCommandInfo(verb), verb);
        Assert.NotEmpty(info.GetCardKeys("Chapter1").SelectMany(s => s));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void RepositoryContentIsConsistent()
    {
        var info = _f.Start();
        var buffs = info.GetCardBuffInfos().Select(b => b.key).ToHashSet();
        // Reads the rows through the loader, since the manager is asked here for cards by key.
        foreach (var card in LoadRepositoryCards())
        {
            Assert.False(string.IsNullOrWhiteSpace(card.onEnd), card.key + " has no end lines");
            // Buffs are one string separated by semicolons. Empty pieces are dropped, so "" means
            // no buffs and "A;" means just A.
            foreach (var buff in card.buffs.Split(';', StringSplitOptions.RemoveEmptyEntries))
                Assert.Contains(buff, buffs);
            // An empty fallback means the card has none. Any other value must name an existing
            // card.
            if (card.fallback != "") Assert.True(info.HasCardInfo(card.fallback), card.key);
        }
        foreach (var group in info.GetCardKeys("Chapter1").SelectMany(s => s))
            Assert.True(info.HasCardInfo(group), group);

        // Both text tables carry every key, and none is blank; EN also holds story lines keyed by their Chinese text.
        var cn = TextTable("CN");
        var en = TextTable("EN");
        // The Chinese story keys of EN are filtered out by keeping pure ASCII keys. Ordinal
        // sorting makes the order independent of the machine's language.
        Assert.Equal(cn.Keys.OrderBy(k => k, StringComparer.Ordinal), en.Keys.Where(k => k.All(char.IsAscii)).OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(cn.Concat(en), kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), kv.Key));
        // Holds the CN keys to plain letters, digits and underscores, so the ASCII filter above
        // cannot hide a shared key.
        Assert.All(cn.Keys, k => Assert.Matches("^[A-Za-z0-9_]+$", k));
    }

    private static CardInfo[] LoadRepositoryCards() => ConfigLoader.LoadCardInfoConfig().cardInfos;

    private static Dictionary<string, string> TextTable(string code)
    {
        var table = ConfigLoader.LoadLocalizationConfig("Datas/LocalizationConfig_" + code).localizationInfos;
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        // TryAdd fails on a repeated key and the message names it. With ordinal comparison, keys
        // that differ in case count as different.
        foreach (var row in table) Assert.True(dict.TryAdd(row.key, row.value), code + " repeats " + row.key);
        return dict;
    }

    [Fact]
    public void UnknownKeysLogTheirErrorEveryTimeAndGiveEmptyRecords()
    {
        var info = _f.Start();
        // The texts are compared in full, and their wording is not uniform: the task and script
        // messages lack a word that the others have.
        var cases = new (Func<object?> Lookup, string Message)[]
        {
            (() => info.GetCardInfo("Nope"), "不存在该key: Nope 的CardInfo！"),
            (() => info.GetCardBuffInfo("Nope"), "不存在该key: Nope 的CardBuffInfo！"),
            (() => info.GetEventInfo("Nope"), "不存在该key: Nope 的EventInfo！"),
            (() => info.GetCommandInfo("Nope"), "不存在该key: Nope 的CommandInfo！"),
            (() => info.GetTaskInfo("Nope"), "不存在该key: Nope TaskInfo！"),
            (() => info.GetVorakScript("Nope"), "不存在该key: Nope VorakScript！"),
            (() => info.GetCameraShakeInfo("Nope"), "不存在该key: Nope 的CameraShakeInfo！"),
        };
        foreach (var (lookup, message) in cases)
        {
            // Errors reads from Messages, so the log is emptied before each pair of lookups. Two
            // identical entries then prove that the second lookup is reported as well as the
            // first.
            _f.Messages.Clear();
            lookup();
            lookup();
            Assert.Equal(new[] { message, message }, _f.Errors);
        }

        var card = info.GetCardInfo("Nope");
        // An unknown card gives a record with empty texts, zero fight and the type Rolo, so
        // callers get an object and not null.
        Assert.Equal(("", "", 0, CardType.Rolo), (card.key, card.name, card.fight, card.cardType));
        Assert.Empty(card.commands);
        Assert.Empty(info.GetTaskInfo("Nope").infos);
        // Scripts are the exception among these checks: an unknown key gives null and not an empty
        // record.
        Assert.Null(info.GetVorakScript("Nope"));
        var shake = info.GetCameraShakeInfo("Nope");
        Assert.Equal(0f, shake.shakeLevelX + shake.shakeLevelY + shake.shakeLevelZ + shake.shakeTime + shake.shakeFps);
        Assert.False(info.HasCardInfo("Nope"));
        Assert.False(info.HasCommandInfo("Nope"));
    }

    [Fact]
    public void ReturnedRecordsAreCopies()
    {
        var info = _f.Start();
        var card = info.GetCardInfo("CityStreet");
        card.name = "changed";
        // Changing an element shows more than changing the name does: a shallow copy would still
        // share the commands array with the stored record.
        card.commands[0] = "changed";
        card.fight = 99;
        var again = info.GetCardInfo("CityStreet");
        Assert.NotEqual("changed", again.name);
        Assert.NotEqual("changed", again.commands[0]);
        Assert.NotEqual(99, again.fight);

        var task = info.GetTaskInfo("Main1");
        // The nested stage is changed as well, so the copy has to reach into infos and not stop at
        // the task.
        task.infos[0].info = "changed";
        task.title = "changed";
        Assert.NotEqual("changed", info.GetTaskInfo("Main1").infos[0].info);
        Assert.NotEqual("changed", info.GetAllTaskInfos()[0].title);

        info.GetCameraShakeInfo("LowScene").shakeTime = 99;
        Assert.NotEqual(99f, info.GetCameraShakeInfo("LowScene").shakeTime);

        var buff = info.GetCardBuffInfo("ASPCurrency");
        buff.info = "changed";
        Assert.NotEqual("changed", info.GetCardBuffInfo("ASPCurrency").info);
        var command = info.GetCommandInfo("money");
        command.info = "changed";
        Assert.NotEqual("changed", info.GetCommandInfo("money").info);
    }

    [Fact]
    public void TuningDefaultsHoldForFieldsTheTableLeavesOut()
    {
        // The table sets two fields and leaves out the rest, which must then come from the
        // record's own defaults.
        _f.Write("GameDataConfig", """{ "commandWait": 0.5, "rotateX": 10 }""");
        _f.Write("UIFlyConfig", "{}");
        var data = _f.Start().GameData;
        Assert.Equal(0.5f, data.commandWait);
        Assert.Equal(10, data.rotateX);
        var defaults = new GameDataConfig();
        Assert.Equal(20f, defaults.normalStartAnimTime);
        Assert.Equal(new System.Numerics.Vector3(300, 200, 0), data.handCardDrawStopPosition);
        Assert.Equal(-250, data.handCardRecoverStartY);
        Assert.Equal(-4995, data.startMineYFull);
        Assert.Equal(0.014f, data.cardUpTimeSpacing);
        Assert.Equal(0.25f, data.eventMoveTime);
        // Curves have no default and stay null when the table omits them, while the list of shakes
        // becomes empty.
        Assert.Null(data.normalStartAnimationCurve);
        Assert.Empty(data.shakeInfos);
        Assert.Equal(0.55f, GameInfoManager.Main.UIFlyData.durationFly);
        Assert.Null(GameInfoManager.Main.UIFlyData.curveVertical);

        // Every default field of the record is the same as a fresh record's (no field forgotten).
        foreach (var field in typeof(GameDataConfig).GetFields())
            if (field.Name is not ("commandWait" or "rotateX" or "shakeInfos"))
                Assert.Equal(field.GetValue(defaults), field.GetValue(data));
        // Adding or removing a public field fails here, which prompts a look at whether the new
        // field needs a default.
        Assert.Equal(77, typeof(GameDataConfig).GetFields().Length);
    }

    [Theory]
    [InlineData("CardInfoConfig", """[{"key":"A"},{"key":"A"}]""", "A")]
    [InlineData("CardBuffInfoConfig", """[{"key":"B"},{"key":"B"}]""", "B")]
    [InlineData("EventInfoConfig", """[{"key":"E"},{"key":"E"}]""", "E")]
    [InlineData("CommandInfoConfig", """[{"key":"C"},{"key":"C"}]""", "C")]
    [InlineData("CardBaseInfoConfig", """[{"key":"D"},{"key":"D"}]""", "D")]
    [InlineData("GameDataConfig", """{"shakeInfos":[{"key":"S"},{"key":"S"}]}""", "S")]
    public void ARepeatedKeyStopsTheLoad(string table, string json, string key)
    {
        // The cases cover whole tables and also a list nested in one, the shakes of
        // GameDataConfig. The error must name the repeated key so that it can be found in the
        // file.
        _f.Write(table, json);
        var e = Assert.Throws<InvalidDataException>(() => GameInfoManager.Main.Initialized());
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void ARepeatedTaskKeyStopsTheLanguageRefresh()
    {
        _f.Write("TaskInfoConfig", """[{"key":"T"},{"key":"T"}]""");
        // This step passes although the task key repeats, because tasks are indexed when the
        // language is set up.
        GameInfoManager.Main.Initialized();
        Assert.Throws<InvalidDataException>(() => LocalizationManager.Main.Initialized());
    }

    [Theory]
    [InlineData("CardInfoConfig")]
    [InlineData("RestInfoConfig")]
    [InlineData("GameDataConfig")]
    [InlineData("UIFlyConfig")]
    public void AMissingTableStopsTheLoad(string table)
    {
        // A missing field falls back to its default, but a missing file does not. The error gives
        // the table's path without the extension.
        _f.Delete(table);
        var e = Assert.Throws<FileNotFoundException>(() => GameInfoManager.Main.Initialized());
        Assert.Contains("Datas/" + table, e.Message);
    }

    [Fact]
    public void AMissingScriptFolderStopsTheLoad()
    {
        // The fixture's empty Scripts folder loads without complaint, so it is the folder's
        // absence that throws.
        Directory.Delete(Path.Combine(_f.Datas, "Scripts"));
        Assert.Throws<DirectoryNotFoundException>(() => GameInfoManager.Main.Initialized());
    }

    [Theory]
    [InlineData("""[{"key":"A","nmae":"x"}]""")]
    [InlineData("""[{"key":"A","fight":"3"}]""")]
    [InlineData("""{"key":"A"}""")]
    [InlineData("""[null]""")]
    [InlineData("""[{"key":"A",""")]
    public void AMalformedTableIsAClearError(string json)
    {
        // The five cases are a misspelt field, a number written as text, an object in place of a
        // list, a null row and text that breaks off. Each must end in the same exception type
        // naming the table, so the faulty file is known at once.
        _f.Write("CardInfoConfig", json);
        var e = Assert.Throws<InvalidDataException>(() => GameInfoManager.Main.Initialized());
        Assert.Contains("Datas/CardInfoConfig", e.Message);
    }

    [Fact]
    public void EnumerationsAreNumbersAndNullTextsBecomeEmpty()
    {
        // Number 2 becomes CardType.Place, and the 4 below becomes AddEvent, so reordering either
        // enumeration would change what existing tables mean. The nulls must arrive as an empty
        // text and an empty list, which spares callers a null check.
        _f.Write("CardInfoConfig", """[{"key":"A","cardType":2,"name":null,"commands":null}]""");
        _f.Write("CommandInfoConfig", """[{"key":"c","isUseCard":4}]""");
        var info = _f.Start();
        var card = info.GetCardInfo("A");
        Assert.Equal(CardType.Place, card.cardType);
        Assert.Equal("", card.name);
        Assert.Empty(card.commands);
        Assert.Equal(CommandUseCardType.AddEvent, info.GetCommandInfo("c").isUseCard);
    }

    [Theory]
    [InlineData("CreateCard", 5, new[] { "CreateCard_00", "CreateCard_01", "CreateCard_02", "CreateCard_03", "CreateCard_04" })]
    [InlineData("SendCard", 1, new[] { "SendCard_00" })]
    [InlineData("x", 0, new string[0])]
    public void GetAllNameNumbersTheVariants(string name, int number, string[] expected)
    {
        // Names are built from the prefix and an index that starts at 0, so five variants end at
        // "_04" and zero variants give an empty array. No tables need to be loaded for this.
        Assert.Equal(expected, GameInfoManager.Main.GetAllName(name, number));
    }

    [Fact]
    public void GetAllNameWritesTwoDigitIndexesWithoutLeadingZero()
    {
        // Twelve names cross from padded to natural two-digit indexes: 9 is written "09", and 10
        // and 11 stay as they are.
        var names = GameInfoManager.Main.GetAllName("x", 12);
        Assert.Equal(new[] { "x_09", "x_10", "x_11" }, names[9..]);
    }

    [Fact]
    public void GetRandomNameDrawsEveryVariantFromTheSharedRandomSource()
    {
        var info = GameInfoManager.Main;
        var all = info.GetAllName("Write", 3);
        // The new world is discarded because creating it is the point: it reseeds the shared
        // random source. Doing so again with 77 must repeat the same draws.
        _ = new Engine.World(77);
        var first = Enumerable.Range(0, 60).Select(_ => info.GetRandomName("Write", 3)).ToArray();
        _ = new Engine.World(77);
        var second = Enumerable.Range(0, 60).Select(_ => info.GetRandomName("Write", 3)).ToArray();
        Assert.Equal(first, second);
        // With 60 draws from three variants, a missing one would point to a wrong range. The fixed
        // seed gives the same result on every run.
        Assert.Equal(all, first.Distinct().OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal("Bubble_00", info.GetRandomName("Bubble", 1));
        // Nothing can be drawn from zero variants, so this throws, whereas GetAllName returns an
        // empty array for the same number.
        Assert.Throws<ArgumentOutOfRangeException>(() => info.GetRandomName("Bubble", 0));
    }

    [Fact]
    public void ClearForgetsTheTablesAndTheInstance()
    {
        var info = _f.Start();
        info.Clear();
        Assert.False(GameInfoManager.HasInstance);
        // Reading Main creates a new manager, which holds no tables until it is initialized, so
        // even "Player" is unknown.
        Assert.False(GameInfoManager.Main.HasCardInfo("Player"));
    }

    [Fact]
    public void ContentRootOutsideKeysAreNotTables()
    {
        // A key that climbs out of the content root gives null, as does one without a folder, so
        // neither can be loaded as a table.
        Assert.Null(ConfigLoader.FindAsset("Datas/../../etc/passwd"));
        Assert.Null(ConfigLoader.FindAsset("NoFolder"));
        Assert.True(ConfigLoader.Exists("Datas/CardInfoConfig"));
        Assert.StartsWith(ContentPaths.Root, ConfigLoader.FindAsset("Datas/CardInfoConfig")!);
    }
}
