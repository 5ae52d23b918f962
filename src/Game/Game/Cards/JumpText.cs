using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The floating number that rises from a card when it is hit or healed.</summary>
public sealed class JumpText : Component
{
    public Text tmpText = null!;
    public Image backImg = null!;
    public Sprite?[] backSprites = Array.Empty<Sprite?>();
    public object?[] backMaterials = Array.Empty<object?>();

    /// <summary>Sprite 0 for a plain hit, 1 for a guarded hit, 2 for a recovery; damage arrives negative.</summary>
    public void SetSpriteAndValue(int spriteId, int value)
    {
        if (spriteId >= 0 && spriteId < backSprites.Length) backImg.Sprite = backSprites[spriteId];
        if (spriteId >= 0 && spriteId < backMaterials.Length) tmpText.Material = backMaterials[spriteId];
        tmpText.Content = value <= 0
            ? value.ToString(CultureInfo.InvariantCulture)
            : "+" + value.ToString(CultureInfo.InvariantCulture);
    }
}
