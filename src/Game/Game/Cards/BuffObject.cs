/*
 * Ties one buff of a card to its two images and to the logic object made for its key. Initialized
 * fills the badge from the buff's table entry and then starts the logic, which reaches the badge
 * through the reference it is given.
 */
using Config;
using Engine;
using Engine.UI;
using Game.Buff;
using Manager;

namespace Game;

/// <summary>The badge of one buff; it also creates the buff's logic from the buff key.</summary>
public sealed class BuffObject : Component
{
    public Image backImage = null!;
    public Image iconImage = null!;
    private CardObject? _cardObject;
    private CardBuffBase? _buff;

    public string Key { get; set; } = "";
    public string Info { get; set; } = "";
    public new string Name => Node.Name;
    public CardObject? Card => _cardObject;
    public CardBuffBase? Buff => _buff;
    public Sprite? Icon => iconImage.Sprite;

    public void Initialized(CardObject? card, CardBuffInfo info)
    {
        _cardObject = card;
        iconImage.Sprite = ModuleAssetManager.Main.LoadIcon(info.key, "Icon");
        Key = info.key;
        Node.Name = info.name;
        Info = info.info;
        // Null when the registry gives no logic for the key; the badge then shows its icon and
        // text alone.
        _buff = BuffRegistry.CreateCardBuff(info.key);
        // Runs last, so the logic finds the card, icon, key, name and info already set.
        _buff?.Initialized(this);
    }

    /// <summary>
    /// Changes the back image only; Icon reads the other image and keeps its sprite.
    /// </summary>
    public void SetIcon(Sprite sprite) => backImage.Sprite = sprite;
}
