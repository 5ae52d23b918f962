/*
 * Checks that a language change reloads the texts, refreshes the localised records and tasks,
 * stores the choice and then notifies listeners. Start picks the stored language, or Chinese by
 * default; SetLanguage falls back to Chinese when a table cannot be read, and keeps the current
 * language when that fails too. The tests observe this through the records, the texts, the saved
 * settings and the messages the fixture collects. Tables are mostly replaced before Start, and
 * messages are cleared where start-up or a switch would add unrelated warnings.
 */
using Manager;

namespace Game.Tests.Config;

public sealed class LocalizationTests : IDisposable
{
    private readonly ConfigFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void SwitchingLanguagesRelocalisesRecordsTasksAndTexts()
    {
        var info = _f.Start();
        var loc = LocalizationManager.Main;
        var changes = 0;
        // Subscribing after Start keeps start-up out of the count.
        loc.onLanguageChange += () => changes++;
        Assert.Equal("CN", loc.CurrentLanguage);
        Assert.Equal("信使", info.GetCardInfo("Player").name);
        var cnBuffs = info.GetCardBuffInfos();
        // Within one language the list is cached and handed out as the same object.
        Assert.Same(cnBuffs, info.GetCardBuffInfos());
        var cnEvents = info.GetEventInfos();
        Assert.Equal("饥饿", info.GetEventInfo("Hungry").name);

        loc.SetLanguage("EN");
        Assert.Equal(1, changes);
        Assert.Equal("EN", loc.CurrentLanguage);
        Assert.Equal("EN", _f.Settings.GetString("Language"));
        Assert.Equal("Courier", info.GetCardInfo("Player").name);
        Assert.Equal("Currency", info.GetCardBuffInfo("ASPCurrency").name);
        Assert.Equal("Hungry", info.GetEventInfo("Hungry").name);
        // Record texts keep their placeholders; values are filled in when the text is used.
        Assert.Equal("Gain {0} money.", info.GetCommandInfo("money").info2Info);
        Assert.Equal("Reach the Black Tower", info.GetTaskInfo("Main1").title);
        // Step texts are found by the step's id, not by its position in the list.
        Assert.Equal("Find Meili in the Lab", info.GetTaskInfo("Main1").infos.Single(s => s.id == 3).info);
        Assert.Equal(new[] { "Reach the Black Tower", "Find Meili" }, info.GetAllTaskInfos().Select(t => t.title));
        var enBuffs = info.GetCardBuffInfos();
        // The change builds new lists instead of editing the old ones, so code holding a list from
        // before the switch must fetch it again.
        Assert.NotSame(cnBuffs, enBuffs);
        Assert.Equal("Currency", enBuffs.Single(b => b.key == "ASPCurrency").name);
        Assert.NotSame(cnEvents, info.GetEventInfos());
        Assert.Equal("Sold Money", loc.Text("Label_Other2", info.GetCardInfo("Money").name));

        loc.SetLanguage("CN");
        Assert.Equal(2, changes);
        Assert.Equal("信使", info.GetCardInfo("Player").name);
        Assert.Equal("抵达黑塔", info.GetTaskInfo("Main1").title);
        Assert.Equal("货币", info.GetCardBuffInfos().Single(b => b.key == "ASPCurrency").name);
        // Nothing was logged, so the lookups made here found their texts in both languages.
        Assert.Empty(_f.Errors);
        Assert.Empty(_f.Warnings);
    }

    [Fact]
    public void ListenersSeeTheNewRecordsWhenTheyAreTold()
    {
        var info = _f.Start();
        string? seen = null;
        // The listener reads records during the notification, so cached cards must be dropped and
        // tasks relocalised before the event is raised. Otherwise it would see Chinese names.
        LocalizationManager.Main.onLanguageChange += () => seen = info.GetCardInfo("Car").name + "/" + info.GetTaskInfo("Main2").title;
        LocalizationManager.Main.SetLanguage("EN");
        Assert.Equal("Car/Find Meili", seen);
    }

    [Theory]
    [InlineData("  EN ", "EN")]
    [InlineData("", "CN")]
    [InlineData("   ", "CN")]
    [InlineData("CN", "CN")]
    public void TheCodeIsTrimmedAndBlankMeansChinese(string given, string expected)
    {
        _f.Start();
        // Moving to English first makes a result of CN prove a switch, since CN is also the
        // starting language.
        LocalizationManager.Main.SetLanguage("EN");
        LocalizationManager.Main.SetLanguage(given);
        Assert.Equal(expected, LocalizationManager.Main.CurrentLanguage);
        Assert.Empty(_f.Errors);
    }

