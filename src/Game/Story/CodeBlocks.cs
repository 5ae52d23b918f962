namespace Story;

/// <summary>Blocks the code queues by name; the content check makes sure each one exists.</summary>
public static class CodeBlocks
{
    public const string InitGame = "ChapterTask.InitGame";
    public const string BackStart = "ChapterTask.BackStart";
    public const string ExpOver5 = "Teach.Help6_2";
    public const string FirstEvent = "Teach.Help11";
    // The one-shot lessons.
    public const string BuffLesson = "Teach.Help7";
    public const string PowerLesson = "Teach.Help5";
    public const string HandLimitLesson = "Teach.Help9";
    public const string HandLimitAgainLesson = "Teach.Help9_2";
    public const string OnlyEndLesson = "Teach.OnlyEnd";
    public const string TempBagLesson = "Teach.TempBag";
    public const string WeightLesson = "Teach.Help9_3";
    public const string NextTurnLesson = "Teach.Help3_3";
    public const string DevilryLesson = "Teach.HelpDevilry";
    public const string NoUsableSkillLesson = "Teach.Help8";
    public const string BlackjackLesson = "Teach.HelpPointer21";

    public static readonly IReadOnlyList<string> All = new[]
    {
        InitGame, BackStart, ExpOver5, FirstEvent,
        BuffLesson, PowerLesson, HandLimitLesson, HandLimitAgainLesson, OnlyEndLesson, TempBagLesson, WeightLesson, NextTurnLesson, DevilryLesson, NoUsableSkillLesson, BlackjackLesson,
    };

    /// <summary>The script line that plays a block.</summary>
    public static string Call(string block) => "call " + block;
}
