using System.Numerics;
using Common.UI;
using Engine;
using Engine.Particles;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;
using Game;
using Manager;

namespace Content;

/// <summary>
/// The pooled effect templates the card code places on the board and on cards ("Effects/…"), built
/// from glow, slash and icon pictures, particle bursts and short tweens.
/// </summary>
public static class EffectTemplates
{
    private static readonly Color HitRed = new(1f, 0.3f, 0.22f, 1f);
    private static readonly Color GuardSteel = new(0.75f, 0.82f, 0.9f, 1f);
    private static readonly Color HealGreen = new(0.45f, 1f, 0.5f, 1f);
    private static readonly Color FireOrange = new(1f, 0.55f, 0.15f, 1f);
    private static readonly Color Gold = new(1f, 0.84f, 0.35f, 1f);
    private static readonly Color Ash = new(0.7f, 0.68f, 0.75f, 1f);
    private static readonly Color WindBlue = new(0.6f, 0.85f, 1f, 1f);

    public static void Register()
    {
        TemplateRegistry.Register("Effects/Injure1", w => Impact(w, "Injure1", HitRed, 1.15f));
        TemplateRegistry.Register("Effects/Injure0", w => Impact(w, "Injure0", GuardSteel, 0.85f));
        TemplateRegistry.Register("Effects/UseCard", w => Impact(w, "UseCard", WindBlue, 0.9f));
        TemplateRegistry.Register("Effects/SaleCard", w => Impact(w, "SaleCard", Gold, 1f));
        TemplateRegistry.Register("Effects/Recover", BuildRecover);
        TemplateRegistry.Register("Effects/FireDied", BuildFireDied);
        TemplateRegistry.Register("Effects/UseCoin", BuildUseCoin);
        TemplateRegistry.Register("Effects/CardUp", w => BadgeRing(w, "CardUp", Gold, 60));
        TemplateRegistry.Register("Effects/RemoveBuffEffect", w => BadgeRing(w, "RemoveBuffEffect", Ash, -30));
        TemplateRegistry.Register("Effects/JumpText", BuildJumpText);
        TemplateRegistry.Register("Effects/SanAddEffect", w => Number(w, "SanAddEffect", new Color(0.3f, 0.1f, 0.35f, 0.85f)));
        TemplateRegistry.Register("Effects/SanLost2Effect", w => Number(w, "SanLost2Effect", new Color(0.75f, 0.38f, 0.08f, 0.9f)));
        TemplateRegistry.Register("Effects/BatterflyMover", BuildButterfly);
        TemplateRegistry.Register("Effects/DissolveEffect", BuildDissolve);
    }

    private static Sprite Effect(string key) => ModuleAssetManager.Main.LoadEffectImage(key);

    private static Node Root(World world, string name)
    {
        var n = world.CreateNode(name);
        n.SizeDelta = Vector2.Zero;
        return n;
    }

    private static Image Picture(Node parent, string name, Sprite sprite, float size, Color color)
    {
        var image = UiFactory.Image(UiFactory.Centered(parent, name, size, size), color, false);
        image.Sprite = sprite;
        return image;
    }

    private static ParticleEmitter Sparks(Node parent, Color start, Color end, float life, float speed, float size, Vector2 gravity)
    {
        var emitter = UiFactory.Centered(parent, "Sparks", 0, 0).AddComponent<ParticleEmitter>();
        emitter.StartColor = start;
        emitter.EndColor = end;
        emitter.Lifetime = life;
        emitter.StartSpeedMin = speed * 0.4f;
        emitter.StartSpeedMax = speed;
        emitter.StartSize = size;
        emitter.Gravity = gravity;
        return emitter;
    }

    /// <summary>A picture that pops from <paramref name="from"/> to 1 while it fades out over <paramref name="time"/>.</summary>
    private static Sequence PopFade(Image image, Color color, float from, float to, float time)
    {
        image.Color = color;
        image.Node.LocalScale = new Vector3(from);
        return Tween.Sequence()
            .Append(image.Node.ScaleTo(to, time).SetEase(Ease.OutCubic))
            .Join(image.FadeTo(0f, time).SetEase(Ease.InQuad))
            .SetLink(image.Node);
    }

