/*
 * Checks the motion of single cards and the layout of the hand. The first tests start moves with
 * SetTransform or SetDoubleTransform, interrupt them by a new move, a stop or a destroyed node,
 * and count the callbacks, because callers rely on being told once. The later ones lay out a hand
 * with RefreshHandCardDefaultTransform, which records a rest pose in LastPosition and LastRotate,
 * and follow cards that fly back into the hand or replace another there. Time advances only
 * through the fixture's host, so the stepped seconds are chosen against the durations of the
 * moves.
 */
using System.Numerics;
using Config;
using Engine.Tweening;

namespace Game.Tests.CardPlay;

public class MotionAndHandTests : IDisposable
{
    private readonly BoardFixture _f = new();

    public void Dispose() => _f.Dispose();

    private CardObject Card() => _f.Place("Wall", 0);

    [Fact]
    public void SetTransform_reports_once_when_it_arrives_is_superseded_or_stopped()
    {
        var card = Card();
        // One counter per way a move can end: arrived, superseded, stopped and destroyed in
        // flight.
        var calls = new int[4];
        card.SetTransform(new Vector3(50, 0, 0), 10, 1, Ease.Linear, 0.2f, false, false, () => calls[0]++);
        _f.Host.StepSeconds(0.3f);
        card.SetTransform(new Vector3(0, 50, 0), 0, 1, Ease.Linear, 0.2f, false, false, () => calls[1]++);
        _f.Host.Step();
        // This move replaces the second one after a single frame, which must fire the second
        // callback. Its first flag makes it a fixed move, so StopTransform also has to clear
        // IsFixMoving.
        card.SetTransform(new Vector3(0, 80, 0), 5, 1, Ease.Linear, 0.2f, true, false, () => calls[2]++);
        _f.Host.Step();
        card.StopTransform();
        _f.Host.StepSeconds(0.5f);

        Assert.Equal(new[] { 1, 1, 1, 0 }, calls);
        Assert.False(card.IsFixMoving);

        // A card destroyed in flight still reports.
        card.SetTransform(new Vector3(0, 0, 0), 0, 1, Ease.Linear, 0.5f, true, false, () => calls[3]++);
        card.Node.Destroy();
        _f.Host.Step(2);
        Assert.Equal(1, calls[3]);
    }

    [Fact]
    public void A_fixed_move_ignores_ordinary_moves_and_the_rest_pose_is_recorded_when_a_move_starts()
    {
        var card = Card();
        var ignored = 0;
        card.SetTransform(new Vector3(100, 20, 0), 30, 1, Ease.Linear, 0.2f, true, true);
        // The rest pose is read before any step: it is the target of the move, not the place the
        // card has reached.
        Assert.Equal(new Vector2(100, 20), card.LastPosition);
        Assert.Equal(30, card.LastRotate);

        // While a fixed move runs, the three ordinary requests are dropped whole: no motion, no
        // new rest pose, and no callback either, unlike a move that started and was superseded.
        card.SetTransform(new Vector3(-100, 0, 0), 0, 1, Ease.Linear, 0.1f, false, true, () => ignored++);
        card.SetTransformImmediate(new Vector3(-5, -5, 0), 0, 1, false, true);
        card.SetDefaultTransform(new Vector3(7, 7, 0), 0, false);
        _f.Host.StepSeconds(0.3f);

        Assert.Equal(0, ignored);
        Assert.Equal(new Vector2(100, 20), card.LastPosition);
        Assert.Equal(100, card.Node.LocalPosition.X, 3);
        Assert.Equal(30, card.Node.LocalRotationZ, 3);
        // The frame turns by the opposite angle of the card, here -30 against 30.
        Assert.Equal(-30, card.frameObj.LocalRotationZ, 3);
    }

