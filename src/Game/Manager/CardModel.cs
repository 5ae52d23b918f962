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
    public string[]? buffKeys;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture,
            "(CardModel: key: {0}, cardDict: {1}, overHeadKey: {2}, moodKey: {3}, isCardEnable: {4}, buffKeys: {5}, childCard: {6})",
            key, cardDict, overHeadKey, moodKey, isCardEnable,
            buffKeys == null || buffKeys.Length == 0 ? "null" : string.Join(",", buffKeys),
            childCard?.ToString() ?? "");
}
