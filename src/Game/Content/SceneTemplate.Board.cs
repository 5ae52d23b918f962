/*
 * Builds the board screen's interface nodes in code. RegisterBoard hands TemplateRegistry one
 * builder for the event badge and one for each pairing of a card race with a scenery layer; those
 * builders take a World and return a new root node. The other builders attach their nodes to a
 * parent passed in and store the parts in the fields of components such as LevelUIPanel and
 * ArrowLine, which drive them afterwards. Animator controllers are built on first use and kept in
 * static fields, so nodes of the same kind share one.
 */
using System.Numerics;
using Common.UI;
using Config;
using Engine;
using Engine.Animation;
using Engine.Templates;
using Engine.UI;
using Game;
using Manager;
using Tools;

namespace Content;

/// <summary>The board screen's UI bar, event badge, drag arrow, overlays and map-race scenery.</summary>
public static partial class SceneTemplate
{
    /// <summary>The four scenery layers, in the order the board screen loads them, with their picture prefix.</summary>
    public static readonly (string Folder, string Picture)[] SceneryLayers =
        { ("Scenes/Back/", "SceneBack"), ("Scenes/Top/", "SceneTop"), ("Scenes/Floor/", "SceneFloor"), ("Scenes/FloorTop/", "SceneFloorTop") };

    /// <summary>
    /// Distance from the top edge down to the line that holds the event strip and the Exp box. It
    /// is negated where used, because y grows upward from a top anchor.
    /// </summary>
    public const float EventStripTop = 80;

    private static void RegisterBoard()
    {
        TemplateRegistry.Register("Panels/EventItem", BuildEventItem);
        foreach (var race in Enum.GetNames<CardRace>())
            foreach (var (folder, picture) in SceneryLayers)
            {
                // These locals are new in each pass, so each lambda keeps its own values until its
                // builder runs. For the first layer the template name is "Scenes/Back/" plus the
                // race, and the picture key is "SceneBack" plus the race.
                var key = picture + race;
                // This must match the folder text in SceneryLayers exactly. If the entry is
                // renamed there alone, no scenery gets its SaleCardObject node and nothing reports
                // it.
                var top = folder == "Scenes/Top/";
                TemplateRegistry.Register(folder + race, w => BuildScenery(w, race, key, top));
            }
    }

    // The masks and the drop zones above them start hidden and let the pointer through.
    private static CanvasGroup HiddenGroup(Node node)
    {
        // Reuses a group already on the node, so one node does not end up with two groups.
        var group = node.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        return group;
    }

    private static Node FilledImage(Node parent, string name, Color color)
    {
        var n = UiFactory.Fill(parent, name);
        UiFactory.Image(n, color, false);
        return n;
    }

