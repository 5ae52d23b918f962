/*
 * Drives the battle screen's visual side on a board fixture without the real battle manager: the
 * drag arrow, season effects, sub-panels, masks, scenery and the fallback click. Nodes come from
 * templates that the tests register by key, so a test decides what Load or CheckAndLoadMap builds
 * and can count it. Fades take time, so tests step the host before reading alpha or colour.
 * Several checks rest on child order, since a node's index in its parent tells where the screen
 * has put it.
 */
using System.Numerics;
using Engine;
using Engine.Templates;
using Config;
using Engine.UI;
using Game.Season;
using Game.Tests.CardPlay;
using Manager;
using Tools;

namespace Game.Tests.Board;

public sealed class BoardScreenTests : IDisposable
{
    private readonly BoardFixture _f = new();
    private LevelMainPanel Level => _f.Level;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Copies the points out of the line; the first is the tip and the last lies at the card.
    /// </summary>
    private Vector3[] ArrowPoints() => Enumerable.Range(0, Level.line.PositionCount).Select(Level.line.GetPosition).ToArray();

    /// <summary>
    /// The tip lies 25 past the pointer (70 gives 95). The bends sit 50 from each end, but no
    /// further than the middle: a length of 105 gives 55 and 50, while 95 is shorter than 100 and
    /// puts both at 47.5. With the pointer on the card there is no direction, and the length is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // pointer on the card: every point at the card
    [InlineData(70f, 95f, 47.5f, 47.5f)] // tip 95 from the card: both bends at the middle
    [InlineData(80f, 105f, 55f, 50f)]    // tip 105 from the card: bends 50 from each end
    public void The_drag_arrow_runs_from_the_card_past_the_pointer(float pointer, float tip, float bend1, float bend2)
    {
        // Off the origin, so that an arrow drawn from 0,0 would fail the check.
        var card = new Vector3(10, 20, 0);
        Level.SetArrowLine(card, card + new Vector3(pointer, 0, 0));

        var points = ArrowPoints();
        Assert.Equal(4, points.Length);
        Assert.Equal(new[] { tip, bend1, bend2, 0f }, points.Select(p => MathF.Round(p.X - card.X, 3)));
        Assert.All(points, p => Assert.Equal(card.Y, p.Y, 3));

        Level.ClearArrowLine();
        Assert.Equal(0, Level.line.PositionCount);
    }

    /// <summary>
    /// Counts the calls before passing them on to the base class, so the real play and stop
    /// behaviour still runs.
    /// </summary>
    private sealed class Effect : SeasonEffectBase
    {
        public int Plays, Stops;
        public override void Play() { Plays++; base.Play(); }
        public override void Stop() { Stops++; base.Stop(); }
    }

    [Fact]
    public void A_season_plays_its_own_effect_once_and_stops_the_others()
    {
        // Makes an effect under the season content, named after its season and switched off, so
        // that being enabled later is the screen's doing.
        Effect Make(string name)
        {
            var e = Level.World.CreateNode(name, Level.seasonEffectContent).AddComponent<Effect>();
            e.Enabled = false;
            return e;
        }
        var night = Make("Night");
        var danger = Make("Danger");
        // Called after both effects are in place, so that the screen can pick them up.
        Level.Initialized();

        Level.PlaySeasonEffect("Danger");
        Level.PlaySeasonEffect("Night");
        Level.PlaySeasonEffect("Night");
        // Danger plays once and is stopped when Night takes over. The second Night call changes
        // nothing: no replay and no further stop of Danger.
        Assert.Equal((1, 0, true), (night.Plays, night.Stops, night.Enabled));
        Assert.Equal((1, 1, false), (danger.Plays, danger.Stops, danger.Enabled));

        // No season stops the one in play; Danger was stopped before, so its count stays at 1.
        Level.PlaySeasonEffect(null);
        Assert.Equal((1, 1, false), (night.Plays, night.Stops, night.Enabled));
    }

    /// <summary>
    /// Keys of the sub-panels, in the order in which Load places them; "Panels/" is 7 characters
    /// long, so key[7..] leaves the node name.
    /// </summary>
    private static readonly string[] PanelKeys =
    {
        "Panels/ChoiceCardPanel", "Panels/TaskPanel", "Panels/PlaceBasePanel", "Panels/EndGamePanel",
        "Panels/DicePanel", "Panels/DreamPanel", "Panels/CardInfoPanel", "Panels/LevelRewardPanel",
    };

