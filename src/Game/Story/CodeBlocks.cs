namespace Story;

/// <summary>Blocks the code queues by name; the content check makes sure each one exists.</summary>
public static class CodeBlocks
{
    public const string InitGame = "ChapterTask.InitGame";
    public const string BackStart = "ChapterTask.BackStart";
    public const string ExpOver5 = "Teach.Help6_2";
    // The first event's lesson and the one-shot lessons.
    public const string FirstEvent = "Teach.Help11";
    public const string TryBuff = "Teach.Help7";
    public const string EnablePower = "Teach.Help5";
    public const string OverWeight = "Teach.Help9";
    public const string OverWeightAgain = "Teach.Help9_2";
    public const string OnlyEnd = "Teach.OnlyEnd";
    public const string TempBag = "Teach.TempBag";
    public const string WeightHigh = "Teach.Help9_3";
    public const string NextTurn = "Teach.Help3_3";
    public const string Devilry = "Teach.HelpDevilry";
    public const string NoSkillUse = "Teach.Help8";
    public const string Blackjack = "Teach.HelpPointer21";

    public static readonly IReadOnlyList<string> All = new[]
    {
        InitGame, BackStart, ExpOver5, FirstEvent, TryBuff, EnablePower, OverWeight, OverWeightAgain, OnlyEnd, TempBag,
        WeightHigh, NextTurn, Devilry, NoSkillUse, Blackjack,
    };

    /// <summary>The script line that plays a block.</summary>
    public static string Call(string block) => "call " + block;
}