    private static ArrowLine BuildArrowLine(Node parent)
    {
        var n = UiFactory.Fill(parent, "Line");
        var line = n.AddComponent<ArrowLine>();
        line.segments = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            // Segments start with zero length and inactive, so no arrow shows until ArrowLine's
            // segments are sized and switched on.
            var segment = UiFactory.Centered(n, "Segment" + i, ArrowLine.Width, 0);
            UiFactory.Image(segment, new Color(1f, 0.85f, 0.4f, 0.9f), false);
            segment.SetActive(false);
            line.segments[i] = segment;
        }
        return line;
    }

    private static LevelUIPanel BuildLevelUIPanel(Node level)
    {
        var ui = UiFactory.Fill(level, "LevelUIPanel");
        var p = ui.AddComponent<LevelUIPanel>();
        p._anim = DialogAnimations.AddTo(ui);
        // Strip events run right from the top centre, player events left of it.
        p.eventContent = UiFactory.Node(ui, "EventContent", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(50, -EventStripTop));

        // Placed by its centre from the top right corner: 150 in with a width of 220 leaves a
        // margin of 40 at the right edge. HandWeight below uses the same x, so the two boxes line
        // up.
        var exp = UiFactory.Node(ui, "Exp", new Vector2(1, 1), new Vector2(1, 1), new Vector2(220, 70), new Vector2(-150, -EventStripTop));
        UiFactory.Image(exp, new Color(0.06f, 0.07f, 0.1f, 0.8f), false);
        p.expAnimator = DialogAnimations.AddTo(exp);
        p.expIconTransform = UiFactory.Centered(exp, "Icon", 48, 48, -70, 0);
        p.expIcon = UiFactory.Image(p.expIconTransform, Color.White, false);
        p.expText = UiFactory.Label(UiFactory.Centered(exp, "Value", 130, 60, 30, 0), "Text", "0", 34);

        var weight = UiFactory.Node(ui, "HandWeight", new Vector2(1, 0), new Vector2(1, 0), new Vector2(220, 60), new Vector2(-150, 45));
        UiFactory.Image(weight, new Color(0.93f, 0.89f, 0.8f, 0.9f), false);
        var weightIcon = UiFactory.Centered(weight, "Icon", 40, 40, -75, 0);
        p.weightIcon = UiFactory.Image(weightIcon, Color.White, false);
        p.otherCardBaseText = UiFactory.Label(UiFactory.Centered(weight, "Value", 150, 56, 20, 0), "Text", "", 32);
        return p;
    }

    private static AnimatorController? _overlayAnimations;

    /// <summary>The danger and night overlays: hidden, then faded in by "Show" and out by "Hide".</summary>
    private static class OverlayAnimations
    {
        public static Animator AddTo(Node node)
        {
            // The clips animate "CanvasGroup.Alpha" at the empty path, so the group has to sit on
            // the same node as the animator. No clip touches BlocksRaycasts, so the overlay lets
            // the pointer through even while fully shown.
            node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            var anim = node.AddComponent<Animator>();
            anim.Controller = _overlayAnimations ??= Build();
            return anim;
        }

        /// <summary>
        /// "Default" has no length and holds alpha at 0. "Hide" starts from alpha 1 whatever the
        /// alpha was before, so it suits an overlay that has finished "Show".
        /// </summary>
        private static AnimatorController Build()
        {
            var c = new AnimatorController("Overlay");
            var layer = c.AddLayer("Base");
            layer.AddState("Default", new AnimationClip("Default", 0f).AddCurve("", "CanvasGroup.Alpha", AnimationCurve.Constant(0, 0, 0)));
            layer.AddState("Show", new AnimationClip("Show", 0.6f).AddCurve("", "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, 0, 0.6f, 1)));
            layer.AddState("Hide", new AnimationClip("Hide", 0.6f).AddCurve("", "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, 1, 0.6f, 0)));
            layer.DefaultState = "Default";
            return c;
        }
    }

    private static AnimatorController? _eventItemAnimations;

    private static AnimatorController EventItemAnimations()
    {
        // Later badges get the controller built for the first one, so a change to its states
        // reaches them all.
        if (_eventItemAnimations != null) return _eventItemAnimations;
        var c = new AnimatorController("EventItem");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 0f).AddCurve("", "CanvasGroup.Alpha", AnimationCurve.Constant(0, 0, 1)));
        // The pulse scales only the child named "Body", up to 1.18 at 0.12 s and back to 1 at 0.3
        // s; renaming that node in BuildEventItem would break the curve. The constant alpha curve
        // keeps the badge visible during the pulse, also after "Hide".
        layer.AddState("Scale", new AnimationClip("Scale", 0.3f)
            .AddCurve("", "CanvasGroup.Alpha", AnimationCurve.Constant(0, 0.3f, 1))
            .AddCurve("Body", "LocalScale", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.12f, 1.18f), new Keyframe(0.3f, 1))));
        layer.AddState("Hide", new AnimationClip("Hide", 0.3f)
            .AddCurve("", "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, 1, 0.3f, 0)));
        layer.DefaultState = "Idle";
        return _eventItemAnimations = c;
    }

    private static Node BuildEventItem(World world)
    {
        var n = world.CreateNode("EventItem");
        n.SizeDelta = new Vector2(128, 128);
        n.AddComponent<CanvasGroup>();
        var item = n.AddComponent<EventItem>();
        var body = UiFactory.Fill(n, "Body");
        item.backImg = UiFactory.Image(UiFactory.Fill(body, "Back"), Color.White);
        // White with alpha 0, so the frame stays invisible until it is given another colour.
        item.frameImg = UiFactory.Image(UiFactory.Fill(body, "Frame"), new Color(1, 1, 1, 0), false);
        // The 52-unit counter is centred 14 units in from the bottom right corner, so it sticks
        // out 12 units past the badge on both sides.
        var count = UiFactory.Node(body, "Level", new Vector2(1, 0), new Vector2(1, 0), new Vector2(52, 52), new Vector2(-14, 14));
        UiFactory.Image(count, new Color(0.1f, 0.08f, 0.12f, 0.92f), false);
        item.levelTxt = UiFactory.Label(count, "Text", "", 34);
        item._anim = n.AddComponent<Animator>();
        item._anim.Controller = EventItemAnimations();
        return n;
    }

    // Scenery lies behind the board, so it stays dim: the cards must read at a glance over it.
    private static Node BuildScenery(World world, string race, string picture, bool top)
    {
        var n = world.CreateNode(race);
        n.AnchorMin = Vector2.Zero;
        n.AnchorMax = Vector2.One;
        n.AddComponent<CanvasGroup>();
        var image = n.AddComponent<Image>();
        // The picture is loaded when the template is built, not when RegisterBoard runs, so
        // registering many races loads no images.
        image.Sprite = ModuleAssetManager.Main.LoadImage(picture);
        image.RaycastTarget = false;
        if (top) UiFactory.Fill(n, "SaleCardObject").SetActive(false);
        return n;
    }
}
