/*
 * Builds the node trees of the card, its buff badge and its action icon, and registers the three
 * builders by key. Each builder adds the component that drives the node (CardObject, BuffObject or
 * CommandObject) and stores in its fields the images, texts and groups it will change. Inside a
 * card, later siblings draw over earlier ones, so the order of the calls in BuildCard is also the
 * order of the layers. Badge makes the card's number badges, which share one lazily built animator
 * controller.
 */
using System.Numerics;
using Battle.Card;
using Common.UI;
using Engine;
using Engine.Animation;
using Engine.Templates;
using Engine.UI;
using Game;

namespace Content;

/// <summary>
/// The card templates built in code: "Card" (a 300 × 420 card drawn at <see cref="BodyScale"/> on the
/// board), its buff badge "Buff" and its action icon "Command".
/// </summary>
public static class CardTemplates
{
    public const float CardWidth = 300, CardHeight = 420;
    /// <summary>The card's drawing scale on the 1920 × 1080 board, so five slots fit in a row.</summary>
    public const float BodyScale = 0.55f;

    private static readonly Color BadgeColor = new(0.07f, 0.07f, 0.1f, 0.92f);
    private static AnimatorController? _badgeController;

    public static void Register()
    {
        TemplateRegistry.Register("Card", BuildCard);
        TemplateRegistry.Register("Buff", BuildBuff);
        TemplateRegistry.Register("Command", BuildCommand);
    }

