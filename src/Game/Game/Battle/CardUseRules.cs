/*
 * Answers the card board's rule questions by passing each one straight to LevelCardStatusUtil, so
 * one object can serve as both ICardStatusRules and ICardPlayRules. It keeps no state, so
 * instances are interchangeable and a rule is changed in the static methods.
 */
using Story;

namespace Game;

/// <summary>The card-use rules as the card board asks for them.</summary>
public sealed class CardUseRules : ICardStatusRules, ICardPlayRules
{
    public bool IsCondition(CardObject card, VorakScriptBlock block) => LevelCardStatusUtil.IsCondition(card, block);
    public VorakScriptLine[] GetActionLines(CardObject? card, VorakScriptBlock block) => LevelCardStatusUtil.GetActionLines(card, block);
    public int GetVorakScriptLineDice(VorakScriptLine line) => LevelCardStatusUtil.GetVorakScriptLineDice(line);
    public VorakScriptLine? IsVorakScriptLineActive(VorakScriptLine line, CardObject? card) => LevelCardStatusUtil.IsVorakScriptLineActive(line, card);
    public string GetCornerSprite(string key) => LevelCardStatusUtil.GetCornerSprite(key);
    public VorakScriptBlock? GetCardLines(string cardKey, string label) => LevelCardStatusUtil.GetCardLines(cardKey, label);
}
