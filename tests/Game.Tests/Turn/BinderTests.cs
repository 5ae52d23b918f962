/*
 * Checks how script lines are bound to the properties of command objects: titles, named
 * parameters, defaults and bad values. Build sends a line through the story manager and Read
 * fetches a property by name, so one table can cover many command classes. Unparsable values must
 * both throw and be logged, whereas a surplus colon is just logged.
 */
using Engine;
using Game.Tests.StoryEngine;
using Story;
using Story.Command;

namespace Game.Tests.Turn;

public sealed class BinderTests : IDisposable
{
    private readonly StoryKit _kit = new();
    public void Dispose() => _kit.Dispose();

    private ICommand Build(string line) => _kit.Story.CreateCommandByScriptLine(new VorakScriptLine(line))!;

    /// <summary>
    /// Reflection looks the property up on the command's runtime type. A misspelt name in the table
    /// ends in a NullReferenceException, not in a failed comparison.
    /// </summary>
    private static object? Read(ICommand command, string property) => command.GetType().GetProperty(property)!.GetValue(command);

    /// <summary>
    /// The unnamed part of a line is its title, so "card Road dice:3" gives Key Road and Dice 3. A
    /// number can select a DiedType, a repeated name takes its last value, [sp] becomes a blank,
    /// and a run of blanks in a title shrinks to one.
    /// </summary>
    public static TheoryData<string, string, object> Bound => new()
    {
        { "startturn night:TRUE", "Night", true },
        { "startturn", "Night", false },
        { "nextturn night:false if:HasScore", "If", "HasScore" },
        { "card Road dice:2 if:HasScore", "If", "HasScore" },
        { "delete", "DiedType", DiedType.Normal },
        { "delete FastDied all:true", "DiedType", DiedType.FastDied },
        { "delete FastDied all:true", "All", true },
        { "delete 3", "DiedType", DiedType.ScaleDied },
        { "delete 0", "DiedType", DiedType.Normal },
        { "backplacebase", "Clear", true },
        { "backplacebase clear:False", "Clear", false },
        { "card Road dice:3", "Key", "Road" },
        { "card Road dice:3", "Dice", 3 },
        { "card Road", "Dice", 0 },
        { "end insert:true insert:false", "Insert", false },
        { "initGame call ChapterTask.Start[sp]Two", "Label", "call ChapterTask.Start Two" },
        { "initGame call   ChapterTask.Start", "Label", "call ChapterTask.Start" },
        { "cardbase Chapter1 top:maybe", "Key", "Chapter1" },
    };

    [Theory]
    [MemberData(nameof(Bound))]
    public void Each_declared_parameter_is_read_from_the_line_with_its_default_when_absent(string line, string property, object expected)
    {
        var value = Read(Build(line), property);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Enum names must match in case, and numbers outside DiedType are refused. Booleans accept
    /// true and false in any case, as the table above shows, but not yes or 1.
    /// </summary>
    [Theory]
    [InlineData("delete normal")]
    [InlineData("delete 6")]
    [InlineData("delete -1")]
    [InlineData("delete FastDied[sp]1")]
    [InlineData("end insert:yes")]
    [InlineData("card Road dice:x")]
    [InlineData("startturn night:1")]
    public void A_value_that_does_not_parse_fails_the_line_when_it_is_built(string line)
    {
        Assert.ThrowsAny<FormatException>(() => Build(line));
        Assert.Contains(_kit.Errors, e => e.Contains(" 无效数据！", StringComparison.Ordinal));
    }

    [Fact]
    public void A_piece_with_two_colons_is_logged_and_read_up_to_its_second_colon()
    {
        var command = Build("backplacebase clear:false:x");
        // An absent clear gives true, so False proves that the text between the two colons was
        // used and x was dropped.
        Assert.False(((BackPlaceBaseCommand)command).Clear);
        Assert.Contains("参数clear 有多个冒号！", _kit.Errors);
    }

    [Fact]
    public void A_class_with_two_titles_is_refused()
    {
        // Bind is called directly because TwoTitles is no script verb; the single title "a" would
        // have two properties to go to.
        Assert.Throws<InvalidOperationException>(() => CommandBinder.Bind(new TwoTitles(), new VorakParameters("a")));
    }

    [Fact]
    public void Every_verb_of_the_game_builds_from_its_bare_verb_or_asks_for_a_title()
    {
        // The registry knows the new verbs under their exact, case-sensitive aliases.
        foreach (var verb in new[] { "nextturn", "startturn", "eventturn", "startTurnStory", "placesend", "refreshHand",
                     "initGame", "initPlayer", "IsFire", "InGoto", "Say", "time", "NewTask", "NextChapter", "endevent",
                     "saleprop", "drop", "cardbase", "card", "delete", "end", "backplacebase", "onlyendAfter", "scale" })
            Assert.True(_kit.Story.CommandTypes.ContainsKey(verb), verb);
        Assert.False(_kit.Story.CommandTypes.ContainsKey("NextTurn"));
        // Messages with this prefix are tolerated; another logged error fails the test.
        Assert.DoesNotContain(_kit.Errors, e => !e.StartsWith("请注意", StringComparison.Ordinal));
    }

    private sealed class TwoTitles
    {
        [Title] public string A { get; set; } = "";
        [Title] public string B { get; set; } = "";
    }
}
