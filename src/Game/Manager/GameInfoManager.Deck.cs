using System.Globalization;
using System.Text.RegularExpressions;
using Config;
using Engine;

namespace Manager;

public sealed partial class GameInfoManager
{
    /// <summary>The card keys of a deck composition spread over the steps of a level, one list per step.</summary>
    public List<List<string>> GetCardKeys(string key)
    {
        if (!_cardBaseInfoDicts.TryGetValue(key, out var composition))
            throw new KeyNotFoundException("不存在该key: " + key + " 的CardBaseInfo！");

        var groups = composition.cardGroupInfos;
        var highest = -1;
        foreach (var group in groups)
        {
            if (group.initSteps.Length == 0)
                throw new InvalidDataException("CardBaseInfo " + key + ": 卡组 " + group.key + " 的initSteps为空");
            foreach (var step in group.initSteps)
            {
                if (step < 0) throw new InvalidDataException("CardBaseInfo " + key + ": 卡组 " + group.key + " 的initSteps含负数 " + step);
                highest = Math.Max(highest, step);
            }
        }
        var stepCount = highest + 1;
        var result = new List<List<string>>(stepCount);
        for (var i = 0; i < stepCount; i++) result.Add(new List<string>());

        // Groups whose initSteps have the same length share their counters for the whole call.
        var counters = new int[stepCount + 1][];
        for (var length = 1; length <= stepCount; length++) counters[length] = new int[length];

        var random = World.Current.Random;
        foreach (var group in groups)
        {
            var length = group.initSteps.Length;
            if (length > stepCount)
                throw new InvalidDataException("CardBaseInfo " + key + ": 卡组 " + group.key + " 的initSteps长度超过步数 " + stepCount);
            var counter = counters[length];
            for (var copy = 0; copy < group.number; copy++)
            {
                var index = 0;
                if (length > 1)
                {
                    var most = 0;
                    for (var j = 1; j < length; j++)
                        if (counter[j] > counter[most]) most = j;
                    do index = random.Next(0, length);
                    while (index == most);
                }
                counter[index]++;
                result[group.initSteps[index]].Add(group.key);
            }
        }
        return result;
    }

    /// <summary>Builds the rest table: pair rows in order, single-key rows with an integer value by key.</summary>
    public void LoadRest(RestInfo[] rows)
    {
        _restInfoLists = new List<RestInfo>();
        _restValueDicts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (!string.IsNullOrEmpty(row.key2))
                _restInfoLists.Add(row.Clone());
            else if (int.TryParse(row.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                _restValueDicts[row.key1 ?? ""] = number;
        }
    }

    /// <summary>The value of the first pair row of the two keys, in either order; empty when there is none.</summary>
    public string GetRestResult(string key1, string key2)
    {
        foreach (var row in _restInfoLists)
            if ((row.key1 == key1 && row.key2 == key2) || (row.key1 == key2 && row.key2 == key1))
                return row.value;
        return "";
    }

    /// <summary>Partner key → value of the pair rows that name the key (only shown rows unless all).</summary>
    public Dictionary<string, string> GetRestData(string key1, bool all)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in _restInfoLists)
        {
            if (!row.show && !all) continue;
            if (row.key1 == key1) result[row.key2] = row.value;
            else if (row.key2 == key1) result[row.key1] = row.value;
        }
        return result;
    }

    public int GetRestNumber(string key)
    {
        if (_restValueDicts.TryGetValue(key, out var number)) return number;
        throw new KeyNotFoundException("不存在该key: " + key + " 的RestInfo！");
    }

    private static readonly Regex LabelTag = new(@"\[([^\[\]\r\n]*)\]", RegexOptions.CultureInvariant);

    /// <summary>
    /// Replaces the inline tags of story text; [skipInput] sets jump. An unknown card or buff key
    /// is an error, raised to the caller.
    /// </summary>
    public string ReadLabel(string label, ref bool jump)
    {
        if (string.IsNullOrEmpty(label)) return label;
        var skip = false;
        var result = LabelTag.Replace(label, match =>
        {
            var content = match.Groups[1].Value;
            var parts = content.Split(':');
            if (parts.Length == 2)
            {
                var kind = parts[0].Trim();
                var key = parts[1].Trim();
                if (kind == "Card")
                {
                    var card = GetCardInfo(key);
                    if (!_cardInfoDic.ContainsKey(key)) throw new KeyNotFoundException("ReadLabel: 不存在该key: " + key + " 的CardInfo！");
                    return card.name;
                }
                if (kind == "Buff")
                {
                    var buff = GetCardBuffInfo(key);
                    if (!_cardBuffInfoDicts.ContainsKey(key)) throw new KeyNotFoundException("ReadLabel: 不存在该key: " + key + " 的CardBuffInfo！");
                    return buff.name;
                }
                return content;
            }
            if (content == "br") return "\n";
            if (content == "skipInput")
            {
                skip = true;
                return "";
            }
            return match.Value;
        });
        if (skip) jump = true;
        return result;
    }
}
