using System.Globalization;
using System.Reflection;
using Manager;

namespace Story;

/// <summary>
/// The condition language: "||" over "&amp;&amp;", no parentheses, no trimming; a term is a comparison
/// (">", "&lt;", "==", "!=") of integer expressions over story variables, or a named predicate with an
/// optional "!" and text arguments, asked about one card.
/// </summary>
public static class StoryBoolFunctionUtil
{
    private const string SplitError = "If 语句中 提取变量名和表达式主体失败。确保表达式的表述正确";
    private static readonly string[] Comparisons = { ">", "<", "==", "!=" };
    private static readonly string[] RaceNames = { "City", "Forest", "Tower", "Base", "Other", "Nightmare", "Fear", "Lab" };

    // Built in advance: every public static predicate of this class, by exact name.
    private static readonly Dictionary<string, MethodInfo> CachedFuncs = typeof(StoryBoolFunctionUtil)
        .GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(IsPredicate)
        .ToDictionary(m => m.Name, StringComparer.Ordinal);

    /// <summary>The names a script may call as predicates.</summary>
    public static IReadOnlyCollection<string> KnownPredicates => CachedFuncs.Keys;

    private static bool IsPredicate(MethodInfo m)
    {
        if (m.ReturnType != typeof(bool)) return false;
        var ps = m.GetParameters();
        return ps.Length >= 1 && ps[0].ParameterType == typeof(IConditionCard)
            && ps.Skip(1).All(p => p.ParameterType == typeof(string));
    }

    /// <summary>The value of a condition asked about the card; an empty or absent condition holds.</summary>
    public static bool GetIfExpressionValue(string? expression, IConditionCard? card) =>
        GetIfExpressionValue(expression, new List<object?> { card });

    /// <summary>
    /// The value of a condition; the first parameter is the card it is asked about. Every term is
    /// evaluated; a term that cannot be evaluated ends the evaluation with the parts finished so far.
    /// </summary>
    public static bool GetIfExpressionValue(string? expression, IList<object?> parameters)
    {
        if (string.IsNullOrEmpty(expression)) return true;
        ArgumentNullException.ThrowIfNull(parameters);
        var result = false;
        try
        {
            foreach (var part in expression.Split("||"))
            {
                var partValue = true;
                foreach (var term in part.Split("&&"))
                    partValue &= GetExpressionValue(term, parameters);
                result |= partValue;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Expression:{0}\n{1}", expression, e));
        }
        return result;
    }

    internal static bool GetExpressionValue(string singleExpression, IList<object?> parameters)
    {
        foreach (var op in Comparisons)
        {
            if (!singleExpression.Contains(op, StringComparison.Ordinal)) continue;
            var pieces = singleExpression.Split(op);
            if (pieces.Any(string.IsNullOrWhiteSpace))
            {
                Engine.Log.Error(SplitError);
                return false;
            }
            var story = StoryManager.Main;
            var left = story.Calculate(pieces[0]);
            var right = story.Calculate(pieces[1]);
            return op switch
            {
                ">" => left > right,
                "<" => left < right,
                "==" => left == right,
                _ => left != right,
            };
        }
        return RunFunctionByScript(singleExpression, parameters);
    }

    internal static bool RunFunctionByScript(string content, IList<object?> parameters)
    {
        if (content.Length == 0) throw new FormatException("Empty term in a condition.");
        var negate = content[0] == '!';
        if (negate) content = content.Substring(1);
        var open = content.IndexOf('(');
        if (open < 0) return RunFunctionByName(content, parameters) != negate;

        var name = content.Substring(0, open);
        var args = new List<object?>(parameters);
        args.AddRange(content.Substring(open + 1).Trim('(', ')').Split(',', StringSplitOptions.RemoveEmptyEntries));
        bool value;
        try
        {
            value = RunFunctionByName(name, args);
        }
        catch (Exception)
        {
            // A failing call with arguments is false, negated or not.
            return false;
        }
        return value != negate;
    }

    internal static bool RunFunctionByName(string methodName, IList<object?> parameters)
    {
        if (!CachedFuncs.TryGetValue(methodName, out var method))
        {
            Engine.Log.Error("方法 " + methodName + " 未定义");
            return false;
        }
        var count = method.GetParameters().Length;
        if (parameters.Count != count)
            throw new TargetParameterCountException(string.Format(CultureInfo.InvariantCulture,
                "{0} takes {1} arguments, {2} given.", methodName, count, parameters.Count));
        return (bool)method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, parameters.ToArray(), CultureInfo.InvariantCulture)!;
    }

    private static StoryManager Variables => StoryManager.Main;
    private static IConditionBoard Board => StoryHooks.Board;

    private static IConditionCard? Present(IConditionCard? card) => card is { IsDestroyed: false } ? card : null;

    private static IConditionCard Need(IConditionCard? card) =>
        Present(card) ?? throw new InvalidOperationException("The condition needs a card and has none.");

