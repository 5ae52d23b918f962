/*
 * Builds a repeatable scene of overlapping, tilted cards for benchmarks to draw or step. The
 * constructor puts a canvas in the given world and hangs the card nodes from it, each with a
 * picture, a name and a number, the pictures sharing one generated texture. A caller that wants
 * changing transforms calls Turn between frames. BareLoop redraws the same cards from CardNodes,
 * so the offsets, font sizes and colours set here must match the numbers written there.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Lanternfall.Bench;

/// <summary>The benchmark scene: overlapping rotated cards, each a picture with a name and a number.</summary>
public sealed class CardScene
{
    public const int Cards = 60;
    public const int Width = 1600, Height = 900;
    public static readonly Vector2 CardSize = new(180, 250);

    public CardScene(World world)
    {
        World = world;
        CardTexture = MakeCardTexture();
        var sprite = new Sprite("card", CardTexture);
        var canvasNode = world.CreateNode("Canvas");
        canvasNode.AddComponent<Canvas>().CameraName = "Main";
        canvasNode.Pivot = Vector2.Zero;
        canvasNode.SizeDelta = new Vector2(Width, Height);
        // The fixed seed gives the same layout in each run; the three Next calls per card must
        // keep their order, or positions and angles change.
        var random = new Random(7);
        for (var i = 0; i < Cards; i++)
        {
            var card = world.CreateNode("Card" + i, canvasNode);
            card.SizeDelta = CardSize;
            card.AnchoredPosition = new Vector2(random.Next(-650, 650), random.Next(-300, 300));
            card.LocalRotationZ = random.Next(-40, 40);
            card.AddComponent<Image>().Sprite = sprite;

            var name = world.CreateNode("Name", card);
            name.AnchorMin = new Vector2(0, 1);
            name.AnchorMax = Vector2.One;
            name.Pivot = new Vector2(0.5f, 1);
            name.SizeDelta = new Vector2(-20, 40);
            name.AnchoredPosition = new Vector2(0, -10);
            var nameText = name.AddComponent<Text>();
            nameText.Content = "Lantern " + i;
            nameText.FontSize = 24;
            nameText.Color = Color.Black;
            nameText.Alignment = TextAnchor.UpperCenter;

            var number = world.CreateNode("Number", card);
            number.AnchorMin = number.AnchorMax = number.Pivot = Vector2.Zero;
            number.SizeDelta = new Vector2(60, 50);
            number.AnchoredPosition = new Vector2(10, 10);
            var numberText = number.AddComponent<Text>();
            // Gives at most two digits: card 20 shows 140 % 100 = 40.
            numberText.Content = (i * 7 % 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
            numberText.FontSize = 36;
            numberText.Color = new Color(0.6f, 0.1f, 0.1f);
            numberText.Alignment = TextAnchor.LowerLeft;

            CardNodes.Add(card);
        }
    }

    public World World { get; }
    public Texture CardTexture { get; }
    public List<Node> CardNodes { get; } = new();

    /// <summary>Turns every card a little, so each frame has fresh transforms.</summary>
    public void Turn()
    {
        foreach (var card in CardNodes) card.LocalRotationZ += 0.1f;
    }

    private static Texture MakeCardTexture()
    {
        const int w = 128, h = 178;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Rows are packed four bytes to a pixel, so pixel (1, 2) starts at (2 * 128 + 1) *
                // 4 = 1028.
                var i = (y * w + x) * 4;
                var border = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
                pixels[i] = (byte)(border ? 60 : 230);
                // Inside the border y runs from 4 to 173, so green falls from 198 to 114 and the
                // cast to byte cannot wrap; blue rises from 151 to 180 across x.
                pixels[i + 1] = (byte)(border ? 40 : 200 - y / 2);
                pixels[i + 2] = (byte)(border ? 20 : 150 + x / 4);
                pixels[i + 3] = 255;
            }
        return new Texture("card", w, h, pixels: pixels);
    }
}