    [Fact]
    public void A_stopped_two_stage_move_never_reports_and_keeps_its_angle_without_a_second_stage()
    {
        var card = Card();
        var calls = 0;
        // In contrast to SetTransform, a stopped two-stage move does not report. The 0.8 s waited
        // afterwards exceed its 0.6 s, so a late callback or a second stage that still ran would
        // show.
        card.SetDoubleTransform(new Vector3(200, 0, 0), 40, 0, 1, Ease.Linear, 0.6f, 0.3f, true, true, () => calls++);
        _f.Host.StepSeconds(0.1f);
        var angle = card.Node.LocalRotationZ;
        card.StopTransform();
        _f.Host.StepSeconds(0.8f);

        Assert.Equal(0, calls);
        Assert.Equal(angle, card.Node.LocalRotationZ, 3);
        Assert.False(card.IsFixMoving);

        card.SetDoubleTransform(new Vector3(0, 0, 0), 40, -10, 1, Ease.Linear, 0.6f, 0.3f, true, true, () => calls++);
        _f.Host.StepSeconds(0.3f);
        // At 0.3 s of 0.6 s the first angle of 40 is reached; the second stage then turns the card
        // to -10, and only its end reports.
        Assert.Equal(40, card.Node.LocalRotationZ, 1);
        _f.Host.StepSeconds(0.4f);
        Assert.Equal(1, calls);
        Assert.Equal(-10, card.Node.LocalRotationZ, 3);
    }

    [Fact]
    public void A_move_asked_for_while_its_predecessor_is_stopped_does_not_run_beside_the_next_one()
    {
        var card = Card();
        var follow = 0;
        card.SetTransform(new Vector3(300, 0, 0), 0, 1, Ease.Linear, 0.5f, true, false,
            () => card.SetTransform(new Vector3(-300, 0, 0), 0, 1, Ease.Linear, 0.5f, false, true, () => follow++));
        _f.Host.Step();
        card.SetTransform(new Vector3(0, 100, 0), 0, 1, Ease.Linear, 0.2f, true, false);
        _f.Host.StepSeconds(0.6f);

        Assert.Equal(1, follow);
        Assert.Equal(new Vector3(0, 100, 0), card.Node.LocalPosition);
    }

    [Fact]
    public void The_tilt_of_a_hand_card_is_a_hundredth_of_a_place_card()
    {
        var hand = _f.Table.InstantiateCard("Rope", CardStatusType.Hand);
        var place = _f.Table.InstantiateCard("Wall", CardStatusType.Place);
        _f.Host.Step(2);
        // The bound of 0.007 is a hundredth of 0.7, while the place card must pass its Rotate on
        // in full.
        Assert.InRange(MathF.Abs(hand.animator.GetFloat(CardObject.AnimRotate)), 0, 0.007f);
        Assert.Equal(place.Rotate, place.animator.GetFloat(CardObject.AnimRotate), 4);
    }

    [Fact]
    public void Overlays_attach_once_and_a_missing_one_is_not_removed_twice()
    {
        var card = Card();
        card.SetFly(true);
        card.SetFly(true);
        Assert.Equal(1, card.effectContent.Children.Count(c => c.Name == "BatterflyMover"));
        // The dissolve overlay was not attached before, so removing it must do nothing and log no
        // error.
        card.SetWithDissolve(false);
        card.SetFly(false);
        _f.Host.StepSeconds(0.3f);
        Assert.DoesNotContain(card.effectContent.Children, c => c.Name == "BatterflyMover");
        Assert.DoesNotContain(_f.Errors, e => !e.Contains("Sprite", StringComparison.Ordinal));
    }

