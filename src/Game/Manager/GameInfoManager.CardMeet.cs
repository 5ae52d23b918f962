using Engine;
using Story;

namespace Manager;

/// <summary>
/// What the card meetings need of the story engine: its variables, its block look-up (which
/// applies a block's guard) and whether a block has a line active for a card. The story engine
/// installs its own at start-up; until then an in-memory stand-in serves.
/// </summary>
public interface ICardMeetStory
{
    int GetStoryData(string key);
    void SetStoryData(string key, int value);
    VorakScriptBlock? GetCallBlock(string label, bool showError);
    /// <summary>Whether a line of the block is active for the card (null: for no particular card).</summary>
    bool HasLine(VorakScriptBlock block, object? from);
}

/// <summary>
/// Stand-in until the story engine installs its own: variables in a dictionary, blocks from the
/// loaded scripts. It evaluates no conditions: every guard holds and every line is active.
/// </summary>
public sealed class MemoryCardMeetStory : ICardMeetStory
{
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    public int GetStoryData(string key) => Values.TryGetValue(key, out var v) ? v : 0;
    public void SetStoryData(string key, int value) => Values[key] = value;

    public VorakScriptBlock? GetCallBlock(string label, bool showError)
    {
        var pieces = label.Split('.');
        var script = GameInfoManager.Main.GetVorakScript(pieces[0]);
        VorakScriptBlock? block = null;
        if (script != null)
            block = pieces.Length > 1 ? script.GetBlock(pieces[1]) : (script.Blocks.Length > 0 ? script.Blocks[0] : null);
        if (block == null && showError) Log.Error("call " + label + " 不存在！");
        return block;
    }

    public bool HasLine(VorakScriptBlock block, object? from) => block.Lines.Count > 0;
}

public sealed partial class GameInfoManager
{
    private static ICardMeetStory? _cardMeetStory;

    /// <summary>The story engine's side of the card meetings; set it to null to go back to the stand-in.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ICardMeetStory CardMeetStory
    {
        get => _cardMeetStory ??= new MemoryCardMeetStory();
        set => _cardMeetStory = value;
    }

    /// <summary>The meeting block of a card being dealt: its "_First" block once, else its plain block, along its fallbacks.</summary>
    public VorakScriptBlock? GetSendCommand(string key, bool isUse) => FindMeeting(key, k => k, null, isUse);

    /// <summary>The meeting block of card fromKey used on the target of key: "_First" once per pair, else plain, along the target's fallbacks.</summary>
    public VorakScriptBlock? GetCardMeetCommand(string key, string fromKey, object? from, bool isUse) =>
        FindMeeting(key, k => k + "_" + fromKey, from, isUse);

    /// <summary>Walks the target's fallbacks; at each key the "_First" block counts once, then the plain one.</summary>
    private VorakScriptBlock? FindMeeting(string key, Func<string, string> blockName, object? from, bool isUse)
    {
        var story = CardMeetStory;
        var visited = new HashSet<string>(StringComparer.Ordinal);
        while (!string.IsNullOrEmpty(key))
        {
            if (!visited.Add(key))
            {
                Log.Error("卡牌fallback循环: " + key);
                return null;
            }
            var name = blockName(key);
            var first = story.GetCallBlock("CardMeet." + name + "_First", false);
            var variable = "_cardFirst" + name;
            if (first != null && story.HasLine(first, from) && story.GetStoryData(variable) == 0)
            {
                if (isUse) story.SetStoryData(variable, 1);
                return first;
            }
            var plain = story.GetCallBlock("CardMeet." + name, false);
            if (plain != null && story.HasLine(plain, from)) return plain;
            key = GetCardInfo(key).fallback;
        }
        return null;
    }
}