    private static Node BuildCard(World world)
    {
        var root = world.CreateNode("Card");
        // The root has the drawn size, 165 × 231, which is what a surrounding layout sees. Body
        // below keeps the full 300 × 420 units and is scaled down, so the offsets in this method
        // are in unscaled card units.
        root.SizeDelta = new Vector2(CardWidth * BodyScale, CardHeight * BodyScale);
        var card = root.AddComponent<CardObject>();

        var body = UiFactory.Centered(root, "Body", CardWidth, CardHeight);
        body.LocalScale = new Vector3(BodyScale);
        body.AddComponent<CanvasGroup>().BlocksRaycasts = true;

        // The light is 36 larger than the card, so a rim of 18 shows on each side; CardLight shows
        // 10. Both come before Face, which covers their middle.
        var backLight = UiFactory.Centered(body, "BackLight", CardWidth + 36, CardHeight + 36);
        card.backLightCg = backLight.AddComponent<CanvasGroup>();
        // This light is hidden by alpha and stays active, while CardLight is hidden by being
        // inactive. Code that shows one of them must use the matching switch.
        card.backLightCg.Alpha = 0;
        card.backLightImage = UiFactory.Image(backLight, new Color(1f, 0.8f, 0.4f, 1f), false);

        card.cardLight = UiFactory.Centered(body, "CardLight", CardWidth + 20, CardHeight + 20);
        UiFactory.Image(card.cardLight, new Color(1f, 0.95f, 0.7f, 0.9f), false);
        card.cardLight.SetActive(false);

        var face = UiFactory.Fill(body, "Face");
        // The head sits in the frame's picture window, drawn over it.
        card.frameImg = UiFactory.Image(UiFactory.Fill(face, "FrameImg"), Color.White, true);
        card.headImg = UiFactory.Image(UiFactory.Centered(face, "Head", 256, 256, 0, 19), Color.White, false);
        card.frameObj = UiFactory.Fill(face, "FrameLook");
        // Centred at -166 and 62 high, the band spans -197 to -135, just inside the card's lower
        // edge at -210.
        var titleBand = UiFactory.Centered(face, "TitleBand", 270, 62, 0, -166);
        card.titleTxt = UiFactory.Label(titleBand, "Title", "", 34);
        card.titleTxt.Outline = true;

        // A badge of 72 centred at 118, 178 reaches 154 and 214, so Power and San stick out 4
        // units past the card's corner edges at 150 and 210.
        card.powerCardText = Badge(face, "Power", -118, 178, true);
        card.sanCardText = Badge(face, "San", 118, 178, true);
        card.bagCardText = Badge(face, "Bag", 118, -112, true);
        card.bagCardText.cardTextEnable = CardTextEnable.Scale;

        // The row starts at x -70, which leaves 12 units to the Power badge ending at -82. Buff
        // badges are 44 wide with gaps of 4, so three take 140 of the 180.
        card.buffContent = UiFactory.Centered(face, "Buffs", 180, 44, 20, 178);
        var buffRow = card.buffContent.AddComponent<HorizontalLayoutGroup>();
        buffRow.Spacing = 4;
        buffRow.ChildAlignment = TextAnchor.MiddleLeft;

        card.shinyObj = UiFactory.Fill(face, "Shiny");
        UiFactory.Image(card.shinyObj, new Color(1f, 1f, 1f, 0.25f), false);
        card.shinyObj.SetActive(false);
        card.saleObj = UiFactory.Centered(face, "Sale", 120, 44, 0, 110);
        UiFactory.Image(card.saleObj, new Color(0.8f, 0.6f, 0.1f, 0.9f), false);
        card.saleObj.SetActive(false);
        card.effectContent = UiFactory.Fill(face, "Effects");

        // Back, Dark and Mask come after Face and would cover it, so their groups start at alpha 0
        // and a new card shows its face.
        var back = UiFactory.Fill(body, "Back");
        back.AddComponent<CanvasGroup>().Alpha = 0;
        card.backImg = UiFactory.Image(back, Color.White, false);
        var backDark = UiFactory.Fill(back, "BackDark");
        // The tint over the back is inactive at first, so raising the alpha of Back alone shows
        // the plain back.
        backDark.SetActive(false);
        card.backDarkImg = UiFactory.Image(backDark, new Color(0.6f, 0.6f, 0.65f, 1f), false);
        // The cover a covered or unusable card shows over its face.
        var dark = UiFactory.Fill(body, "Dark");
        dark.AddComponent<CanvasGroup>().Alpha = 0;
        UiFactory.Image(dark, new Color(0.05f, 0.05f, 0.08f, 1f), false);

        var mask = UiFactory.Fill(body, "Mask");
        card.maskCg = mask.AddComponent<CanvasGroup>();
        card.maskCg.Alpha = 0;
        card.maskCg.BlocksRaycasts = false;
        UiFactory.Image(mask, new Color(0, 0, 0, 0.6f), false);

        // The centre at 210 + 34 = 244 and the height of 60 put this strip at 214 to 274, just
        // above the card. Say and Time have groups of their own inside it, so each can fade alone
        // while the outer group fades both.
        var top = UiFactory.Centered(body, "CommandTop", CardWidth, 60, 0, CardHeight / 2 + 34);
        card.commandTopCg = top.AddComponent<CanvasGroup>();
        card.commandTopCg.BlocksRaycasts = false;
        var say = UiFactory.Centered(top, "Say", 56, 56, -40, 0);
        card.sayCg = say.AddComponent<CanvasGroup>();
        UiFactory.Image(say, BadgeColor, false);
        UiFactory.Label(say, "Text", "…", 34);
        var time = UiFactory.Centered(top, "Time", 56, 56, 40, 0);
        card.timeCg = time.AddComponent<CanvasGroup>();
        UiFactory.Image(time, BadgeColor, false);
        card.timeTxt = UiFactory.Label(time, "Text", "", 30);

        // Mirrors the top strip below the card: centred at -260 and 90 high, it spans -215 to
        // -305. It is 360 wide, so five Command icons of 64 fit side by side with 40 to spare.
        var bottom = UiFactory.Centered(body, "CommandBottom", CardWidth + 60, 90, 0, -CardHeight / 2 - 50);
        card.commandBottomCg = bottom.AddComponent<CanvasGroup>();
        card.commandBottomCg.BlocksRaycasts = false;
        card.commandContent = UiFactory.Centered(bottom, "Commands", CardWidth + 60, 80, 0, -20);
        var row = card.commandContent.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        card.commandLayoutGroup = row;

        // Reaches down over the rest place, so a lifted hand card stays hovered.
        card.rayObj = UiFactory.Centered(body, "Ray", CardWidth, CardHeight * 2, 0, -CardHeight / 2);
        // Twice the card's height, centred half a card down, the area spans 210 to -630: level
        // with the card's top and one full card height below it. Alpha 0 keeps it unseen.
        UiFactory.Image(card.rayObj, new Color(0, 0, 0, 0), true);
        card.rayObj.SetActive(false);

        card.animator = root.AddComponent<Animator>();
        // Without this, a card that is disabled and enabled again would restart in the
        // controller's default state instead of the one it was in.
        card.animator.KeepAnimatorStateOnDisable = true;
        card.animator.Controller = CardAnimations.Controller;
        return root;
    }

