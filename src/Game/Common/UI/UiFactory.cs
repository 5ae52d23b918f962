using System.Numerics;
using Engine;
using Engine.UI;

namespace Common.UI;

/// <summary>Builders for the interface templates made in code.</summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.13f, 0.94f);
    public static readonly Color ButtonColor = new(0.22f, 0.25f, 0.34f, 1f);
    public static readonly Color ChosenColor = new(0.55f, 0.42f, 0.2f, 1f);
    public static readonly Color TextColor = new(0.94f, 0.92f, 0.86f, 1f);

    public static Node Node(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var n = parent.World.CreateNode(name, parent);
        n.AnchorMin = anchorMin;
        n.AnchorMax = anchorMax;
        n.SizeDelta = size;
        n.AnchoredPosition = position;
        return n;
    }

    /// <summary>A node that fills its parent.</summary>
    public static Node Fill(Node parent, string name)
    {
        var n = parent.World.CreateNode(name, parent);
        n.Stretch();
        return n;
    }

    public static Node Centered(Node parent, string name, float w, float h, float x = 0, float y = 0) =>
        Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(x, y));

    public static Image Image(Node node, Color color, bool raycast = true)
    {
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(Node parent, string name, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var n = Fill(parent, name);
        var t = n.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Color = TextColor;
        t.Alignment = alignment;
        return t;
    }

    public static Button Button(Node parent, string name, string text, float w, float h, float x, float y)
    {
        var n = Centered(parent, name, w, h, x, y);
        Image(n, ButtonColor);
        // Every interface button shrinks while pressed and clicks audibly.
        var b = n.AddComponent<Tools.ScaleButton>();
        Label(n, "Text", text, 26);
        return b;
    }

    /// <summary>A button whose text follows a text key in the current language.</summary>
    public static Button LocalizedButton(Node parent, string name, string key, float w, float h, float x, float y)
    {
        var b = Button(parent, name, "", w, h, x, y);
        Localize(ButtonText(b)!, key);
        return b;
    }

    /// <summary>The text follows the key in the current language; set after it is enabled, so it is shown at once.</summary>
    public static void Localize(Text text, string key)
    {
        var localization = text.Node.AddComponent<Tools.LocalizationText>();
        localization.key = key;
        localization.Refresh();
    }

    /// <summary>The text of a button made by <see cref="Button"/>.</summary>
    public static Text? ButtonText(Button button) => button.Node.Find("Text")?.GetComponent<Text>();
}
