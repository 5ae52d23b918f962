/*
 * Initialized fills the icon from one script line: the label selects the command, whose usage type
 * decides whether the title becomes an event name, a card name or an amount formatted by
 * RefreshValue. The dice and text nodes are switched on or off on each call, so nothing shown for
 * an earlier line lingers.
 */
using System.Globalization;
using Config;
using Engine;
using Engine.UI;
using Game;
using Manager;
using Story;

namespace Battle.Card;

/// <summary>One icon of the action row a card shows for a script block.</summary>
public sealed class CommandObject : Component
{
    public Image diceImage = null!;
    public Image iconImage = null!;
    public Text levelText = null!;

    public string Key { get; private set; } = "";

    public void Initialized(VorakScriptLine line)
    {
        var cmd = GameInfoManager.Main.GetCommandInfo(line.Label);
        var parameters = new VorakParameters(line.Content);
        var dice = BattleHooks.Rules.GetVorakScriptLineDice(line);
        diceImage.Node.SetActive(dice > 0);
        if (dice > 0) diceImage.Sprite = ModuleAssetManager.Main.LoadIcon(string.Format(CultureInfo.InvariantCulture, "Dice{0}", dice), "Icon");
        iconImage.Sprite = ModuleAssetManager.Main.LoadIcon(cmd.key, "Icon");
        Key = cmd.key;
        var title = parameters.GetTitle().ToString();
        var value = cmd.isUseCard switch
        {
            CommandUseCardType.AddEvent => GameInfoManager.Main.GetEventInfo(title).name,
            CommandUseCardType.ParamKey => GameInfoManager.Main.GetCardInfo(title).name,
            CommandUseCardType.None => RefreshValue(cmd.key, title),
            _ => "",
        };
        // Comes after the switch, so even a hidden title has been looked up or parsed.
        if (parameters.GetBoolParameter("hideCardText", false)) value = "";
        levelText.Content = value;
        levelText.FontSize = cmd.isUseCard is CommandUseCardType.ParamKey or CommandUseCardType.AddEvent ? 21 : 26;
        levelText.Node.SetActive(value.Length > 0);
    }

    private static string RefreshValue(string key, string value)
    {
        var text = (key.StartsWith("cost", StringComparison.Ordinal) ? " -" : " ") + value + " ";
        var have = key switch
        {
            "costmoney" => BattleHooks.Battle.GetPlayerCardValue("Money"),
            "costscore" => BattleHooks.Battle.GetPlayerCardValue("Score"),
            "costdevilry" => BattleHooks.Battle.Devilry,
            _ => (int?)null,
        };
        // Only the three keys above give an amount, so only their values are parsed, and a
        // non-integer there throws. With costmoney and a value of 3, holding 2 turns the text red
        // and holding 3 leaves it plain.
        if (have is { } amount && amount < int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture))
            return "<color=#ff2020>" + text + "</color>";
        return text;
    }
}