    // A hit: the slash flashes over a glow, sparks fly off; the guarded hit is greyer and smaller.
    private static Node Impact(World world, string name, Color color, float strength)
    {
        var n = Root(world, name);
        var glow = Picture(n, "Glow", Effect("Glow"), 220 * strength, color.WithAlpha(0.8f));
        var slash = Picture(n, "Slash", Effect("Slash"), 170 * strength, Color.White);
        var sparks = Sparks(n, color, color.WithAlpha(0), 0.45f, 420 * strength, 7, new Vector2(0, -600));
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            sparks.Burst((int)(18 * strength));
            return Tween.Sequence()
                .Join(PopFade(glow, color.WithAlpha(0.8f), 0.6f, 1.2f, 0.35f))
                .Join(PopFade(slash, Color.White, 1.3f, 1f, 0.4f));
        };
        return n;
    }

    private static Node BuildRecover(World world)
    {
        var n = Root(world, "Recover");
        var glow = Picture(n, "Glow", Effect("Glow"), 260, HealGreen.WithAlpha(0.6f));
        var sparks = Sparks(n, HealGreen, new Color(0.8f, 1f, 0.8f, 0f), 1.1f, 90, 8, new Vector2(0, 160));
        sparks.RateOverTime = 40;
        sparks.Duration = 0.6f;
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            sparks.Play();
            sparks.Burst(12);
            return PopFade(glow, HealGreen.WithAlpha(0.6f), 0.5f, 1.3f, 1f);
        };
        return n;
    }

    // Embers rise from where the card burns away.
    private static Node BuildFireDied(World world)
    {
        var n = Root(world, "FireDied");
        var glow = Picture(n, "Glow", Effect("Glow"), 300, FireOrange.WithAlpha(0.9f));
        var embers = Sparks(n, new Color(1f, 0.8f, 0.3f, 1f), new Color(0.6f, 0.1f, 0.05f, 0f), 1.2f, 140, 9, new Vector2(0, 220));
        embers.RateOverTime = 60;
        embers.Duration = 0.9f;
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            embers.Play();
            embers.Burst(25);
            glow.Color = FireOrange.WithAlpha(0f);
            glow.Node.LocalScale = new Vector3(0.7f);
            return Tween.Sequence()
                .Append(glow.FadeTo(0.9f, 0.2f))
                .Join(glow.Node.ScaleTo(1.2f, 0.8f).SetEase(Ease.OutSine))
                .Append(glow.FadeTo(0f, 0.8f))
                .SetLink(glow.Node);
        };
        return n;
    }

    // The coin rises off the card and fades, within its one second.
    private static Node BuildUseCoin(World world)
    {
        var n = Root(world, "UseCoin");
        var glow = Picture(n, "Glow", Effect("Glow"), 160, Gold.WithAlpha(0.7f));
        var coin = Picture(n, "Coin", ModuleAssetManager.Main.LoadIcon("coin", "Icon"), 72, Color.White);
        var sparks = Sparks(n, Gold, Gold.WithAlpha(0), 0.5f, 260, 6, new Vector2(0, -300));
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            sparks.Burst(14);
            coin.Node.LocalPosition = Vector3.Zero;
            return Tween.Sequence()
                .Join(PopFade(glow, Gold.WithAlpha(0.7f), 0.5f, 1.4f, 0.5f))
                .Join(PopFade(coin, Color.White, 1.4f, 1f, 0.9f))
                .Join(coin.Node.LocalMoveTo(new Vector3(0, 70, 0), 0.9f).SetEase(Ease.OutCubic));
        };
        return n;
    }

    // A ring of glow round a buff badge; sparks drift up for a new buff and sink for a removed one.
    private static Node BadgeRing(World world, string name, Color color, float drift)
    {
        var n = Root(world, name);
        var glow = Picture(n, "Glow", Effect("Glow"), 110, color);
        var sparks = Sparks(n, color, color.WithAlpha(0), 0.6f, 120, 5, new Vector2(0, drift * 4));
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            sparks.Burst(10);
            return PopFade(glow, color, 0.3f, 1.5f, 0.6f);
        };
        return n;
    }

    // The root follows the card; the body inside it rises and fades over the instance's one second.
    private static Node BuildJumpText(World world)
    {
        var n = Root(world, "JumpText");
        var jump = n.AddComponent<JumpText>();
        var body = UiFactory.Centered(n, "Body", 128, 72);
        jump.backImg = UiFactory.Image(body, Color.White, false);
        jump.backSprites = new Sprite?[] { Effect("JumpHit"), Effect("JumpGuard"), Effect("JumpHeal") };
        jump.tmpText = UiFactory.Label(body, "Text", "", 46);
        jump.tmpText.Outline = true;
        var group = body.AddComponent<CanvasGroup>();
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            body.LocalPosition = new Vector3(0, 40, 0);
            body.LocalScale = new Vector3(0.6f);
            group.Alpha = 1;
            return Tween.Sequence()
                .Append(body.ScaleTo(1.1f, 0.15f).SetEase(Ease.OutBack))
                .Join(body.LocalMoveTo(new Vector3(0, 130, 0), 0.9f).SetEase(Ease.OutCubic))
                .Insert(0.55f, group.FadeTo(0f, 0.4f))
                .SetLink(body);
        };
        return n;
    }

    // The caller writes the number into "Image/Text"; it floats up and fades within two seconds.
    private static Node Number(World world, string name, Color back)
    {
        var n = Root(world, name);
        var image = UiFactory.Centered(n, "Image", 84, 52);
        UiFactory.Image(image, back, false);
        var label = UiFactory.Label(image, "Text", "", 36);
        label.Outline = true;
        var group = image.AddComponent<CanvasGroup>();
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            image.LocalPosition = Vector3.Zero;
            group.Alpha = 1;
            return Tween.Sequence()
                .Append(image.LocalMoveTo(new Vector3(0, 80, 0), 1.4f).SetEase(Ease.OutCubic))
                .Insert(0.9f, group.FadeTo(0f, 0.6f))
                .SetLink(image);
        };
        return n;
    }

    // The caller scales the first child in and out; the wings beat inside it for as long as the hint stays.
    private static Node BuildButterfly(World world)
    {
        var n = Root(world, "BatterflyMover");
        // On the card's top right corner, in the card body's units.
        var holder = UiFactory.Centered(n, "Butterfly", 80, 80, 112, 176);
        var wings = Picture(holder, "Wings", Effect("Butterfly"), 80, Color.White);
        n.AddComponent<EffectPlayer>().play = _ =>
        {
            wings.Node.LocalScale = Vector3.One;
            wings.Node.LocalPosition = Vector3.Zero;
            return Tween.Sequence()
                .Append(wings.Node.ScaleTo(new Vector3(0.35f, 1f, 1f), 0.22f).SetEase(Ease.InOutSine))
                .Append(wings.Node.ScaleTo(Vector3.One, 0.22f).SetEase(Ease.InOutSine))
                .Join(wings.Node.LocalMoveTo(new Vector3(0, 6, 0), 0.22f))
                .Append(wings.Node.LocalMoveTo(Vector3.Zero, 0.3f))
                .SetLoops(-1)
                .SetLink(wings.Node);
        };
        return n;
    }

    // First child the veil the caller fades, second the dust it plays and stops.
    private static Node BuildDissolve(World world)
    {
        var n = Root(world, "DissolveEffect");
        var veil = UiFactory.Image(UiFactory.Fill(n, "Veil"), Color.White.WithAlpha(0), false);
        veil.Sprite = Effect("Dissolve");
        var dust = Sparks(n, new Color(0.75f, 0.55f, 1f, 0.9f), new Color(0.3f, 0.1f, 0.5f, 0f), 1.4f, 40, 6, new Vector2(0, 70));
        dust.Node.Name = "Dust";
        dust.RateOverTime = 24;
        dust.Loop = true;
        return n;
    }
}

/// <summary>
/// Replays a pooled effect each time it comes out of the pool, on its first update; the animation
/// of the last use is killed when it goes back, so loops do not pile up.
/// </summary>
public sealed class EffectPlayer : Component
{
    public Func<Node, Tween?>? play;
    private bool _pending;
    private Tween? _running;

    protected override void OnEnable() => _pending = true;

    protected override void OnDisable()
    {
        _pending = false;
        _running?.Kill();
        _running = null;
    }

    protected override void Update()
    {
        if (!_pending) return;
        _pending = false;
        _running = play?.Invoke(Node);
    }
}