    private static int Number(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static bool Holds(IConditionCard? card, string key) => Present(card) is { } c && c.Key == key;

    private static IEnumerable<IConditionCard?> FirstPlaces()
    {
        var count = Board.HasEvent("CarRun") ? 5 : 3;
        var places = Board.PlaceCards;
        for (var i = 0; i < count; i++) yield return i < places.Count ? places[i] : null;
    }

    private static IConditionCard? PlayerSlot(int index)
    {
        var slots = Board.PlayerSlotCards;
        return index >= 0 && index < slots.Count ? slots[index] : null;
    }

    // The predicates. Each takes the card first, then its text arguments.

    public static bool IsSafe(IConditionCard? cardObject)
    {
        if (Present(cardObject) is { } card) Variables.SetStoryData("_isSafe", card.IsSafe ? 1 : 0);
        return Variables.GetStoryData("_isSafe") == 1;
    }

    public static bool IsOnly(IConditionCard? cardObject)
    {
        if (Present(cardObject) is { } card) Variables.SetStoryData("_isOnly", card.UseOnly ? 1 : 0);
        return Variables.GetStoryData("_isOnly") == 0;
    }

    public static bool IsFire(IConditionCard? cardObject) => Need(cardObject).HasCardBuff("Fire");

    public static bool NotSuper(IConditionCard? cardObject) => !Need(cardObject).HasCardBuff("Super");

    public static bool True(IConditionCard? cardObject) => true;

    public static bool False(IConditionCard? cardObject) => false;

    public static bool HasMoney(IConditionCard? cardObject, string level) =>
        Board.GetPlayerCardValue("Money") >= Number(level);

    public static bool HasScore(IConditionCard? cardObject, string level) =>
        Board.GetPlayerCardValue("Score") >= Number(level);

    public static bool HasDevilry(IConditionCard? cardObject, string level) =>
        Variables.GetStoryData("_devilry") >= Number(level);

    public static bool HasPower(IConditionCard? cardObject, string level) =>
        Need(Board.PlayerCard).Power >= Number(level);

    // No centre card carries no buff: the term is false, not a failed condition.
    public static bool HasPlayerBuff(IConditionCard? cardObject, string name) =>
        Present(Board.PlayerCard) is { } player && player.HasCardBuff(name);

    public static bool IsPlayerHasBuff(IConditionCard? cardObject, string key) =>
        Present(Board.PlayerCard) is { } player && player.HasCardBuff(key);

    public static bool HasProp(IConditionCard? cardObject, string name) =>
        Board.HandCards.Any(c => Holds(c, name)) || Board.PlayerSlotCards.Any(c => Holds(c, name));

    public static bool HasBuff(IConditionCard? cardObject, string name) => Need(cardObject).HasCardBuff(name);

    public static bool HasPlace(IConditionCard? cardObject, string name) =>
        Board.PlaceCards.Take(5).Any(c => Holds(c, name));

    public static bool HasPlaceCard(IConditionCard? cardObject, string key) =>
        Board.PlaceCards.Take(5).Any(c => Holds(c, key))
        || Board.DeckCards.Any(c => Holds(c, key))
        || Board.TaskCards.Any(c => Holds(c, key));

    public static bool IsEqual(IConditionCard? cardObject, string key, string value) =>
        Variables.GetStoryData(key) == Number(value);

    public static bool IsLive(IConditionCard? cardObject) =>
        Present(cardObject) is { } card && (!card.EnablePower || card.Power > 0);

    public static bool MapRace(IConditionCard? cardObject, string level)
    {
        var race = Array.IndexOf(RaceNames, level);
        if (race < 0 && !int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out race)) race = 0;
        return Variables.GetStoryData("_mapRace") == race;
    }

    public static bool IsAllStopPlace(IConditionCard? cardObject) => FirstPlaces().All(c => Holds(c, "StopPlace"));

    public static bool IsLight(IConditionCard? cardObject) =>
        FirstPlaces().All(c => Present(c) is { IsFear: false });

    public static bool IsAimTelescope(IConditionCard? cardObject)
    {
        var beside = Board.GetCardIndex(Present(cardObject)) switch { 2 => 1, 1 => 2, _ => 0 };
        return Holds(PlayerSlot(beside), "Telescope") && !HasPlaceCard(cardObject, "ObsidianBuilding");
    }

    public static bool TaskOk(IConditionCard? cardObject, string key, string value) =>
        Variables.GetStoryData(TaskStepVariable(key, value)) == 2;

    public static bool InTask(IConditionCard? cardObject, string key, string value) =>
        Variables.GetStoryData(TaskStepVariable(key, value)) == 1;

    public static bool TaskComplete(IConditionCard? cardObject, string key) =>
        Variables.GetStoryData("_Task_" + key) == 2;

    public static bool HasEvent(IConditionCard? cardObject, string key) => Board.HasEvent(key);

    public static bool HasMeili(IConditionCard? cardObject) => TaskOk(cardObject, "Main1", "3");

    public static bool DiceWin(IConditionCard? cardObject) => Variables.GetStoryData("Dice") == 1;

    public static bool IsTest(IConditionCard? cardObject) => false;

    public static bool CanComposition(IConditionCard? cardObject) =>
        Present(PlayerSlot(0)) is { } left && Present(PlayerSlot(2)) is { } right
        && Board.HasRestResult(left.Key, right.Key);

    private static string TaskStepVariable(string key, string step) =>
        string.Format(CultureInfo.InvariantCulture, "_Task_{0}_{1}", key, Number(step));
}