    [Theory]
    [InlineData("FR", "Datas/LocalizationConfig_FR")]
    [InlineData("../CN", "Datas/LocalizationConfig_../CN")]
    public void AnUnknownLanguageFallsBackToChinese(string code, string path)
    {
        _f.Start();
        LocalizationManager.Main.SetLanguage("EN");
        var changes = 0;
        LocalizationManager.Main.onLanguageChange += () => changes++;
        LocalizationManager.Main.SetLanguage(code);
        // The code goes into the path as given. One error is logged, for the requested table,
        // because the Chinese one is then found.
        Assert.Equal(new[] { "未找到本地化配置: " + path }, _f.Errors);
        Assert.Equal("CN", LocalizationManager.Main.CurrentLanguage);
        Assert.Equal("CN", _f.Settings.GetString("Language"));
        Assert.Equal("信使", GameInfoManager.Main.GetCardInfo("Player").name);
        // The failed attempt and the fallback together count as one change.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AMalformedTableCountsAsMissing()
    {
        // The JSON breaks off after the key. Start still works, as it loads the Chinese table.
        _f.Write("LocalizationConfig_EN", "[{\"key\":");
        _f.Start();
        LocalizationManager.Main.SetLanguage("EN");
        Assert.Equal("CN", LocalizationManager.Main.CurrentLanguage);
        Assert.Contains("未找到本地化配置: Datas/LocalizationConfig_EN", _f.Errors);
    }

    [Fact]
    public void WithoutAChineseTableThePreviousLanguageStays()
    {
        _f.Start();
        var loc = LocalizationManager.Main;
        loc.SetLanguage("EN");
        // Start had already loaded this table, yet deleting it now matters, because SetLanguage
        // reads the file again.
        _f.Delete("LocalizationConfig_CN");
        var changes = 0;
        loc.onLanguageChange += () => changes++;
        _f.Messages.Clear();

        loc.SetLanguage("CN");
        loc.SetLanguage("FR");
        Assert.Equal("EN", loc.CurrentLanguage);
        Assert.Equal("Courier", GameInfoManager.Main.GetCardInfo("Player").name);
        Assert.Equal(0, changes);
        // CN logs one error for its own table; FR logs two, for itself and for the Chinese
        // fallback.
        Assert.Equal(3, _f.Errors.Count());
    }

    [Fact]
    public void AtStartWithoutTablesEveryTextWarnsAndRecordsKeepTheirStoredTexts()
    {
        _f.Delete("LocalizationConfig_CN");
        var info = _f.Start();
        // A text without an entry comes back empty with a warning, whereas a record falls back to
        // the text stored in its own table.
        Assert.Equal("", LocalizationManager.Main.Text("Label_Save"));
        Assert.Contains("本地化不存在: key=Label_Save", _f.Warnings);
        Assert.Equal("信使", info.GetCardInfo("Player").name);
        Assert.Empty(info.GetAllTaskInfos()); // the task table is filled by the first language change
    }

    [Fact]
    public void TheStoredLanguageIsUsedAtStartAndWrittenOnlyWhenItChanges()
    {
        _f.Settings.SetString("Language", "EN");
        _f.Start();
        Assert.Equal("EN", LocalizationManager.Main.CurrentLanguage);
        // Start uses the stored code without writing it back.
        Assert.Equal(0, _f.Settings.Saves);
        var changes = 0;
        LocalizationManager.Main.onLanguageChange += () => changes++;

        LocalizationManager.Main.SetLanguage("EN");
        // Choosing the current language again saves nothing but still notifies listeners. The
        // switch to CN then brings the totals to one save and two changes.
        Assert.Equal((0, 1), (_f.Settings.Saves, changes));
        LocalizationManager.Main.SetLanguage("CN");
        Assert.Equal((1, 2), (_f.Settings.Saves, changes));
        Assert.Equal("CN", _f.Settings.GetString("Language"));
    }

    [Fact]
    public void TextFormatsWithValuesAndWarnsOnMissingKeysAndBadFormats()
    {
        // These rows cover a format error, a repeated key whose last value wins, an empty key that
        // is skipped, and an entry without a value, which gives an empty text without a warning.
        _f.Write("LocalizationConfig_CN", """
            [{"key":"Gold","value":"{0} gold"},
             {"key":"Bad","value":"{1} and {"},
             {"key":"Dup","value":"old"},
             {"key":"Dup","value":"new"},
             {"key":"","value":"skipped"},
             {"key":"NoValue"},
             {"key":"Half","value":"{0:0.0}"}]
            """);
        _f.Start();
        _f.Messages.Clear(); // the task table warns about its texts missing here
        var loc = LocalizationManager.Main;
        Assert.Equal("5 gold", loc.Text("Gold", 5));
        // Without values the text is returned unformatted, so its placeholder survives; an empty
        // array behaves the same.
        Assert.Equal("{0} gold", loc.Text("Gold"));
        Assert.Equal("{0} gold", loc.Text("Gold", Array.Empty<object>()));
        Assert.Equal("new", loc.Text("Dup"));
        Assert.Equal("", loc.Text("NoValue"));
        Assert.Equal("", loc.Text(""));
        // The expected point means that formatting must not follow a culture that writes a decimal
        // comma.
        Assert.Equal("1.5", loc.Text("Half", 1.5));
        Assert.Empty(_f.Warnings);

        // The stray brace makes formatting fail, so the raw text is returned with a warning
        // instead of an exception.
        Assert.Equal("{1} and {", loc.Text("Bad", 1));
        Assert.Equal("", loc.Text("Missing", 1));
        Assert.Equal(new[] { "本地化格式化失败: key=Bad, value={1} and {", "本地化不存在: key=Missing" }, _f.Warnings);
    }

    [Fact]
    public void StoryTextIsKeyedByTheWholeChineseLine()
    {
        _f.Write("LocalizationConfig_EN", """[{"key":"车还在等我。","value":"The car is waiting."}]""");
        _f.Start();
        var loc = LocalizationManager.Main;
        Assert.Equal("车还在等我。", loc.LocalizationText("车还在等我。"));
        loc.SetLanguage("EN");
        // The replaced English table holds a single entry, so the switch itself warns about other
        // texts.
        _f.Messages.Clear();
        Assert.Equal("The car is waiting.", loc.LocalizationText("车还在等我。"));
        // A line without a translation is returned unchanged and without a warning, unlike a
        // missing key in Text.
        Assert.Equal("没有译文。", loc.LocalizationText("没有译文。"));
        Assert.Equal("", loc.LocalizationText(""));
        Assert.Empty(_f.Warnings);
    }

    [Fact]
    public void ARecordWithAnEmptyStoredTextIsNeverLookedUp()
    {
        _f.Write("CardInfoConfig", """[{"key":"Blank","name":"","info":"没有译文","onEnd":"delete Normal"}]""");
        var info = _f.Start();
        _f.Messages.Clear();
        var card = info.GetCardInfo("Blank");
        Assert.Equal(("", "没有译文"), (card.name, card.info));
        // Just the info field warns: the name is empty, so no lookup is made for it. The key joins
        // table, field and record key.
        Assert.Equal(new[] { "本地化不存在: key=CardInfo_info_Blank" }, _f.Warnings);
        info.GetCardInfo("Blank");
        Assert.Single(_f.Warnings); // localised once, then served from the cache
        // An empty record key also leaves the stored text as it is.
        Assert.Equal("x", GameInfoManager.LocalizeField("CardInfo", "name", "", "x"));
    }

    [Fact]
    public void TaskStepsWithoutTextsKeepTheirStoredTexts()
    {
        _f.Write("TaskInfoConfig", """[{"key":"Side","title":"支线","infos":[{"id":4,"info":"原文","param":2}]}]""");
        var info = _f.Start();
        LocalizationManager.Main.SetLanguage("EN");
        var task = info.GetTaskInfo("Side");
        Assert.Equal(("支线", 4, "原文", 2), (task.title, task.infos[0].id, task.infos[0].info, task.infos[0].param));
        // The step's key ends in its id, 4, although it is at index 0.
        Assert.Contains("本地化不存在: key=TaskInfo_Side_Infos_4", _f.Warnings);
        Assert.Contains("本地化不存在: key=TaskInfo_Title_Side", _f.Warnings);
    }

    [Fact]
    public void ClearDropsTheTextsAndTheListeners()
    {
        _f.Start();
        var loc = LocalizationManager.Main;
        var changes = 0;
        loc.onLanguageChange += () => changes++;
        loc.Clear();
        Assert.False(LocalizationManager.HasInstance);
        // The local reference is used from here on, because the cleared manager is no longer the
        // registered instance. SetLanguage on it must not reach the old listener.
        Assert.Equal("", loc.Text("Label_Save"));
        loc.SetLanguage("EN");
        Assert.Equal(0, changes);
    }
}