    [Fact]
    public void Load_makes_the_missing_sub_panels_and_Clear_takes_them_down()
    {
        // Plain panels stand behind the keys so that Load has something to build for each of them.
        foreach (var key in PanelKeys) TemplateRegistry.Register(key, w => w.CreateNode(key[7..]).AddComponent<PanelBase>().Node);
        Level.Clear();
        Assert.Empty(Level.PanelContent.Children);

        // Load must be complete on return with these templates, so the test need not step the
        // host.
        Assert.True(Level.Load().IsCompletedSuccessfully);
        var names = new[] { "ChoiceCardPanel", "TaskPanel", "PlaceBasePanel", "EndGamePanel", "DicePanel", "DreamPanel", "CardInfoPanel", "LevelRewardPanel" };
        Assert.Equal(names, Level.PanelContent.Children.Select(c => c.Name));
        Assert.False(Level.AnyPanelShow());
        Level.RandomDicePanel!.Show();
        Assert.True(Level.AnyPanelShow());

        // A second Load finds the panels present and makes none, so the count stays at 8.
        Assert.True(Level.Load().IsCompletedSuccessfully);
        Assert.Equal(8, Level.PanelContent.Children.Count);

        Level.Clear();
        // One frame is stepped so that the removed nodes are gone before the children are looked
        // at.
        _f.Host.Step();
        Assert.Empty(Level.PanelContent.Children);
        Assert.Null(Level.InfoPanel);
        Assert.True(Level.Load().IsCompletedSuccessfully);
        Assert.Equal(names, Level.PanelContent.Children.Select(c => c.Name));
    }

    private sealed class Shop : PanelBase, IRewardShop
    {
        public List<string> Events = new(), Buffs = new();
        /// <summary>
        /// Keeps the two lists it is given, so the test can read what the screen stocked the shop
        /// with.
        /// </summary>
        public void Refresh(List<string> eventKeys, List<string> playerBuffKeys) => (Events, Buffs) = (eventKeys, playerBuffKeys);
    }

    [Fact]
    public void The_reward_shop_opens_in_front_stocked_from_the_events_and_the_player_buffs()
    {
        foreach (var key in PanelKeys) TemplateRegistry.Register(key, w => w.CreateNode(key[7..]).AddComponent<PanelBase>().Node);
        // Registered after the loop so that it replaces the plain panel for this key; the Clear
        // and Load that follow build from it.
        TemplateRegistry.Register("Panels/LevelRewardPanel", w => w.CreateNode("LevelRewardPanel").AddComponent<Shop>().Node);
        Level.Clear();
        Assert.True(Level.Load().IsCompletedSuccessfully);
        var player = _f.Table.InstantiateCard("Rope", CardStatusType.Player);
        _f.Table.PlayerCards[1] = player;
        player.AddCardBuff("PlayerLuck");
        player.AddCardBuff("ASPTemp");
        Level.UIPanel.AddEvent("PlayerLantern", 2, false);
        Level.UIPanel.AddEvent("Hungry", 1, false);

        Level.ShowUpReward();

        // Load makes this panel last of eight, so finding it at index 0 shows that opening the
        // shop moved it.
        var shop = Level.PanelContent.Children[0].GetComponent<Shop>()!;
        Assert.True(shop.IsShow);
        // The events come in the reverse of the order they were added, the buffs in the order they
        // were added.
        Assert.Equal(new[] { "Hungry", "PlayerLantern" }, shop.Events);
        Assert.Equal(new[] { "PlayerLuck", "ASPTemp" }, shop.Buffs);
        Assert.True(Level.AnyPanelShow());
    }

