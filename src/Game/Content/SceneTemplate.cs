/*
 * Builds the interface's node tree in code and hands the builders to the template registry under
 * string keys. BuildScene makes the root and two canvases, then calls a Build method per panel;
 * each adds its panel component and fills that component's fields with the nodes just made.
 * Positions are offsets from the parent's centre in reference units, and siblings made later lie
 * over earlier ones, so the order of calls is also the stacking order. Child names such as Box,
 * Title and Positions are looked up by path and must match their lookups.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Templates;
using Engine.UI;
using Game;
using Start;
using Story;
using Tools;

namespace Content;

/// <summary>
/// The interface templates, built in code: the "Scene" with its two canvases and ten panels, and
/// the small pooled items the panels use.
/// </summary>
public static partial class SceneTemplate
{
    /// <summary>
    /// Layout size for both canvases. With the origin at the centre, x runs from -960 to 960 and y
    /// from -540 to 540, so the start panel's close button, 64 wide at (900, 480), ends at (932,
    /// 512), 28 short of both edges.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public static void Register()
    {
        TemplateRegistry.Register("Scene", BuildScene);
        TemplateRegistry.Register("Panels/TipItem", BuildTipItem);
        TemplateRegistry.Register("Panels/StoryItem", BuildStoryItem);
        TemplateRegistry.Register("Panels/BacklogItem", BuildBacklogItem);
        RegisterBoard();
        CardTemplates.Register();
        AudioTemplates.Register();
        EffectTemplates.Register();
    }

    private static Node BuildScene(World world)
    {
        var scene = world.CreateNode("Scene");
        var canvas = RootCanvas(world, scene, "Canvas", 0);
        canvas.AddComponent<CanvasSizeScaler>();
        var top = RootCanvas(world, scene, "TopCanvas", 10);

        // Within a canvas these calls run from back to front, while sorting order 10 against 0
        // puts the whole top canvas over the board. The level panel must also exist before the
        // LevelUIPanel lookup below.
        BuildStartPanel(canvas);
        BuildLevelPanel(canvas);
        BuildPrinter(top);
        BuildSetPanel(top);
        BuildSavePanel(top);
        BuildConfirmPanel(top);
        BuildLocalizationPanel(top);
        BuildBacklog(top);
        BuildTipPanel(top);
        BuildToolPanel(top);
        AddCursor(scene);
        // The board's counters hug the screen's edges: they keep clear of a notch.
        scene.GetComponentInChildren<LevelUIPanel>(true)?.Node.AddComponent<SafeArea>();
        return scene;
    }

    /// <summary>Pictures per size: index 0 for short screens, 1 ordinary, 2 tall; the tip is the hot spot.</summary>
    private static void AddCursor(Node scene)
    {
        var cursor = scene.AddComponent<CustomCursor>();
        var assets = Manager.ModuleAssetManager.Main;
        // Pictures("Cursor") loads Cursor_0, Cursor_1 and Cursor_2 in that order, so the array
        // index is the size index; a null texture still keeps its place.
        Texture?[] Pictures(string name) => Enumerable.Range(0, 3).Select(i => (Texture?)assets.LoadImage($"{name}_{i}").Texture).ToArray();
        cursor.cursorTextures = Pictures("Cursor");
        cursor.downTextures = Pictures("CursorDown");
        cursor.dragTextures = Pictures("CursorDrag");
        cursor.hotSpot = new[] { CursorHotSpot, CursorHotSpot, CursorHotSpot };
        cursor.AutoScaleCursor(cursor.cursorTextures); // it was enabled before it had pictures
    }

    /// <summary>
    /// Shared by all three sizes, so each picture needs its tip at the same point, (2, 2).
    /// </summary>
    public static readonly Vector2 CursorHotSpot = new(2, 2);

    private static Node RootCanvas(World world, Node scene, string name, int order)
    {
        var n = world.CreateNode(name, scene);
        var c = n.AddComponent<Canvas>();
        c.SortingOrder = order;
        var scaler = n.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        return n;
    }

    /// <summary>
    /// Nodes made here own a CanvasGroup; BuildLevelPanel depends on that when it takes the group
    /// of World without a null check.
    /// </summary>
    private static Node PanelNode(Node parent, string name)
    {
        var n = UiFactory.Fill(parent, name);
        n.AddComponent<CanvasGroup>();
        return n;
    }

    private static void BuildStartPanel(Node canvas)
    {
        var n = PanelNode(canvas, "StartMainPanel");
        UiFactory.Image(n, new Color(0.05f, 0.06f, 0.1f, 1f));
        var p = n.AddComponent<StartMainPanel>();
        p.content = UiFactory.Fill(n, "Content");
        // The title lettering is a picture per language.
        var logo = UiFactory.Centered(p.content, "Logo", 1000, 300, 0, 120);
        UiFactory.Image(logo, Color.White, false).PreserveAspect = true;
        var logoPicture = logo.AddComponent<LocalizationImage>();
        logoPicture.key = "Logo";
        logoPicture.Refresh(); // enabled before its key was set
        logo.AddComponent<MouseParallax>();
        // Next and the close button hang on the panel itself, not on Content, so hiding Content
        // leaves them in place.
        p.next = UiFactory.Centered(n, "Next", 600, 60, 0, -300);
        UiFactory.Label(p.next, "Text", "", 30);
        p.closeButton = UiFactory.Button(n, "CloseButton", "×", 64, 64, 900, 480);
    }

    private static void BuildLevelPanel(Node canvas)
    {
        var n = PanelNode(canvas, "LevelMainPanel");
        var p = n.AddComponent<LevelMainPanel>();
        var world = PanelNode(n, "World");
        p.worldCg = world.GetComponent<CanvasGroup>()!;
        UiFactory.Image(world, new Color(0.1f, 0.11f, 0.15f, 1f), false);
        p.sceneBackContent = UiFactory.Fill(world, "SceneBackContent");
        p.content = UiFactory.Fill(world, "Content");
        // Each call appends a sibling to Content, so these lines decide which layer covers which:
        // hand cards lie over place and player cards, and effects over the hand. Moving a line
        // changes the stacking.
        Node Layer(string name) => UiFactory.Fill(p.content, name);
        p.sceneFloorContent = Layer("SceneFloorContent");
        p.uiFloorContent = Layer("UIFloorContent");
        p.uiFloorTopContent = Layer("UIFloorTopContent");
        p.saveContent = Layer("SaveContent");
        // Empty places show a faint outline under the cards: the deck, the task stack, the player slots.
        var outlines = Layer("SlotOutlines");
        // A node of zero size serves as a point: a child at local (0, 0) lands on the deck
        // position itself.
        p.placeBaseContent = UiFactory.Centered(p.content, "PlaceBaseContent", 0, 0, DeckPosition.X, DeckPosition.Y);
        p.placeContent = Layer("PlaceContent");
        p.taskContent = UiFactory.Centered(p.content, "TaskContent", 0, 0, TaskPosition.X, TaskPosition.Y);
        p.playerContent = Layer("PlayerContent");
        p.sceneContent = Layer("SceneContent");
        p.sceneTopContent = Layer("SceneTopContent");
        p.npcContent = Layer("NpcContent");
        p.handBaseContent = Layer("HandBaseContent");
        p.handContent = Layer("HandContent");
        p.createNewCardContent = Layer("CreateNewCardContent");
        p.removeBaseContent = Layer("RemoveBaseContent");
        p.effectContent = Layer("EffectContent");
        p.seasonEffectContent = Layer("SeasonEffectContent");
        // Slot points are found by the path "Positions/{0}".
        var placePositions = UiFactory.Fill(p.placeContent, "Positions");
        // Five points around the middle one: i - 2 runs from -2 to 2, giving x = -500, -250, 0,
        // 250 and 500.
        for (var i = 0; i < 5; i++)
            UiFactory.Centered(placePositions, $"{i}", 0, 0, (i - 2) * PlaceSpacing, PlaceRowY);
        // TempBagCard asks the player container for "Positions/" plus the slot index and throws
        // when there is none, so these names must cover the player slots.
        var playerPositions = UiFactory.Fill(p.playerContent, "Positions");
        var playerX = new[] { -PlayerSpacing, 0f, PlayerSpacing };
        for (var i = 0; i < 3; i++)
        {
            UiFactory.Centered(playerPositions, $"{i}", 0, 0, playerX[i], PlayerRowY);
            SlotOutline(outlines, "Player" + i, playerX[i], PlayerRowY);
        }
        SlotOutline(outlines, "Deck", DeckPosition.X, DeckPosition.Y);
        SlotOutline(outlines, "Task", TaskPosition.X, TaskPosition.Y);

        p.hardMask = OverlayAnimations.AddTo(FilledImage(n, "HardMask", new Color(0.55f, 0.08f, 0.08f, 0.18f)));
        p.darkMask = OverlayAnimations.AddTo(FilledImage(n, "DarkMask", new Color(0.02f, 0.03f, 0.1f, 0.45f)));
        p.lowMaskCg = HiddenGroup(PanelNode(n, "LowMask"));
        UiFactory.Image(p.lowMaskCg.Node, new Color(0, 0, 0, 0.6f));
        // Made after LowMask, so what is put here stays bright while the board under the mask is
        // dimmed; AddExp flies its icons in this layer. MaskTop stands to Mask in the same way.
        p.lowMaskTop = UiFactory.Fill(n, "LowMaskTop");
        p.maskPlayerContent = PanelNode(n, "MaskPlayerContent");
        HiddenGroup(p.maskPlayerContent);
        var mask = PanelNode(n, "Mask");
        UiFactory.Image(mask, new Color(0, 0, 0, 0.6f));
        p.maskCg = HiddenGroup(mask);
        p.maskBtn = mask.AddComponent<Button>();
        p.maskTop = UiFactory.Fill(n, "MaskTop");
        p.floorContent = UiFactory.Fill(n, "FloorContent");
        p.topContent = UiFactory.Fill(n, "TopContent");
        p.line = BuildArrowLine(p.topContent);
        p.levelUIPanel = BuildLevelUIPanel(n);
        p.panelContent = UiFactory.Fill(n, "PanelContent");
        // Reads eventContent of the level UI panel, so that panel must be built first.
        // GetOrAddComponent keeps a group the node already has.
        p.singleMapHideObjs = new[] { p.levelUIPanel.eventContent.GetOrAddComponent<CanvasGroup>() };
    }

    // The board in canvas units from the centre: the place row above, the player row below it, the
    // deck left of the place row and the task stack right of it; the hand's fan comes from the tuning table.
    public const float PlaceRowY = 225, PlaceSpacing = 250, PlayerRowY = -75, PlayerSpacing = 260;
    public static readonly Vector2 DeckPosition = new(-800, PlaceRowY);
    public static readonly Vector2 TaskPosition = new(800, PlaceRowY);

    /// <summary>
    /// Marks an empty place with a faint fill and four strips along its border, all hung on one
    /// slot node so they follow its size. The 24 taken off the scaled card size leaves 12 on each
    /// side.
    /// </summary>
    private static void SlotOutline(Node parent, string name, float x, float y)
    {
        // Inset, so a card resting there, tilted a little, hides the outline whole.
        var size = new Vector2(CardTemplates.CardWidth, CardTemplates.CardHeight) * CardTemplates.BodyScale - new Vector2(24, 24);
        var slot = UiFactory.Centered(parent, name, size.X, size.Y, x, y);
        UiFactory.Image(slot, new Color(1f, 1f, 1f, 0.03f), false);
        const float line = 3;
        var edge = new Color(0.62f, 0.65f, 0.75f, 0.45f);
        // Anchors (0, 1) to (1, 1) stretch the strip along the whole top edge, so its width term
        // is 0 and only the height, 3, is given. Moving its centre down by half of that, 1.5,
        // keeps it inside the slot. The other strips do the same at their own edge, with the axes
        // swapped for left and right.
        UiFactory.Image(UiFactory.Node(slot, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, line), new Vector2(0, -line / 2)), edge, false);
        UiFactory.Image(UiFactory.Node(slot, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, line), new Vector2(0, line / 2)), edge, false);
        UiFactory.Image(UiFactory.Node(slot, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(line, 0), new Vector2(line / 2, 0)), edge, false);
        UiFactory.Image(UiFactory.Node(slot, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(line, 0), new Vector2(-line / 2, 0)), edge, false);
    }

    /// <summary>
    /// Returns the full-size dimmed node, not the box: the panel component and the backdrop go on
    /// that node, while controls go into the child that Box finds by name and are placed from the
    /// box's centre.
    /// </summary>
    private static Node Dialog(Node top, string name, float w, float h, string title)
    {
        var n = PanelNode(top, name);
        UiFactory.Image(n, new Color(0, 0, 0, 0.55f));
        var box = UiFactory.Centered(n, "Box", w, h);
        UiFactory.Image(box, UiFactory.PanelColor);
        var t = UiFactory.Node(box, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 70), new Vector2(0, -45));
        var tt = t.AddComponent<Text>();
        tt.Content = title;
        tt.FontSize = 36;
        tt.Alignment = TextAnchor.MiddleCenter;
        tt.Color = UiFactory.TextColor;
        return n;
    }

    private static Node Box(Node dialog) => dialog.Find("Box")!;

    /// <summary>A see-through button over the whole dialog, behind its box: a click beside the box.</summary>
    private static Button Backdrop(Node dialog, string name)
    {
        var button = UiFactory.Button(dialog, name, "", 0, 0, 0, 0);
        button.Node.Stretch();
        // First among the siblings, so the box lies over it and takes its own clicks; left as the
        // last child, the button would cover the box and catch them.
        button.Node.SetAsFirstSibling();
        if (button.TargetGraphic != null) button.TargetGraphic.Color = Color.Clear;
        return button;
    }

    /// <summary>
    /// Rows stand at y = 170, 90, 0, -90 and -180 in a box that reaches 310 up and down. Each
    /// switch is a pair of buttons 120 wide, at x = 80 and 220, which leaves 20 between them.
    /// </summary>
    private static void BuildSetPanel(Node top)
    {
        var n = Dialog(top, "SetPanel", 760, 620, "");
        var b = Box(n);
        var p = n.AddComponent<SetPanel>();
        UiFactory.Label(UiFactory.Centered(b, "SoundRow", 300, 60, -200, 170), "Text", "♪", 28);
        p.soundOnButton = UiFactory.LocalizedButton(b, "SoundOn", "Label_On", 120, 56, 80, 170);
        p.soundOffButton = UiFactory.LocalizedButton(b, "SoundOff", "Label_Off", 120, 56, 220, 170);
        UiFactory.Label(UiFactory.Centered(b, "MusicRow", 300, 60, -200, 90), "Text", "♫", 28);
        p.musicOnButton = UiFactory.LocalizedButton(b, "MusicOn", "Label_On", 120, 56, 80, 90);
        p.musicOffButton = UiFactory.LocalizedButton(b, "MusicOff", "Label_Off", 120, 56, 220, 90);
        p.windowModeButton = UiFactory.Button(b, "WindowMode", "", 420, 60, 0, 0);
        p.windowModeText = UiFactory.ButtonText(p.windowModeButton)!;
        p.saveButton = UiFactory.LocalizedButton(b, "Save", "Label_SetSave", 420, 60, 0, -90);
        p.backStartButton = UiFactory.LocalizedButton(b, "BackStart", "Label_SetBack", 420, 60, 0, -180);
        p.closeButton = UiFactory.Button(b, "Close", "×", 56, 56, 340, 270);
        p.closeButton2 = Backdrop(n, "CloseBack");
    }

    private static void BuildSavePanel(Node top)
    {
        var n = Dialog(top, "SavePanel", 1100, 700, "");
        var p = n.AddComponent<SavePanel>();
        p.closeButton = UiFactory.Button(Box(n), "Close", "×", 56, 56, 510, 310);
        p.backButton = Backdrop(n, "Back");
    }

    private static void BuildConfirmPanel(Node top)
    {
        var n = Dialog(top, "ConfirmPanel", 700, 380, "");
        var b = Box(n);
        var p = n.AddComponent<ConfirmPanel>();
        // Takes over the title Text that Dialog made, so the panel can write to it; renaming Title
        // in Dialog would break this lookup.
        p.titleText = b.Find("Title")!.GetComponent<Text>()!;
        p.infoText = UiFactory.Label(UiFactory.Centered(b, "Info", 600, 150, 0, 20), "Text", "", 28);
        p.leftButton = UiFactory.LocalizedButton(b, "Left", "Label_Confirm", 220, 64, -140, -130);
        p.rightButton = UiFactory.LocalizedButton(b, "Right", "Label_Cancel", 220, 64, 140, -130);
        p.backButton = Backdrop(n, "Back");
    }

    /// <summary>
    /// The captions are fixed words in their own language, not label keys, so they read the same
    /// whichever language is set. There is no close button or backdrop here: the two choices are
    /// the only controls.
    /// </summary>
    private static void BuildLocalizationPanel(Node top)
    {
        var n = Dialog(top, "LocalizationPanel", 560, 360, "");
        var b = Box(n);
        var p = n.AddComponent<LocalizationPanel>();
        p.cnButton = UiFactory.Button(b, "CN", "中文", 360, 70, 0, 30);
        p.enButton = UiFactory.Button(b, "EN", "English", 360, 70, 0, -70);
    }

    public const float ConsoleTextMargin = 18;

    private static void BuildToolPanel(Node top)
    {
        var n = PanelNode(top, "ToolPanel");
        UiFactory.Image(n, new Color(0, 0, 0, 0.5f));
        // The box reaches 700 to each side. The field, 1100 wide around -110, spans -660 to 440,
        // and the buttons, 200 wide around 580, span 480 to 680: 40 between them and 20 to the
        // right edge.
        var box = UiFactory.Centered(n, "Box", 1400, 200, 0, 300);
        UiFactory.Image(box, UiFactory.PanelColor);
        var p = n.AddComponent<ToolPanel>();
        var field = UiFactory.Centered(box, "Input", 1100, 70, -110, 30);
        UiFactory.Image(field, new Color(0.02f, 0.02f, 0.03f, 1f));
        var text = UiFactory.Label(field, "Text", "", 28, TextAnchor.MiddleLeft);
        // A margin before the text, so the first letter and the caret do not touch the edge.
        text.Node.Stretch(ConsoleTextMargin, 0, ConsoleTextMargin, 0);
        p.inputField = field.AddComponent<InputField>();
        p.inputField.TextComponent = text;
        p.submitButton = UiFactory.LocalizedButton(box, "Submit", "Label_ToolRun", 200, 70, 580, 30);
        p.hideButton = UiFactory.LocalizedButton(box, "Hide", "Label_ToolClose", 200, 56, 580, -60);
    }
}
