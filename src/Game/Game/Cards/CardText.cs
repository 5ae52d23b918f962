/*
 * Shows a number on a card with a colour, and animates the badge when it appears, disappears or
 * changes value. SetValueAndEnable is the way in: it works out visibility, writes the text and
 * picks at most one animation, using the last value and visibility it remembered. Clear makes the
 * next value count as the first again.
 */
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;
using Manager;

namespace Game;

/// <summary>A number badge of a card: its colour and its show, hide and change states.</summary>
public sealed class CardText : Component
{
    public Animator anim = null!;
    public Image icon = null!;
    public Text? text;
    public CardTextEnable cardTextEnable;
    public bool lastEnable;
    public int lastValue;
    /// <summary>
    /// False until the first value arrives and again after Clear; while false, the remembered value
    /// and visibility are not compared.
    /// </summary>
    public bool init;

    /// <summary>
    /// Indexed by the number of CardTextColor, so the order here must match that enum.
    /// </summary>
    private static readonly string[] ColorTags =
        { "<color=#ffffff>", "<color=#15f807>", "<color=#ff2020>", "<color=#7Bfff1>", "<color=#ffe768>", "<color=#E200FF>" };

    /// <summary>Whether the badge is meant to be seen now (its last show or hide).</summary>
    public bool IsShown => lastEnable;

    public void SetIcon(string key) => icon.Sprite = ModuleAssetManager.Main.LoadIcon(key, "Icon");

    public void SetValueAndEnable(int value, CardTextShowType showType, CardTextColor color, CardTextAnim cardTextAnim)
    {
        var visible = showType switch
        {
            CardTextShowType.Normal => true,
            CardTextShowType.HideWhenLessOne => value >= 1,
            CardTextShowType.HideWhenEqualOne => value != 1,
            _ => false,
        };
        // Must run before init is set below, because it treats the first value differently.
        var changed = SetEnabled(visible);
        var same = value == lastValue && init;
        lastValue = value;
        init = true;
        SetHeadText(value, color);
        // Showing or hiding has its own animation, which a change animation would override on the
        // same layer. A first 3 only appears, a second 3 does nothing, and a following 5 plays the
        // change.
        if (!changed && !same) SetAnim(cardTextAnim);
    }

    private bool SetEnabled(bool enable)
    {
        // The first value snaps to its state without a fade, and reports a change even when the
        // badge stays hidden.
        if (!init)
        {
            lastEnable = enable;
            anim.Play(enable ? "Default" : "DefaultHide", 0);
            return true;
        }
        if (enable == lastEnable) return false;
        lastEnable = enable;
        var (show, hide) = cardTextEnable switch
        {
            CardTextEnable.None => ("Default", "DefaultHide"),
            CardTextEnable.Armor => ("ArmorShow", "ArmorHide"),
            CardTextEnable.Scale => ("CardShow", "CardHide"),
            _ => throw new ArgumentOutOfRangeException(nameof(cardTextEnable), cardTextEnable, null),
        };
        // Only the Scale style switches the text node itself; the others leave hiding to the
        // animation.
        if (cardTextEnable == CardTextEnable.Scale) text?.Node.SetActive(enable);
        anim.CrossFadeInFixedTime(enable ? show : hide, 0.05f, 0);
        return true;
    }

    private void SetHeadText(int value, CardTextColor color)
    {
        // A badge may have no text, in which case only its animation follows the value.
        if (text == null) return;
        if ((int)color < 0 || (int)color >= ColorTags.Length)
            throw new ArgumentOutOfRangeException("cardTextColor", color, null);
        text.Content = ColorTags[(int)color] + value.ToString(CultureInfo.InvariantCulture) + "</color>";
        // Three digits close up to fit the badge.
        text.CharacterSpacing = value >= 100 ? -5 : 0;
    }

    private void SetAnim(CardTextAnim cardTextAnim)
    {
        var state = cardTextAnim switch
        {
            CardTextAnim.None => "Default",
            CardTextAnim.Buff => "Buff",
            CardTextAnim.Change => "Change",
            _ => throw new ArgumentOutOfRangeException(nameof(cardTextAnim), cardTextAnim, null),
        };
        anim.CrossFadeInFixedTime(state, 0.05f, 0);
    }

    /// <summary>
    /// Compares with the starting value: 5 against 3 is Over, 2 against 3 is Less, equal is Normal.
    /// </summary>
    public static CardTextColor ValueToColor(int now, int start) =>
        now > start ? CardTextColor.Over : now < start ? CardTextColor.Less : CardTextColor.Normal;

    public void Clear()
    {
        init = false;
        anim.Play("DefaultHide", 0);
    }
}