    private static CardText Badge(Node parent, string name, float x, float y, bool withText)
    {
        var n = UiFactory.Centered(parent, name, 72, 72, x, y);
        // The badge clips fade the CanvasGroup on the animator's own node, so this group and the
        // Animator added below must stay on the same node. With raycasts off, the pointer passes
        // through to the card.
        n.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var badge = n.AddComponent<CardText>();
        badge.icon = UiFactory.Image(UiFactory.Fill(n, "Icon"), Color.White, false);
        // Without text the badge is only an icon and its text field is left unassigned here.
        if (withText)
        {
            badge.text = UiFactory.Label(n, "Text", "", 40);
            badge.text.Outline = true;
        }
        badge.anim = n.AddComponent<Animator>();
        badge.anim.KeepAnimatorStateOnDisable = true;
        badge.anim.Controller = BadgeController;
        return badge;
    }

    private static Node BuildBuff(World world)
    {
        var root = world.CreateNode("Buff");
        root.SizeDelta = new Vector2(44, 44);
        var badge = root.AddComponent<BuffObject>();
        // The buff has no group that turns raycasts off, unlike the number badges and the Command
        // icon.
        badge.backImage = UiFactory.Image(root, BadgeColor, true);
        badge.iconImage = UiFactory.Image(UiFactory.Centered(root, "Icon", 36, 36), Color.White, false);
        return root;
    }

    private static Node BuildCommand(World world)
    {
        var root = world.CreateNode("Command");
        root.SizeDelta = new Vector2(64, 80);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var command = root.AddComponent<CommandObject>();
        UiFactory.Image(UiFactory.Centered(root, "Back", 60, 60, 0, 10), BadgeColor, false);
        command.iconImage = UiFactory.Image(UiFactory.Centered(root, "Icon", 52, 52, 0, 10), Color.White, false);
        command.diceImage = UiFactory.Image(UiFactory.Centered(root, "Dice", 28, 28, 24, 34), Color.White, false);
        // The holder is 120 wide on a root of 64, so longer text can run past the icon evenly on
        // both sides.
        command.levelText = UiFactory.Label(UiFactory.Centered(root, "Level", 120, 30, 0, -30), "Text", "", 26);
        command.levelText.Outline = true;
        return root;
    }

    /// <summary>
    /// Created on first use, then handed to every badge, so a change to its states affects them
    /// all.
    /// </summary>
    public static AnimatorController BadgeController => _badgeController ??= BuildBadgeController();

    private static AnimatorController BuildBadgeController()
    {
        var c = new AnimatorController("CardText");
        var layer = c.AddLayer("Base");
        // Adds a state that moves alpha in a straight line over 0.1 seconds. Equal ends simply
        // hold a value: Default stays at 1 and DefaultHide at 0.
        void Fade(string name, float from, float to) =>
            layer.AddState(name, new AnimationClip(name, 0.1f).AddCurve("", "CanvasGroup.Alpha", AnimationCurve.Linear(0, from, 0.1f, to)));
        Fade("Default", 1, 1);
        Fade("DefaultHide", 0, 0);
        Fade("ArmorShow", 0, 1);
        Fade("ArmorHide", 1, 0);
        Fade("CardShow", 0, 1);
        Fade("CardHide", 1, 0);
        // These two pulse the scale from 1 to 1.2 at 0.1 seconds and back to 1 at 0.25. They also
        // hold alpha at 1, so playing one on a hidden badge makes it visible.
        foreach (var name in new[] { "Change", "Buff" })
            layer.AddState(name, new AnimationClip(name, 0.25f)
                .AddCurve("", "CanvasGroup.Alpha", AnimationCurve.Constant(0, 0.25f, 1))
                .AddCurve("", "LocalScale", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.1f, 1.2f), new Keyframe(0.25f, 1))));
        // A new badge therefore stays invisible until another state is played.
        layer.DefaultState = "DefaultHide";
        return c;
    }
}
