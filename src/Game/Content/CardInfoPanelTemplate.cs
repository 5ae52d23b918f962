/*
 * Builds the panel's node tree in code and registers it, with its two row templates, under string
 * keys. BuildPanel creates the root, stores the parts that change in the fields of CardInfoPanel,
 * and also calls the two row builders directly to put one row of each kind inside the panel.
 * Sized, Column, Box and Label do the layout: widths are fixed by hand, while columns work out
 * heights from their content, so most heights given here are only starting values. The animator
 * controller is the one piece of state shared between panels.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Animation;
using Engine.Templates;
using Engine.UI;
using Game;

namespace Content;

/// <summary>
/// The card information panel "Panels/CardInfoPanel" and its two row templates: a dark column
/// 440 wide, hung from its top-left corner, that never takes the pointer.
/// </summary>
public static class CardInfoPanelTemplate
{
    /// <summary>
    /// Inner is Width less the 16 padding on both sides of Group1: 440 - 32 = 408. Group2 pads by
    /// only 12, which leaves 416, hence the Inner + 8 in its rows. Change the paddings and these
    /// widths together.
    /// </summary>
    public const float Width = 440, Inner = 408;
    // Solid, so the cards under the panel never show through its text.
    private static readonly Color BoxColor = new(0.08f, 0.09f, 0.13f, 1f);
    private static readonly Color Info2Color = new(0.13f, 0.12f, 0.17f, 1f);
    private static readonly Color DiceColor = new(0.95f, 0.82f, 0.45f, 1f);
    /// <summary>
    /// Built for the first panel and reused by later ones, so a change made to it at run time
    /// reaches them all.
    /// </summary>
    private static AnimatorController? _controller;

    public static void Register()
    {
        TemplateRegistry.Register("Panels/CardInfoPanel", BuildPanel);
        TemplateRegistry.Register(CardInfoPanel.CommandLineTemplate, BuildCommandLine);
        TemplateRegistry.Register(CardInfoPanel.Info2LineTemplate, BuildInfo2Line);
    }

    private static Node BuildPanel(World world)
    {
        var root = world.CreateNode("CardInfoPanel");
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot at the top-left corner, the panel's position names that corner and extra
        // height grows downwards.
        root.Pivot = new Vector2(0, 1);
        root.SizeDelta = new Vector2(Width, 200);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Column(root, 8, 0);
        var panel = root.AddComponent<CardInfoPanel>();
        panel.anim = root.AddComponent<Animator>();
        panel.anim.Controller = _controller ??= BuildController();
        // Placement in the board screen's 1920 × 1080 space, centre origin, y up.
        panel.minX = -940;
        // Half the board is 960 by 540, so the minimums of -940 and -520 stay 20 units inside the
        // left and bottom edges. The default corner at y 500 lies 40 below the top.
        panel.minY = -520;
        panel.defaultCard = new Vector2(-940, 500);
        panel.handOffsetCard = new Vector2(0, -40);
        panel.placeOffsetCard = new Vector2(95, 150);

        var group1 = Box(root, "Group1", BoxColor, 16);
        panel.titleText = Label(group1, "Title", 30, Inner);
        panel.titleText.Color = new Color(1f, 0.86f, 0.55f, 1f);
        panel.infoObject = Sized(group1, "Info", Inner, 30);
        Column(panel.infoObject, 0, 0);
        panel.infoText = Label(panel.infoObject, "Text", 24, Inner);
        panel.commandObject = Sized(group1, "Commands", Inner, 10);
        Column(panel.commandObject, 10, 0);
        panel.commandLinePrefab = BuildCommandLine(world);
        panel.commandLinePrefab.SetParent(panel.commandObject, false);

        panel.info2 = Box(root, "Group2", Info2Color, 12);
        panel.info2LinePrefab = BuildInfo2Line(world);
        panel.info2LinePrefab.SetParent(panel.info2, false);
        return root;
    }

    /// <summary>
    /// Both clips use an empty path, so they fade the CanvasGroup on the animator's own node, which
    /// BuildPanel puts on the root. A new panel enters Hide, whose curve ends at alpha 0 after 0.1
    /// seconds, so it needs Show to be played before it can be read.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("CardInfoPanel");
        var layer = c.AddLayer("Base");
        layer.AddState("Show", new AnimationClip("Show", 0.1f).AddCurve("", "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, 0, 0.1f, 1)));
        layer.AddState("Hide", new AnimationClip("Hide", 0.1f).AddCurve("", "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, 1, 0.1f, 0)));
        layer.DefaultState = "Hide";
        return c;
    }

    /// <summary>One action: a dice strip when the line rolls, then the command's icon, its text and the card it concerns.</summary>
    private static Node BuildCommandLine(World world)
    {
        // No component receives references to the parts of this row, so code that fills it has to
        // reach them through the tree. Check that code before renaming, reordering or nesting
        // these nodes differently.
        var row = world.CreateNode("CommandLine");
        row.SizeDelta = new Vector2(Inner, 60);
        Column(row, 4, 0);
        var frame = Sized(row, "Frame", Inner, 2);
        UiFactory.Image(frame, new Color(1f, 1f, 1f, 0.18f), false);
        var dice = Sized(row, "Dice", Inner, 34);
        UiFactory.Image(UiFactory.Node(dice, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(16, 0)), Color.White, false);
        // Stretched over the strip, then made 42 narrower and moved right by 21, the text spans 42
        // to 408. That clears the icon, which covers 0 to 32, by 10.
        var diceText = UiFactory.Node(dice, "Info", new Vector2(0, 0), new Vector2(1, 1), new Vector2(-42, 0), new Vector2(21, 0)).AddComponent<Text>();
        diceText.FontSize = 22;
        diceText.Alignment = TextAnchor.MiddleLeft;
        diceText.Color = DiceColor;
        Sized(row, "DiceSpace", Inner, 2);

        var infos = Sized(row, "Infos", Inner, 60);
        var line = infos.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 10;
        line.ChildControlHeight = true;
        line.ChildAlignment = TextAnchor.UpperLeft;
        UiFactory.Image(Sized(infos, "Icon", 48, 48), Color.White, false);
        // The text gets what the icon, the picture and two gaps of 10 leave: 408 - 48 - 10 - 84 -
        // 10 = 256. A new Spacing or icon size must be carried into this sum.
        Label(infos, "Info", 24, Inner - 48 - 10 - 84 - 10);
        // The height of 138 is the small card's 118 plus a strip of 20 at the bottom for its name.
        // At 84 × 118 the small card keeps nearly the 300 × 420 shape of a full one.
        var image = Sized(infos, "Image", 84, 138);
        var card = UiFactory.Node(image, "Card", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(84, 118), new Vector2(0, -59));
        UiFactory.Image(UiFactory.Centered(card, "Head", 72, 72, 0, 6), Color.White, false);
        UiFactory.Image(UiFactory.Fill(card, "Frame"), Color.White, false);
        var corner = UiFactory.Centered(card, "Corner", 30, 30, -30, 46);
        UiFactory.Image(UiFactory.Fill(corner, "Icon"), Color.White, false);
        var cornerText = UiFactory.Label(corner, "Text", "", 18);
        cornerText.Outline = true;
        var name = UiFactory.Node(image, "Name", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 20), new Vector2(0, 10));
        var nameText = name.AddComponent<Text>();
        nameText.FontSize = 16;
        nameText.Color = UiFactory.TextColor;
        nameText.Alignment = TextAnchor.MiddleCenter;
        nameText.Wrap = false;
        return row;
    }

    /// <summary>One explanation: the name (with an icon when there is one) and its text.</summary>
    private static Node BuildInfo2Line(World world)
    {
        var row = world.CreateNode("Info2Line");
        row.SizeDelta = new Vector2(Inner + 8, 60);
        var infos = Sized(row, "Infos", Inner + 8, 60);
        // This row gets no ContentSizeFitter of its own; inside Group2 its height is set by that
        // box's column, which controls its children's heights.
        row.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        Column(infos, 4, 0);
        var name = Sized(infos, "Name", Inner + 8, 36);
        var nameRow = name.AddComponent<HorizontalLayoutGroup>();
        nameRow.Spacing = 6;
        nameRow.ChildAlignment = TextAnchor.MiddleLeft;
        var icon = Sized(name, "Icon", 34, 34);
        UiFactory.Image(UiFactory.Fill(icon, "Icon"), Color.White, false);
        // The 40 taken off is the icon's 34 plus the row's spacing of 6, which leaves 376 for the
        // name.
        var nameText = Label(name, "Name", 24, Inner + 8 - 40);
        nameText.Color = new Color(1f, 0.86f, 0.55f, 1f);
        // Label makes the box 24 × 1.3 = 31.2 high; 34 matches the icon, so both sit on the same
        // middle line.
        nameText.Node.SizeDelta = new Vector2(Inner + 8 - 40, 34);
        nameText.Alignment = TextAnchor.MiddleLeft;
        Label(infos, "Info", 22, Inner + 8);
        return row;
    }

    // ----- building blocks -----

    private static Node Sized(Node parent, string name, float w, float h)
    {
        var n = parent.World.CreateNode(name, parent);
        // Sets anchors and size but no position, because the parent's layout group places the
        // node. Under a parent without such a group it would stay centred on the parent's top-left
        // corner.
        n.AnchorMin = n.AnchorMax = new Vector2(0, 1);
        n.Pivot = new Vector2(0.5f, 0.5f);
        n.SizeDelta = new Vector2(w, h);
        return n;
    }

    /// <summary>A column that takes its children's heights and fits its own height to them.</summary>
    private static VerticalLayoutGroup Column(Node node, float spacing, float padding)
    {
        // Reuses a group already on the node, so a second call changes the spacing and padding
        // instead of adding a competing layout.
        var column = node.GetComponent<VerticalLayoutGroup>() ?? node.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = new LayoutPadding(padding, padding, padding, padding);
        column.ChildControlHeight = true;
        // Only the height is fitted; the width given to Sized stays and decides where text wraps.
        node.GetOrAddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return column;
    }

    private static Node Box(Node parent, string name, Color color, float padding)
    {
        // The 40 is a starting height that the column replaces once it measures the children.
        var box = Sized(parent, name, Width, 40);
        UiFactory.Image(box, color, false);
        Column(box, 8, padding);
        return box;
    }

    private static Text Label(Node parent, string name, float size, float width)
    {
        // Allows 1.3 times the font size, about one line; a parent column stretches the box when
        // the text wraps.
        var n = Sized(parent, name, width, size * 1.3f);
        var t = n.AddComponent<Text>();
        t.FontSize = size;
        t.Color = UiFactory.TextColor;
        t.Alignment = TextAnchor.UpperLeft;
        return t;
    }
}
