/*
 * Runs the registered effect templates on a board, to show that the parts their callers need are
 * there and that effects can be reused from the pool. The theory takes each template by key,
 * checks its parts, and sends it out, back and out again. The other test reaches effects through
 * card actions such as damage, buffs and death. Both end on the errors the fixture has collected.
 */
using Content;
using Engine.Assets;
using Engine.Particles;
using Engine.UI;
using Game.Tests.CardPlay;
using Game.Tests.Config;
using Manager;
using Tools;

namespace Game.Tests.Cards;

public class EffectTemplateTests : IDisposable
{
    private readonly BoardFixture _f = new();

    /// <summary>
    /// The fixture is a field initialiser, so it is complete before this body runs. Register must
    /// come after it and after Clear for the real templates to be the ones in the store.
    /// </summary>
    public EffectTemplateTests()
    {
        // The real templates over the board fixture's stand-ins, with the committed pictures.
        ContentPaths.Root = ConfigFixture.RepositoryContent;
        AssetStore.Clear();
        EffectTemplates.Register();
    }

    public void Dispose()
    {
        _f.Dispose();
        // The store is static and would otherwise carry these templates over into later tests.
        AssetStore.Clear();
    }

    public static TheoryData<string> Keys => new()
    {
        "Effects/BatterflyMover", "Effects/CardUp", "Effects/DissolveEffect", "Effects/FireDied", "Effects/Injure0",
        "Effects/Injure1", "Effects/JumpText", "Effects/Recover", "Effects/RemoveBuffEffect", "Effects/SanAddEffect",
        "Effects/SanLost2Effect", "Effects/UseCoin",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_effect_has_what_its_caller_reaches_for_and_plays_again_from_the_pool(string key)
    {
        var template = ModuleAssetManager.Main.LoadPrefab(key);
        Assert.NotNull(template);
        var fx = ObjectPool.Instantiate(template, _f.Level.EffectContent);
        var n = fx.Node;
        // Keys without a case here, such as CardUp, go straight to the pool round trip.
        switch (key)
        {
            case "Effects/JumpText":
                var jump = n.GetComponent<JumpText>();
                Assert.NotNull(jump);
                Assert.NotNull(jump.backImg);
                Assert.NotNull(jump.tmpText);
                Assert.Equal(3, jump.backSprites.Length);
                // Index 2 is the last of the three sprites, so this also covers the end of the
                // array.
                jump.SetSpriteAndValue(2, 4);
                Assert.Same(jump.backSprites[2], jump.backImg.Sprite);
                break;
            case "Effects/SanAddEffect" or "Effects/SanLost2Effect":
                Assert.NotNull(n.Find("Image/Text")?.GetComponent<Text>());
                break;
            case "Effects/BatterflyMover":
                Assert.True(n.ChildCount > 0);
                break;
            case "Effects/DissolveEffect":
                // The two parts are looked up by position, so reordering the template's children
                // breaks it.
                Assert.NotNull(n.GetChild(0).GetComponent<Image>());
                Assert.NotNull(n.GetChild(1).GetComponent<ParticleEmitter>());
                break;
        }

        // Out, back to the pool and out again: the same object, animating again.
        _f.Host.StepSeconds(0.2f);
        fx.Destroy(0);
        _f.Host.Step();
        var tweens = _f.Host.World.Tweens;
        // Taken while the effect rests in the pool, as the base that a replay has to exceed.
        var idle = tweens.Count;
        var again = ObjectPool.Instantiate(template, _f.Level.EffectContent);
        Assert.Same(fx, again);
        _f.Host.Step();
        // Effects without an EffectPlayer are exempt, as they need not add a tween.
        if (n.GetComponent<EffectPlayer>() != null) Assert.True(tweens.Count > idle, "the effect did not play again");
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Hits_recovery_badges_coins_hints_and_a_burning_death_find_their_effects()
    {
        var brute = _f.Place("Brute", 0);
        _f.Run(brute.TakeDamage(1, false));
        Assert.NotNull(_f.Level.EffectContent.Find("Injure1"));
        _f.Run(brute.TakeDamage(1, true));
        brute.Recover(2, false);
        brute.ShowLostHpEffect(-1, true);
        brute.ShowAddDevilryEffect(2);
        brute.ShowLostDevilryEffect(-1);
        brute.CreateUseCoinEffect(0, false);
        brute.AddCardBuff("ASPTask", true);
        brute.RemoveBuff("ASPTask");
        brute.SetFly(true);
        brute.SetWithDissolve(true);
        // Flying and dissolving stay on for half a second, so both run for some frames before they
        // are switched off.
        _f.Host.StepSeconds(0.5f);
        brute.SetFly(false);
        brute.SetWithDissolve(false);

        var spark = _f.Place("Spark", 1);
        _f.Run(spark.Died(DiedType.FireDied));
        Assert.NotNull(_f.Level.EffectContent.Find("FireDied"));
        _f.Host.StepSeconds(2.5f);

        // The fixture's made-up cards have no head pictures; nothing else may be missing.
        Assert.Equal(Array.Empty<string>(), _f.Errors.Where(e => !e.Contains("LoadHead", StringComparison.Ordinal)));
        // By now every effect must have left the board. Comparing names makes a failure say which
        // one stayed.
        Assert.Equal(Array.Empty<string>(), _f.Level.EffectContent.Children.Select(c => c.Name));
    }
}
