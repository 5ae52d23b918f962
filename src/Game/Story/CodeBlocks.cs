namespace Story;

/// <summary>Blocks the code queues by name; the content check makes sure each one exists.</summary>
public static class CodeBlocks
{
    public const string InitGame = "ChapterTask.InitGame";
    public const string BackStart = "ChapterTask.BackStart";
    public const string ExpOver5 = "Teach.Help6_2";

    public static readonly IReadOnlyList<string> All = new[] { InitGame, BackStart, ExpOver5 };

    /// <summary>The script line that plays a block.</summary>
    public static string Call(string block) => "call " + block;
}