    [Fact]
    public void Load_copies_the_anchors_into_the_floor_layer_where_they_stand()
    {
        // The copies hang under a different parent, so equal positions mean they were placed to
        // match their source and not simply reparented.
        Assert.Same(Level.floorContent, Level.TopTaskContent.Parent);
        Assert.Equal(Level.TaskContent.Position, Level.TopTaskContent.Position);
        Assert.Equal(Level.CreateNewCardContent.Position, Level.TopCreateNewCardContent.Position);
        Assert.Equal(Level.RemoveBaseContent.Position, Level.TopRemoveBaseContent.Position);

        // Held in a local because the test needs the old node after Clear, whatever the property
        // then returns.
        var copy = Level.TopTaskContent;
        Level.Clear();
        _f.Host.Step();
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_focus_mask_fades_alone_and_hides_the_player_drop_zones()
    {
        var zones = Level.MaskPlayerContent.GetComponent<CanvasGroup>()!;
        // Starts the zones visible and clickable, so the zeros below can only come from showing
        // the mask.
        zones.Alpha = 1;
        zones.BlocksRaycasts = true;

        // True selects the low mask; the other mask must stay transparent and let clicks through.
        Level.ShowMask(true);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal((1f, true), (Level.lowMaskCg.Alpha, Level.lowMaskCg.BlocksRaycasts));
        Assert.Equal((0f, false), (Level.maskCg.Alpha, Level.maskCg.BlocksRaycasts));
        Assert.Equal((0f, false), (zones.Alpha, zones.BlocksRaycasts));

        // Lets clicks through at once but leaves the mask visible; the fade out comes with
        // HideMask.
        Level.HideMaskRay(true);
        Assert.Equal((1f, false), (Level.lowMaskCg.Alpha, Level.lowMaskCg.BlocksRaycasts));
        Level.HideMask(true);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(0f, Level.lowMaskCg.Alpha);
    }

    [Fact]
    public void Scenery_of_a_race_loads_once_hidden_behind_and_is_tinted_with_the_mask()
    {
        var built = 0;
        foreach (var folder in new[] { "Scenes/Back/", "Scenes/Top/", "Scenes/Floor/" })
            TemplateRegistry.Register(folder + "Dream", w =>
            {
                // Counted across the three folders: one node for each makes 3, and a second load
                // that built again would make 6.
                built++;
                var n = w.CreateNode("Dream(Clone)");
                n.AddComponent<Image>();
                return n;
            });
        var layers = new[] { Level.SceneBackContent, Level.SceneTopContent, Level.UIFloorContent, Level.UIFloorTopContent };
        // Something already lies in each layer, so scenery at index 0 must have been put behind
        // it.
        foreach (var layer in layers) Level.World.CreateNode("Other", layer);

        Level.CheckAndLoadMap("Dream");
        Level.CheckAndLoadMap("Dream");

        Assert.Equal(3, built);
        // The first three layers have a template. None is registered for the fourth, and it gets
        // no scenery.
        foreach (var layer in layers[..3])
        {
            var scenery = layer.Children[0];
            // The template names its node "Dream(Clone)", so the loader has renamed it, which is
            // what lets Find look it up by race.
            Assert.Equal("Dream", scenery.Name);
            Assert.Equal(0f, scenery.GetComponent<CanvasGroup>()!.Alpha);
        }
        Assert.Null(Level.UIFloorTopContent.Find("Dream"));

        // The race in play is dimmed with the high mask and lit again when it goes.
        LevelMainPanel.Managers = new DreamRace();
        var back = Level.SceneBackContent.Find("Dream")!.GetComponent<Image>()!;
        Level.ShowMask(false);
        _f.Host.StepSeconds(0.2f);
        // The mask dims the scenery by tinting its image to 0.6, not by changing its alpha; hiding
        // the mask brings it back to 1.
        Assert.Equal(0.6f, back.Color.R, 3);
        Level.HideMask(false);
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, back.Color.R, 3);
    }

    /// <summary>The map race reads as the scenery name "Dream" (no race of the table is called so).</summary>
    private sealed class DreamRace : DefaultBoardManagers
    {
        public override string MapRaceName => "Dream";
        /// <summary>
        /// Left empty, as are the clearing calls, so that swapping in this race does not set up a
        /// battle manager.
        /// </summary>
        public override void InitBattleManager(LevelMainPanel level) { }
        public override void ClearBattleManager() { }
    }

    [Fact]
    public void The_overlays_go_up_and_the_screen_lowers_them_when_it_hides()
    {
        Level.ShowHardMask();
        Level.ShowDarkMask();
        Assert.True(Level.IsShowHardMask && Level.IsShowDarkMask);
        Assert.Equal("Show", Level.hardMask.GetCurrentStateName(0));

        // Lowers both overlays without their own hide calls and makes the world group transparent
        // too.
        Level.Hide();
        Assert.False(Level.IsShowHardMask || Level.IsShowDarkMask);
        Assert.Equal("Hide", Level.darkMask.GetCurrentStateName(0));
        Assert.Equal(0f, Level.worldCg.Alpha);
    }

    [Fact]
    public void A_click_on_the_mask_releases_a_dragged_hand_card()
    {
        var rope = _f.Hand("Rope");
        _f.Host.PointerMove(_f.PointOf(rope));
        _f.Host.Step(3);
        // Read after the pointer has rested on the card for a few frames, so the drag is measured
        // from where the card then stands.
        var from = _f.PointOf(rope);
        _f.Host.PointerDown();
        _f.Host.Step();
        // A press alone is not a drag; moving 200 units away while the button is down makes it
        // one.
        _f.Host.PointerMove(from + new Vector2(0, 200));
        _f.Host.Step(2);
        Assert.True(rope.IsDrag);
        Assert.Same(rope, _f.Table.HandChoiceCard);

        Level.OnMaskClick();

        Assert.Null(_f.Table.HandChoiceCard);
        // The log line names the card and shows that the release came from this fallback and not
        // from the pointer going up.
        Assert.Contains((LogType.Log, "后备手段 OnMaskClick 针对" + rope.Name + "生效！"), _f.Messages);
    }

    [Fact]
    public void A_click_on_the_mask_with_no_chosen_card_does_nothing()
    {
        Level.OnMaskClick();
        // The fallback logs when it releases a card, so the missing line shows that it found
        // nothing to release.
        Assert.DoesNotContain(_f.Messages, m => m.Message.StartsWith("后备手段", StringComparison.Ordinal));
    }
}
