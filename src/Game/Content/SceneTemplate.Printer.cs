/*
 * Builds the node trees for the story's text: the printer panel, the history dialog, the tips and
 * the templates for their single lines. BuildPrinter creates the panel and passes it to one helper
 * per text area, and each helper stores its nodes, labels and animators in the panel's fields.
 * Small shared helpers make the labels, buttons, red dots and rounded boxes. Most text areas start
 * at alpha 0 and are shown by playing states of controllers that are built once and shared. Those
 * controllers find their targets by node path, so node names and the place of each CanvasGroup
 * matter.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Animation;
using Engine.UI;
using Story;
using Tools;

namespace Content;

// The story's presentation: the printer panel, the history, the tips and their line templates.
// Dark translucent boxes with light text, 28–32 units in the 1920×1080 reference canvas.
public static partial class SceneTemplate
{
    private static readonly Color BoxColor = new(0.03f, 0.04f, 0.07f, 0.86f);
    private static readonly Color BubbleColor = new(0.05f, 0.06f, 0.1f, 0.93f);
    private static readonly Color NameColor = new(0.96f, 0.8f, 0.45f, 1f);
    private static readonly Color RedDotColor = new(0.9f, 0.15f, 0.15f, 1f);
    private const float LineFontSize = 30;

    /// <summary>
    /// The order of creation is also the order of siblings: the click area comes first in Content
    /// and so lies behind the text boxes, while the buttons and the task line come after Content.
    /// </summary>
    private static void BuildPrinter(Node top)
    {
        var n = PanelNode(top, "PrinterMainPanel");
        var p = n.AddComponent<PrinterMainPanel>();

        p.content = UiFactory.Fill(n, "Content");
        p.contentCg = p.content.AddComponent<CanvasGroup>();
        UiFactory.Image(UiFactory.Fill(p.content, "ClickArea"), new Color(0, 0, 0, 0));
        BuildTextLog(p);
        BuildCenterText(p);
        var bubbles = UiFactory.Fill(p.content, "Bubbles");
        BuildCardBubble(p, bubbles);
        BuildCenterBubble(p, bubbles);
        BuildBottomPrinter(p);
        BuildDialogueBox(p);

        p.topContent = UiFactory.Fill(n, "TopContent");

        var ui = UiFactory.Fill(n, "UI");
        // PanelUiController sits on the panel's own node and reaches this group through the path
        // "UI", so this node must keep that name and stay a direct child of the panel.
        ui.AddComponent<CanvasGroup>().Alpha = 0;
        ui.AddComponent<SafeArea>(); // the top buttons stay clear of a notch
        var anim = n.AddComponent<Animator>();
        anim.Controller = PanelUiController;
        // The row runs leftward from the top right corner in steps of 170: buttons 160 wide with
        // gaps of 10. A new button would go at -780.
        p.menuBtn = TopButton(ui, "Menu", "Label_PrinterMenu", -100);
        p.upBtn = TopButton(ui, "Up", "Label_PrinterUp", -270);
        // Up and Task have a fade of their own besides the row's, so they stay invisible until
        // their own animator plays a show state, even when the row is visible.
        p.upAnim = Animated(p.upBtn.Node, FadeController);
        p.rewardRedPointObj = RedDot(p.upBtn.Node);
        p.taskBtn = TopButton(ui, "Task", "Label_PrinterTask", -440);
        p.taskAnim = Animated(p.taskBtn.Node, FadeController);
        p.taskRedPointObj = RedDot(p.taskBtn.Node);
        p.backlogBtn = TopButton(ui, "Backlog", "Label_PrinterBacklog", -610);

        // Skip hangs on the panel and not on the UI node, so the row's fade and its SafeArea do
        // not affect it. It sits 80 units below Menu, which leaves a gap of 18 between the two.
        p.jumpBtn = TopButton(n, "Skip", "Label_PrinterSkip", -100, -130);
        p.skipAnim = Animated(p.jumpBtn.Node, FadeController);

        var taskPrinter = UiFactory.Node(n, "TaskPrinter", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(900, 72), new Vector2(0, -150));
        // The pieces take the pointer because the whole box is a button.
        RoundedBox(taskPrinter, BoxColor, true);
        p.taskPrinterBtn = taskPrinter.AddComponent<Button>();
        p.taskPrinterText = Label(taskPrinter, "Text", LineFontSize, TextAnchor.MiddleCenter, 24, 8);
        p.taskPrinterAnim = Animated(taskPrinter, FadeController);
    }

    /// <summary>
    /// The text log: a box on the left between the place row and the hand, beside the player row, so
    /// it covers no card; its newest line is kept in view.
    /// </summary>
    private static void BuildTextLog(PrinterMainPanel p)
    {
        // The x is that of the centre: 20 + 570 / 2 = 305 puts the left edge 20 units from the
        // screen's edge and the right edge at 590.
        var log = UiFactory.Node(p.content, "TextLog", new Vector2(0, 0.5f), new Vector2(0, 0.5f), TextLogSize, new Vector2(20 + TextLogSize.X / 2, -60));
        RoundedBox(log, BoxColor, false);
        p.textAnimator = Animated(log, FadeController);
        p.textParent = UiFactory.Fill(log, "Viewport");
        p.textParent.Stretch(18, 18, 18, 18);
        // Clips the column, which grows taller than the viewport as lines are added.
        p.textParent.AddComponent<RectMask>();
        p.textContent = LineColumn(p.textParent, 14);
    }

    /// <summary>A column of lines hanging from the top of its parent and as tall as its lines.</summary>
    private static Node LineColumn(Node parent, float spacing)
    {
        var column = UiFactory.Node(parent, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        // With the pivot on the top edge, a change of height moves only the bottom edge, so lines
        // already shown keep their place while the column itself is not moved.
        column.Pivot = new Vector2(0.5f, 1);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildControlWidth = layout.ChildControlHeight = layout.ChildForceExpandWidth = true;
        // Takes the height from the layout group's preferred height, that is the lines plus the
        // spacing between them. The width follows the parent through the anchors.
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return column;
    }

    private static void BuildCenterText(PrinterMainPanel p)
    {
        var center = UiFactory.Centered(p.content, "CenterText", 1500, 160, 0, 160);
        // Uses its own controller, whose "Show" also fades the text out, so there is no "Hide"
        // state to play here.
        p.centerAnimator = Animated(center, CenterController);
        p.centerCharacter = Label(center, "Text", 40, TextAnchor.MiddleCenter);
        p.centerCharacter.Outline = true;
    }

    /// <summary>
    /// The card bubble grows up and to the right of its pivot, where its tail is; mirroring by scale
    /// turns it toward the other side and below, and its text is mirrored back.
    /// </summary>
    public const float BubbleTailX = 30;
    public static readonly Vector2 TextLogSize = new(570, 310);
    /// <summary>
    /// The two column widths of a history line. The text gets what is left after the name and the
    /// row spacing: 1080 - 200 - 16 = 864.
    /// </summary>
    public const float BacklogItemWidth = 1080, BacklogNameWidth = 200;

    private static void BuildCardBubble(PrinterMainPanel p, Node bubbles)
    {
        var bubble = UiFactory.Centered(bubbles, "CardBubble", 440, 100);
        bubble.Pivot = Vector2.Zero;
        var layout = bubble.AddComponent<VerticalLayoutGroup>();
        // The side padding sets the label width below: 440 - 26 - 26 = 388. Change the three
        // numbers together, or the first measure of the text uses a wrong width.
        layout.Padding = new LayoutPadding(26, 26, 20, 20);
        layout.ChildControlWidth = layout.ChildControlHeight = layout.ChildForceExpandWidth = true;
        bubble.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        RoundedBox(bubble, BubbleColor, false);
        // The tail sits near the end the bubble starts from, which the placement puts over its speaker.
        var corner = UiFactory.Node(bubble, "Corner", Vector2.Zero, Vector2.Zero, new Vector2(24, 24), new Vector2(BubbleTailX, 0));
        // Turned by 45 degrees, the 24-unit square becomes a diamond centred on the bottom edge;
        // its lower half shows about 17 units below the bubble as the tail.
        corner.LocalRotationZ = 45;
        // Without this the vertical layout would treat the tail as another line and place it under
        // the text.
        corner.AddComponent<LayoutElement>().IgnoreLayout = true;
        UiFactory.Image(corner, BubbleColor, false);
        p.bubbleContent = bubble;
        p.bubbleCorner = corner;
        p.bubbleLabel = LayoutLabel(bubble, 388);
        p.bubbleAnimator = Animated(bubble, FadeController);
    }

    private static void BuildCenterBubble(PrinterMainPanel p, Node bubbles)
    {
        // An empty node of no size that holds the frame and the head, so a single animator fades
        // both together.
        var bubble = UiFactory.Centered(bubbles, "CenterBubble", 0, 0);
        p.bubble2Content = bubble;
        p.bubble2Animator = Animated(bubble, FadeController);
        var frame = UiFactory.Centered(bubble, "Frame", 472, 120);
        var group = frame.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = group.ChildForceExpandWidth = true;
        frame.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        RoundedBox(frame, BubbleColor, false);
        p.bubble2Rect = frame;
        p.bubble2ScaleGroup = group;
        // The same sum as in the card bubble: 472 - 26 - 26 = 420 for the label width.
        var textBox = UiFactory.Centered(frame, "TextBox", 472, 120);
        var inner = textBox.AddComponent<VerticalLayoutGroup>();
        inner.Padding = new LayoutPadding(26, 26, 22, 22);
        inner.ChildControlWidth = inner.ChildControlHeight = inner.ChildForceExpandWidth = true;
        // With a head the text box is at least as tall as the picture beside it.
        p.bubble2TextLayoutElement = textBox.AddComponent<LayoutElement>();
        p.bubble2TextLayoutElement.MinHeight = 170;
        // Off while there is no head, so a short line gives a low bubble and not one of 170 units.
        // It has to be switched together with the head node, which also starts inactive.
        p.bubble2TextLayoutElement.Enabled = false;
        p.bubble2Label = LayoutLabel(textBox, 420);
        // The x works out as -321 + 85 = -236, so the head spans -311 to -161. The 642 is the
        // frame's 472 plus 170 for the head's side; widening the frame means changing this sum
        // too.
        var head = UiFactory.Centered(bubble, "Head", 150, 150, -642 / 2f + 85, 0);
        p.bubble2Image = UiFactory.Image(head, Color.White, false);
        p.bubble2Image.PreserveAspect = true;
        head.SetActive(false);
    }

    /// <summary>A plain subtitle line above the dialogue box.</summary>
    private static void BuildBottomPrinter(PrinterMainPanel p)
    {
        // Centred 340 above the bottom with a height of 84, the line spans 298 to 382. The
        // dialogue box ends at 290, which leaves 8 units between them.
        var bottom = UiFactory.Node(p.content, "BottomPrinter", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1400, 84), new Vector2(0, 340));
        // This group has no animator, unlike the other text areas, so code has to set both its
        // alpha and its raycast blocking to show or hide the line.
        p.bottomPrinterCg = bottom.AddComponent<CanvasGroup>();
        p.bottomPrinterCg.Alpha = 0;
        p.bottomPrinterCg.BlocksRaycasts = false;
        RoundedBox(bottom, BoxColor, true);
        // Only the text label is assigned; the head fields of this StoryItem stay unset, so code
        // that handles story items must not count on them.
        var item = bottom.AddComponent<StoryItem>();
        item.textLabel = Label(bottom, "Text", LineFontSize, TextAnchor.MiddleCenter, 30, 10);
        p.bottomPrinterStoryItem = item;
    }

    /// <summary>The dialogue box along the bottom: the speaker's head on the left, a name plate above it.</summary>
    private static void BuildDialogueBox(PrinterMainPanel p)
    {
        // The anchors span the full width, so -80 means 40 units of margin on each side: 1840 wide
        // on a 1920 canvas. Vertically the box covers 30 to 290.
        var box = UiFactory.Node(p.content, "DialogueBox", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-80, 260), new Vector2(0, 160));
        RoundedBox(box, BoxColor, true);
        p.printerAnimator = Animated(box, FadeController);
        // Centred 10 units above the box's top edge, so the plate straddles it: 39 units above and
        // 19 below.
        var plate = UiFactory.Node(box, "NamePlate", new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 58), new Vector2(290, 10));
        RoundedBox(plate, new Color(0.12f, 0.1f, 0.08f, 0.95f), false);
        p.printerCharacterLabel = Label(plate, "Name", LineFontSize, TextAnchor.MiddleCenter, 16, 4);
        p.printerCharacterLabel.Color = NameColor;
        var item = box.AddComponent<StoryItem>();
        item.headObj = UiFactory.Node(box, "HeadFrame", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(200, 200), new Vector2(130, 0));
        RoundedBox(item.headObj, new Color(1, 1, 1, 0.08f), false);
        item.headImg = UiFactory.Image(UiFactory.Fill(item.headObj, "Head"), Color.White, false);
        item.headImg.PreserveAspect = true;
        item.textLabel = Label(box, "Text", 32, TextAnchor.UpperLeft, 0, 0);
        // Replaces the zero margins set by Label. The head frame ends at 130 + 100 = 230, so a
        // left margin of 260 keeps the text 30 units clear of it.
        item.textLabel.Node.Stretch(260, 34, 50, 44);
        p.printerStoryItem = item;
    }

    /// <summary>
    /// The position is measured from the parent's top right corner to the button's centre, so x and
    /// y must be negative to stay inside. The label starts empty and gets its text through the
    /// localization key.
    /// </summary>
    private static Button TopButton(Node parent, string name, string key, float x, float y = -50)
    {
        var b = UiFactory.Node(parent, name, Vector2.One, Vector2.One, new Vector2(160, 62), new Vector2(x, y));
        RoundedBox(b, new Color(0.16f, 0.18f, 0.26f, 0.92f), true);
        var button = b.AddComponent<Button>();
        var text = Label(b, "Text", 28, TextAnchor.MiddleCenter);
        UiFactory.Localize(text, key);
        return button;
    }

    private static Node RedDot(Node button)
    {
        // With its centre 6 units in and a radius of 11, the dot sticks out 5 units past the
        // corner of the button. It is returned active, so whoever holds the node decides when it
        // shows.
        var dot = UiFactory.Node(button, "RedPoint", Vector2.One, Vector2.One, new Vector2(22, 22), new Vector2(-6, -6));
        UiFactory.Image(dot, RedDotColor, false).Sprite = CircleSprite();
        return dot;
    }

    private static Animator Animated(Node node, AnimatorController controller)
    {
        // Alpha 0 hides the node even before the animator has applied its default state. The group
        // must be on this very node, because the controllers passed in animate the empty path; a
        // group already there is reused.
        node.GetOrAddComponent<CanvasGroup>().Alpha = 0;
        var anim = node.AddComponent<Animator>();
        anim.Controller = controller;
        return anim;
    }

    private static Text Label(Node parent, string name, float size, TextAnchor alignment, float marginX = 0, float marginY = 0)
    {
        var t = UiFactory.Label(parent, name, "", size, alignment);
        // Fills the parent less equal margins on opposite sides, so the text box follows the
        // parent's size.
        t.Node.Stretch(marginX, marginY, marginX, marginY);
        return t;
    }

    /// <summary>A wrapped text line sized by its parent's layout; starts at its final width so the first measure is right.</summary>
    private static Text LayoutLabel(Node parent, float width)
    {
        var n = parent.World.CreateNode("Text", parent);
        // The width matters for wrapping; the height of 40 is only a start, which the layout
        // replaces where it controls heights.
        n.SizeDelta = new Vector2(width, 40);
        var t = n.AddComponent<Text>();
        t.FontSize = LineFontSize;
        t.Color = UiFactory.TextColor;
        return t;
    }

    // ----- line templates -----

    /// <summary>A text log line: the speaker's head and the typed text.</summary>
    private static Node BuildStoryItem(World world)
    {
        var n = world.CreateNode("StoryItem");
        n.SizeDelta = new Vector2(624, 80);
        var row = n.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildControlHeight = true;
        var item = n.AddComponent<StoryItem>();
        // Created before the label, because the row places its children in order and the head
        // belongs on the left.
        item.headObj = UiFactory.Node(n, "HeadFrame", Vector2.Zero, Vector2.Zero, new Vector2(76, 76), Vector2.Zero);
        RoundedBox(item.headObj, new Color(1, 1, 1, 0.08f), false);
        item.headImg = UiFactory.Image(UiFactory.Fill(item.headObj, "Head"), Color.White, false);
        item.headImg.PreserveAspect = true;
        item.textLabel = LayoutLabel(n, 530);
        return n;
    }

    /// <summary>A history line: "name:" and the whole text.</summary>
    private static Node BuildBacklogItem(World world)
    {
        var n = world.CreateNode("BacklogItem");
        n.SizeDelta = new Vector2(BacklogItemWidth, 48);
        var row = n.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        // Widths stay as laid out here: a fixed name column, so lines start in one column whatever
        // the names' lengths in either language.
        row.ChildControlWidth = false;
        row.ChildControlHeight = true;
        var item = n.AddComponent<StoryItem>();
        item.headText = LayoutLabel(n, BacklogNameWidth);
        // LayoutLabel names its node "Text"; the new name tells this label from the line's text
        // beside it.
        item.headText.Node.Name = "Name";
        item.headText.Color = NameColor;
        // A long name stays on one line, so it cannot make the row taller than its text needs.
        item.headText.Wrap = false;
        item.headText.Node.AddComponent<LayoutElement>();
        // The 16 repeats the row spacing set above; the width here, the minimum width below and
        // the spacing must change together.
        item.textLabel = LayoutLabel(n, BacklogItemWidth - BacklogNameWidth - 16);
        item.textLabel.Node.AddComponent<LayoutElement>().MinWidth = BacklogItemWidth - BacklogNameWidth - 16;
        return n;
    }

    private static void BuildBacklog(Node top)
    {
        var n = Dialog(top, "BacklogPanel", 1200, 860, "");
        var back = UiFactory.Fill(n, "Back");
        // Puts the transparent full-size button behind the dialog box, so it receives only the
        // clicks that miss the box.
        back.SetAsFirstSibling();
        UiFactory.Image(back, new Color(0, 0, 0, 0));
        var b = Box(n);
        // Dialog is given an empty title and the text is set here by key. This relies on the box
        // having a child "Title" with a Text on it; otherwise the build throws here.
        UiFactory.Localize(b.Find("Title")!.GetComponent<Text>()!, "Label_BacklogTitle");
        var p = n.AddComponent<BacklogPanel>();
        p.backBtn = back.AddComponent<Button>();
        // Measured from the centre of the 1200 by 860 box: the button ends at 580 and 410, which
        // is 20 units from the right and top edges.
        p.closeBtn = UiFactory.Button(b, "Close", "×", 60, 60, 550, 380);
        var view = UiFactory.Fill(b, "Viewport");
        view.Stretch(50, 40, 50, 100);
        view.AddComponent<RectMask>();
        // History lines have no image of their own, so this invisible one gives the viewport a
        // surface for the pointer between and beside them.
        UiFactory.Image(view, new Color(0, 0, 0, 0));
        p.textParent = view;
        p.textContent = LineColumn(view, 12);
        p.scrollRect = view.AddComponent<ScrollRect>();
        p.scrollRect.Content = p.textContent;
        // Lines are as wide as the column is meant to be, so the history scrolls up and down only.
        p.scrollRect.Horizontal = false;
    }

    private static void BuildTipPanel(Node top)
    {
        var n = PanelNode(top, "TipPanel");
        var p = n.AddComponent<TipPanel>();
        // Centred 400 below the top edge and 400 tall, so the first tip starts 200 units down. Six
        // tips of 60 with gaps of 8 fill it exactly: 360 + 40 = 400.
        p.tipContent = UiFactory.Node(n, "TipContent", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(900, 400), new Vector2(0, -400));
        var layout = p.tipContent.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = TextAnchor.UpperCenter;
    }

    private static Node BuildTipItem(World world)
    {
        var n = world.CreateNode("TipItem");
        // The same width as TipContent, so a tip fills its row.
        n.SizeDelta = new Vector2(900, 60);
        RoundedBox(n, BoxColor, false);
        UiFactory.Label(n, "Text", "", LineFontSize);
        return n;
    }

    // ----- rounded boxes -----

    private const int CornerRadius = 18;
    private const int CircleTexture = 64;
    /// <summary>
    /// Stays null until a box or a red dot first needs it, then serves them all; the sprites made
    /// from it are new objects over this one texture.
    /// </summary>
    private static Texture? _circle;

    private static Texture Circle() => _circle ??= new Texture("Circle", CircleTexture, CircleTexture, null, CirclePixels(CircleTexture));

    private static Sprite CircleSprite() => new("Circle", Circle());

    /// <summary>A white disc with a soft one-pixel edge, tinted by the images that use it.</summary>
    private static byte[] CirclePixels(int size)
    {
        // Four bytes per pixel, colour first and alpha last. The colour is white even where alpha
        // is 0, so smoothing at the edge brings in no dark rim.
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the pixel's centre to the disc's centre. At size 64 the pixel (0, 32)
            // has d = 31.504, so its alpha is 0.496 * 255, cut to 126; the corner pixel has d =
            // 44.5 and is clear.
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(Math.Clamp(r - d, 0f, 1f) * 255);
        }
        return pixels;
    }

    /// <summary>
    /// A rounded rectangle filling <paramref name="node"/>, from seven pieces that do not overlap
    /// (so a translucent colour stays even): three bands and four quarter discs.
    /// </summary>
    private static void RoundedBox(Node node, Color color, bool raycast)
    {
        // The node must be at least 36 units wide and high, twice the radius, or the bands get
        // negative sizes. A 160 by 62 button gives a middle of 124 by 62, sides of 18 by 26 and
        // corners of 18 by 18.
        const float r = CornerRadius;
        var bg = UiFactory.Fill(node, "Bg");
        // Callers may add the box after other children, so it is moved to the front of the list to
        // lie behind them. IgnoreLayout then keeps a layout group on the node from placing it as a
        // line.
        bg.SetAsFirstSibling();
        bg.AddComponent<LayoutElement>().IgnoreLayout = true;
        void Piece(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Sprite? sprite)
        {
            var piece = UiFactory.Node(bg, name, anchorMin, anchorMax, size, Vector2.Zero);
            // The pivot matches the piece's anchor, so a zero offset sets it flush with that edge
            // or corner.
            piece.Pivot = pivot;
            UiFactory.Image(piece, color, raycast).Sprite = sprite;
        }
        Piece("Middle", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-2 * r, 0), null);
        Piece("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(r, -2 * r), null);
        Piece("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(r, -2 * r), null);
        // Each corner shows one quarter of the disc, 32 by 32 pixels drawn at 18 units. The top
        // corners use the rows from 0 and the bottom ones the rows from 32.
        const int h = CircleTexture / 2;
        Piece("TopLeft", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(r, r), new Sprite("Circle", Circle(), 0, 0, h, h));
        Piece("TopRight", Vector2.One, Vector2.One, Vector2.One, new Vector2(r, r), new Sprite("Circle", Circle(), h, 0, h, h));
        Piece("BottomLeft", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r, r), new Sprite("Circle", Circle(), 0, h, h, h));
        Piece("BottomRight", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(r, r), new Sprite("Circle", Circle(), h, h, h, h));
    }

    // ----- animation states -----

    private static AnimatorController? _fade, _panelUi, _center;

    /// <summary>"Default" (hidden), "Show", "ShowFast" and "Hide" of one element, by its canvas group.</summary>
    private static AnimatorController FadeController => _fade ??= BuildFade("PrinterFade", "");

    /// <summary>The same states for the panel's button row, played by the panel's own animator.</summary>
    private static AnimatorController PanelUiController => _panelUi ??= BuildFade("PrinterUI", "UI");

    /// <summary>
    /// The path is relative to the node that holds the animator: empty for that node itself, "UI"
    /// for a child. Both controllers offer the same four state names, so callers can play them
    /// alike.
    /// </summary>
    private static AnimatorController BuildFade(string name, string path)
    {
        _ = DialogAnimations.Controller; // registers the canvas group's raycast property for curves
        var c = new AnimatorController(name);
        var layer = c.AddLayer("Base");
        layer.AddState("Default", Fade("Default", path, 0, 0, 0));
        layer.AddState("Show", Fade("Show", path, 0.2f, 0, 1));
        layer.AddState("ShowFast", Fade("ShowFast", path, 0, 1, 1));
        layer.AddState("Hide", Fade("Hide", path, 0.15f, 1, 0));
        layer.DefaultState = "Default";
        return c;
    }

    /// <summary>
    /// The pointer setting jumps to its final value at the start of the clip: "Hide" stops taking
    /// clicks at once, though it fades for 0.15 s, and "Show" takes them from its first moment.
    /// With length 0 there is no span to ease over, so the alpha is simply held at the end value
    /// and the start value is ignored.
    /// </summary>
    private static AnimationClip Fade(string name, string path, float length, float from, float to) =>
        new AnimationClip(name, length)
            .AddCurve(path, "CanvasGroup.Alpha", length > 0 ? AnimationCurve.EaseInOut(0, from, length, to) : AnimationCurve.Constant(0, 0, to))
            .AddCurve(path, "CanvasGroup.BlocksRaycasts", AnimationCurve.Constant(0, length, to));

    /// <summary>The centre text's "Show" fades it in, holds it and fades it out within its 7 s.</summary>
    private static AnimatorController CenterController => _center ??= BuildCenter();

    /// <summary>
    /// The "Default" clip has a raycast curve, yet this method does not touch
    /// DialogAnimations.Controller as BuildFade does. BuildPrinter runs BuildTextLog first, which
    /// builds FadeController and so covers it; keep that order.
    /// </summary>
    private static AnimatorController BuildCenter()
    {
        var c = new AnimatorController("PrinterCenter");
        var layer = c.AddLayer("Base");
        layer.AddState("Default", Fade("Default", "", 0, 0, 0));
        // Fades in over 0.5 s, holds until 6.3 s and is gone at 7 s. It has no raycast curve, so
        // showing the text never makes it block the pointer.
        layer.AddState("Show", new AnimationClip("Show", 7f)
            .AddCurve("", "CanvasGroup.Alpha", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(6.3f, 1), new Keyframe(7, 0))));
        layer.DefaultState = "Default";
        return c;
    }
}
