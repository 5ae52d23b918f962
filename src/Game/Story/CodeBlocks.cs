namespace Story;

/// <summary>Blocks the code queues by name; the content check makes sure each one exists.</summary>
public static class CodeBlocks
{
    public const string InitGame = "ChapterTask.InitGame";
    public const string BackStart = "ChapterTask.BackStart";
    public const string ExpOver5 = "Teach.Help6_2";

    public const string FirstEvent = "Teach.Help11";

    // The one-shot lessons of the tutorial triggers.
    public const string RealBuff = "Teach.Help7";
    public const string ThreatValue = "Teach.Help5";
    public const string HandOverfull = "Teach.Help9";
    public const string HandOverfullAgain = "Teach.Help9_2";
    public const string HeavyResource = "Teach.Help9_3";
    public const string OnlyEnd = "Teach.OnlyEnd";
    public const string TempBag = "Teach.TempBag";
    public const string TurnChange = "Teach.Help3_3";
    public const string Devilry = "Teach.HelpDevilry";
    public const string NoUsableAbility = "Teach.Help8";
    public const string Blackjack = "Teach.HelpPointer21";

    public static readonly IReadOnlyList<string> Lessons = new[]
    {
        RealBuff, ThreatValue, HandOverfull, HandOverfullAgain, HeavyResource, OnlyEnd, TempBag, TurnChange, Devilry,
        NoUsableAbility, Blackjack,
    };

    public static readonly IReadOnlyList<string> All = new[] { InitGame, BackStart, ExpOver5, FirstEvent }.Concat(Lessons).ToArray();

    /// <summary>The script line that plays a block.</summary>
    public static string Call(string block) => "call " + block;
}