    // Expected rest poses of the default fan values: startX -135, startMineY -4995, radii 4500 / 4450,
    // 5.2° per card less 0.52° per gap up to 15.2°; the "Full" column is set apart by its startXFull.
    public static TheoryData<int, int, float, float, float> Fans => new()
    {
        // n, index, x, y (before the screen offset), angle
        { 1, 0, -135, -545, 0 },
        { 5, 0, -730, -585, 7.6f },
        { 5, 2, -135, -545, 0 },
        { 5, 4, 460, -585, -7.6f },
        { 10, 0, -495, -585, 7.6f },
        { 10, 9, 695, -585, -7.6f },
        { 12, 0, -495, -585, 7.6f },
        { 12, 6, 154, -546, -0.6909f },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void The_fan_places_each_card_on_the_arc(int n, int index, float x, float y, float angle)
    {
        // The shipped table places the fan for its board; the expectations are those of the defaults.
        var defaults = new GameDataConfig();
        (_f.Data.startX, _f.Data.startMineY, _f.Data.startMineYFull) = (defaults.startX, defaults.startMineY, defaults.startMineYFull);
        // A distinct value tells the two columns apart: in the table, the rows with 10 and 12
        // cards are centred on 100 and those with fewer on -135.
        _f.Data.startXFull = 100;
        var cards = Enumerable.Range(0, n).Select(_ => _f.Table.InstantiateCard("Rope", CardStatusType.Hand)).ToList();
        _f.Table.RefreshHandCardDefaultTransform(null, cards);

        var card = cards[index];
        Assert.Equal(x, card.LastPosition.X);
        Assert.Equal(y + _f.Level.HandCardOffsetY, card.LastPosition.Y);
        Assert.Equal(angle, card.LastRotate, 3);
        // The fan is symmetric, so the card as far from the other end has the opposite angle.
        Assert.Equal(-cards[n - 1 - index].LastRotate, card.LastRotate, 3);
    }

    [Fact]
    public void A_lifted_card_keeps_its_pose_and_only_its_neighbours_move_apart()
    {
        var cards = Enumerable.Range(0, 5).Select(_ => _f.Table.InstantiateCard("Rope", CardStatusType.Hand)).ToList();
        _f.Table.RefreshHandCardDefaultTransform(null, cards);
        var selected = cards[2].LastPosition;
        _f.Table.RefreshHandCardDefaultTransform(cards[2], cards);

        Assert.Equal(selected, cards[2].LastPosition);
        // Cards 0 and 1 are 3.1667° apart. Card 1 stands 6.0167° from the lifted card in the
        // middle, so the gap beside it is 2.85° wider than a normal step, and the same on the
        // other side.
        Assert.Equal(9.1833f, cards[0].LastRotate, 3);
        Assert.Equal(6.0167f, cards[1].LastRotate, 3);
        Assert.Equal(-6.0167f, cards[3].LastRotate, 3);

        // A selection outside the list widens the arc but parts nobody.
        var outside = _f.Table.InstantiateCard("Rope", CardStatusType.Hand);
        _f.Table.RefreshHandCardDefaultTransform(outside, cards);
        Assert.Equal(-cards[4].LastRotate, cards[0].LastRotate, 3);
        Assert.Equal(0, cards[2].LastRotate, 3);
    }

    [Fact]
    public void A_card_coming_back_with_turns_to_wait_goes_first_dark_and_flies_in()
    {
        var a = _f.Hand("Rope");
        var b = _f.Hand("Rope");
        var spark = _f.Place("Spark", 3);
        // The slot and the status are changed by hand because CardHandBack is called directly and
        // is only given a card already off the table.
        _f.Table.PlaceCards[3] = null;
        spark.CardStatus = CardStatusType.Hand;

        _f.Table.CardHandBack(spark, 2);
        Assert.Equal(new[] { spark, a, b }, _f.Table.HandCards);
        Assert.False(spark.IsCardEnable);
        // For a waiting hand card Power holds the turns left, so it equals the 2 passed in and not
        // the card's own power.
        Assert.Equal(2, spark.Power);
        Assert.True(spark.IsFixMoving);

        // The flight has two parts, drawing and going back; the wait covers both with a small
        // margin.
        _f.Host.StepSeconds(_f.Data.handCardDrawTime + _f.Data.handCardDrawBackTime + 0.1f);
        Assert.False(spark.IsFixMoving);
        Assert.Same(_f.Level.HandContent, spark.Node.Parent);
        Assert.Equal(spark.LastPosition, new Vector2(spark.Node.LocalPosition.X, spark.Node.LocalPosition.Y));
        Assert.Equal(spark.LastRotate, spark.Node.LocalRotationZ, 3);

        // The countdown: 2 → 1 stays dark, 1 → 0 lights up.
        _f.Run(_f.Table.RefreshHandEnable());
        Assert.Equal(1, spark.Power);
        Assert.False(spark.IsCardEnable);
        _f.Run(_f.Table.RefreshHandEnable());
        Assert.Equal(0, spark.Power);
        Assert.True(spark.IsCardEnable);
    }

    [Fact]
    public void A_new_card_replacing_another_lands_then_the_old_one_vanishes()
    {
        var old = _f.Hand("Coin");
        var task = _f.Table.CreateHand("Coin", _f.Level.CreateNewCardContent.Position, 0);
        // This stops 0.1 s before the new card lands: the old one has to stay until then, or the
        // hand would show a gap.
        _f.Host.StepSeconds(_f.Data.playerCardWaitTime + _f.Data.handCardDrawTime - 0.1f);
        Assert.False(old.Node.IsDestroyed);
        _f.Run(task);
        // The steps after the task let the old card's node be destroyed.
        _f.Host.Step(2);

        Assert.True(old.Node.IsDestroyed);
        var card = Assert.Single(_f.Table.HandCards);
        Assert.NotSame(old, card);
        Assert.Same(_f.Level.HandContent, card.Node.Parent);
    }
}
