using System.Globalization;
using Tools;

namespace Manager;

/// <summary>One card's save record, with the card beneath it.</summary>
[Serializable]
public sealed class CardModel
{
    public string key = "";
    public KeyNumberDict cardDict = new();
    public string overHeadKey = "";
    public string moodKey = "";
    public bool isCardEnable;
    public CardModel? childCard;
    // Null, not empty, when the card has no buffs.
    public string[]? buffKeys;

    /// <summary>A deep copy: numbers, buff keys and the whole stack beneath.</summary>
    public CardModel Clone()
    {
        var copy = CloneOne(this);
        // The stack is copied in a loop: a tall stack costs no call depth.
        for (CardModel from = this, to = copy; from.childCard != null; from = from.childCard, to = to.childCard!)
            to.childCard = CloneOne(from.childCard);
        return copy;
    }

    private static CardModel CloneOne(CardModel m) => new()
    {
        key = m.key,
        cardDict = m.cardDict?.Clone()!,
        overHeadKey = m.overHeadKey,
        moodKey = m.moodKey,
        isCardEnable = m.isCardEnable,
        buffKeys = (string[]?)m.buffKeys?.Clone(),
    };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture,
            "(CardModel: key: {0}, cardDict: {1}, overHeadKey: {2}, moodKey: {3}, isCardEnable: {4}, buffKeys: {5}, childCard: {6})",
            key, cardDict, overHeadKey, moodKey, isCardEnable,
            buffKeys == null || buffKeys.Length == 0 ? "null" : string.Join(",", buffKeys),
            childCard?.ToString() ?? "");

    internal static CardModel?[]? CloneAll(CardModel?[]? cards) =>
        cards == null ? null : Array.ConvertAll(cards, c => c?.Clone());

    /// <summary>Texts of a list of cards joined by line feeds, an empty slot reading "null".</summary>
    internal static string JoinTexts<T>(T?[]? items) where T : class =>
        items == null ? "" : string.Join("\n", items.Select(i => i?.ToString() ?? "null"));
}

/// <summary>One board: task stack, deck, the five place slots and the two side slots.</summary>
[Serializable]
public sealed class CardControllerModel
{
    // Bottom first.
    public CardModel?[]? taskCards = [];
    // The face-down deck, bottom first.
    public CardModel?[]? placeCardBase = [];
    // Five slots, null for an empty one.
    public CardModel?[]? placeCards = [];
    // Two slots, null for an empty one.
    public CardModel?[]? playerSideCards = [];

    public CardControllerModel Clone() => new()
    {
        taskCards = CardModel.CloneAll(taskCards),
        placeCardBase = CardModel.CloneAll(placeCardBase),
        placeCards = CardModel.CloneAll(placeCards),
        playerSideCards = CardModel.CloneAll(playerSideCards),
    };

    public override string ToString() =>
        "CardControllerModel: \ntaskCards: " + CardModel.JoinTexts(taskCards)
        + ", \nplaceCardBase: " + CardModel.JoinTexts(placeCardBase)
        + ", \nplaceCards: " + CardModel.JoinTexts(placeCards)
        + ", \nplayerSideCards: " + (playerSideCards == null ? "null" : CardModel.JoinTexts(playerSideCards));
}

/// <summary>The whole table: the shared hand and centre card, and both boards.</summary>
[Serializable]
public sealed class CardManagerModel
{
    public CardModel?[]? handCards = [];
    // One element, the centre card with its stack; an older three-element form keeps it in the middle.
    public CardModel?[]? playerCards = [];
    public CardControllerModel?[]? cardControllerModels = [];
    public int cardControlIndex;

    /// <summary>The centre player card: the middle of a three-element array, else the first, or null.</summary>
    public CardModel? CenterCard =>
        playerCards == null || playerCards.Length == 0 ? null
        : playerCards.Length == 3 ? playerCards[1] : playerCards[0];

    public CardManagerModel Clone() => new()
    {
        handCards = CardModel.CloneAll(handCards),
        playerCards = CardModel.CloneAll(playerCards),
        cardControllerModels = cardControllerModels == null ? null : Array.ConvertAll(cardControllerModels, c => c?.Clone()),
        cardControlIndex = cardControlIndex,
    };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture,
            "CardManagerModel: \nhandCards: {0}, \nplayerCard(center): {1}, \ncardControllerModels: {2}, \ncardControlIndex: {3}",
            CardModel.JoinTexts(handCards), CenterCard?.ToString() ?? "null",
            CardModel.JoinTexts(cardControllerModels), cardControlIndex);
}

/// <summary>One running board event.</summary>
[Serializable]
public sealed class EventModel
{
    public string key = "";
    public int time;
    public bool isSuper;

    public EventModel Clone() => new() { key = key, time = time, isSuper = isSuper };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(EventModel: key: {0}, time: {1}, isSuper: {2})", key, time, isSuper);
}

/// <summary>One save slot: the table, the events, the story variables and what the slot screen shows.</summary>
[Serializable]
public sealed class BattleModel
{
    // 0 is the autosave slot.
    public int saveId;
    public string lastKey = "";
    public CardManagerModel? cardManagerModel = new();
    public EventModel?[]? events = [];
    public KeyNumberDict storyData = new();
    public int money;
    public int score;
    public int devilry;
    public string bgmKey = "";
    public float bgmValue;
    public string[]? sfxKeys = [];
    // The looped sounds' own volumes, index for index with sfxKeys.
    public float[]? sfxValues = [];
    // The slot's thumbnail, a PNG picture.
    public byte[]? bytes = [];
    public string[]? redPoints = [];
    public float time;

    /// <summary>A deep copy: every nested record, dictionary and array is new.</summary>
    public BattleModel Clone() => new()
    {
        saveId = saveId,
        lastKey = lastKey,
        cardManagerModel = cardManagerModel?.Clone(),
        events = events == null ? null : Array.ConvertAll(events, e => e?.Clone()),
        storyData = storyData?.Clone()!,
        money = money,
        score = score,
        devilry = devilry,
        bgmKey = bgmKey,
        bgmValue = bgmValue,
        sfxKeys = (string[]?)sfxKeys?.Clone(),
        sfxValues = (float[]?)sfxValues?.Clone(),
        bytes = (byte[]?)bytes?.Clone(),
        redPoints = (string[]?)redPoints?.Clone(),
        time = time,
    };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture,
            "BattleModel: saveId={0}, lastKey={1}, \ncardManagerModel={2}, \nmoney={3}, score={4}, \nevents={5}, \nstoryData={6}, \nbgmKey={7}, bgmValue={8}",
            saveId, lastKey, cardManagerModel, money, score, CardModel.JoinTexts(events), storyData, bgmKey, bgmValue);
}

/// <summary>The root of the save file: the slots and the unlock counters.</summary>
[Serializable]
public sealed class GameSaveData
{
    public KeyNumberDict unlockDict = new();
    // One per slot id, in the order each slot was first saved.
    public BattleModel?[]? battleModels = [];

    public GameSaveData Clone() => new()
    {
        unlockDict = unlockDict?.Clone()!,
        battleModels = battleModels == null ? null : Array.ConvertAll(battleModels, b => b?.Clone()),
    };
}
