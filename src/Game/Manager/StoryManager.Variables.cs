using System.Globalization;
using System.Text.RegularExpressions;
using Story;
using Tools;

namespace Manager;

// Story variables, integer expressions and red points; the run loop lives in another part.
public partial class StoryManager : Singleton<StoryManager>
{
    private static readonly Regex IdentifierPattern = new("[a-zA-Z_][a-zA-Z0-9_]*", RegexOptions.CultureInvariant);

    private KeyNumberDict _storyDataDict = new();
    private List<string> _redPoints = new();

    /// <summary>The red-point list itself, in the order added.</summary>
    public List<string> RedPoints => _redPoints;

    /// <summary>The variable's value; 0 when never set (reading does not create it).</summary>
    public int GetStoryData(string key) => _storyDataDict[key];

    public void SetStoryData(string key, int value) => _storyDataDict[key] = value;

    /// <summary>The live table, not a copy.</summary>
    public KeyNumberDict GetStoryDictData() => _storyDataDict;

    public void SetStoryDictData(KeyNumberDict keyNumberDict)
    {
        ArgumentNullException.ThrowIfNull(keyNumberDict);
        _storyDataDict = keyNumberDict;
    }

    /// <summary>
    /// Every identifier is replaced by its variable's decimal value, then the text is evaluated,
    /// so "2e3" reads as 2 followed by the digits of e3.
    /// </summary>
    /// <exception cref="FormatException">Not a valid expression after substitution (an empty text included).</exception>
    /// <exception cref="DivideByZeroException">A division or remainder by zero.</exception>
    /// <exception cref="OverflowException">A value outside the 32-bit range.</exception>
    public int Calculate(string expression)
    {
        ArgumentNullException.ThrowIfNull(expression);
        var text = IdentifierPattern.Replace(expression,
            m => GetStoryData(m.Value).ToString(CultureInfo.InvariantCulture));
        return IntExpression.Evaluate(text, GetStoryData);
    }

    public void AddRedPoint(string key)
    {
        if (_redPoints.Contains(key)) return;
        _redPoints.Add(key);
        StoryHooks.SetTaskRedPointActive(true);
    }

    public void RemoveRedPoint(string key)
    {
        _redPoints.Remove(key);
        if (_redPoints.Count == 0) StoryHooks.SetTaskRedPointActive(false);
    }

    public void SetRedPointData(string[]? redPoints)
    {
        _redPoints = redPoints == null ? new List<string>() : new List<string>(redPoints);
        StoryHooks.SetTaskRedPointActive(_redPoints.Count > 0);
    }

    /// <summary>A copy of the list, in order.</summary>
    public string[] GetRedPointData() => _redPoints.ToArray();
}
