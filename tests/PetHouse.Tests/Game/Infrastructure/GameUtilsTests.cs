/*
 * Checks the GameUtils helpers for tweens, delayed calls, colliders, drawing order, coordinates,
 * text parsing and pointer events, and the ChannelControl component that adapts the launch screen
 * to a channel. The GameUtils tests share a harness with an empty scene, create the objects they
 * need in it and step time by hand where a helper works over several frames. ChannelControl needs
 * a simulated Android layer that answers with the channel name, so its test starts a harness of
 * its own.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure;

public sealed class GameUtilsTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public GameUtilsTests() => game.BuildScene("Utils", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Gives the angle with its sign, from -180 to 180, so a turn of -8 degrees reads as -8 even
    /// when the engine stores it as 352.
    /// </summary>
    private static float AngleZ(SceneObject o) => MathX.DeltaAngle(0f, o.Transform.LocalEulerAngles.Z);

    [Fact]
    public void ABounceLastsItsScaledTimeAndEndsOnTheFirstSnapshotEvenWhenRestartedHalfway()
    {
        var node = new SceneObject("node");
        node.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        Assert.Equal(1.14f, GameUtils.playBounceAction(node, 2f, false), 4);
        game.StepSeconds(0.5f);
        Assert.NotEqual(new Vector3(2f, 3f, 1f), node.Transform.LocalScale);

        // The restart happens while the scale is distorted. If it took that scale as its resting
        // size, the node would end deformed; it has to keep the (2, 3, 1) noted by the first call.
        // The 1.2 s that follow just cover the 1.14 s returned.
        Assert.Equal(1.14f, GameUtils.playBounceAction(node, 2f, true), 4);
        game.StepSeconds(1.2f);
        Assert.Equal(new Vector3(2f, 3f, 1f), node.Transform.LocalScale);
    }

    [Fact]
    public void ADelayedCallRunsOnceAfterItsDelay()
    {
        int calls = 0;
        GameUtils.DelayToInvokeDo(() => calls++, 0.5f);
        game.StepSeconds(0.45f);
        Assert.Equal(0, calls);
        game.StepSeconds(0.1f);
        // The call is due at 0.5 s, between the checks at 0.45 s and 0.55 s. This extra second
        // would expose a repeat.
        game.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheTipRotationsAreLinearAndTheWaggleEndsWhereItBegan()
    {
        var node = new SceneObject("tip");
        GameUtils.playTipAction(node, false);
        // A tenth of one leg, so ten frames make a leg. The first leg goes from 0 to 8, then an
        // inner loop swings to -8 and back to 8. Frame 5 is at 4, frame 15 at 0, frame 35 at 0 in
        // the second loop, and frame 40 at -8.
        const float frame = 0.011f;

        // Half of the first leg: half of +8 degrees.
        game.Step(5, frame);
        Assert.Equal(4f, AngleZ(node), 1);

        // Half of the first inner leg: 8 - 16 / 2.
        game.Step(10, frame);
        Assert.Equal(0f, AngleZ(node), 1);

        // Half way through the second inner loop's first leg.
        game.Step(20, frame);
        Assert.Equal(0f, AngleZ(node), 1);
        game.Step(5, frame);
        Assert.Equal(-8f, AngleZ(node), 1);

        game.StepSeconds(1.2f);
        Assert.Equal(0f, AngleZ(node), 3);
        Assert.False(Engine.Tweening.Tween.IsTweening(node));
    }

    [Fact]
    public void ARepeatedTipKeepsWagglingUntilTheObjectsTweensAreKilled()
    {
        var node = new SceneObject("tip");
        GameUtils.playTipAction(node, true);
        // Well past the end of a single waggle, which the test above sees finished after about
        // 1.64 s.
        game.StepSeconds(3f);
        Assert.True(Engine.Tweening.Tween.IsTweening(node));
        Engine.Tweening.Tween.Kill(node);
        Assert.False(Engine.Tweening.Tween.IsTweening(node));
    }

    [Fact]
    public void BoxCollidersOfEveryDescendantSwitchButNotTheParentsOwn()
    {
        var parent = new SceneObject("parent");
        BoxCollider own = parent.AddComponent<BoxCollider>();
        var child = new SceneObject("child", parent);
        BoxCollider a = child.AddComponent<BoxCollider>();
        BoxCollider b = new SceneObject("grandchild", child).AddComponent<BoxCollider>();
        // A child without a box collider, which the walk over the descendants has to pass over.
        new SceneObject("bare", parent).AddComponent<SphereCollider>();

        GameUtils.setAllBoxcollidderEnable(parent, false);
        Assert.True(own.Enabled);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);

        GameUtils.SetBoxcolliderEnable(parent, false);
        Assert.False(own.Enabled);
        // A null parent and an object with no collider are both accepted; these two calls only
        // have to return without throwing.
        GameUtils.setAllBoxcollidderEnable(null, true);
        GameUtils.SetBoxcolliderEnable(new SceneObject("none"), true);
    }

    public static TheoryData<string, string> SortSides => new()
    {
        { "renderer", "canvas" },
        { "canvas", "renderer" },
        { "skeleton", "renderer" },
        { "canvas and renderer", "skeleton" },
    };

    /// <summary>
    /// Adds a component for each kind named in the text, so "canvas and renderer" yields an object
    /// with both sides, each with the same layer and order.
    /// </summary>
    private static SceneObject WithSide(string kind, string layer, int order)
    {
        var o = new SceneObject(kind);
        if (kind.Contains("skeleton", StringComparison.Ordinal))
        {
            var s = o.AddComponent<Engine.Skeletal.SkeletonAnimation>();
            s.SortingLayerName = layer;
            s.SortingOrder = order;
        }

        if (kind.Contains("canvas", StringComparison.Ordinal))
        {
            Canvas c = o.AddComponent<Canvas>();
            c.SortingLayerName = layer;
            c.SortingOrder = order;
        }

        if (kind.Contains("renderer", StringComparison.Ordinal))
        {
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        }

        return o;
    }

    /// <summary>
    /// Reads the side in the order skeleton, canvas, renderer, so for an object with both canvas
    /// and renderer it reports the canvas. An object with none of the three would throw here.
    /// </summary>
    private static (string Layer, int Order) SideOf(SceneObject o) =>
        o.GetComponent<Engine.Skeletal.SkeletonAnimation>() is { } s ? (s.SortingLayerName, s.SortingOrder)
        : o.GetComponent<Canvas>() is { } c ? (c.SortingLayerName, c.SortingOrder)
        : (o.GetComponent<Renderer>()!.SortingLayerName, o.GetComponent<Renderer>()!.SortingOrder);

    [Theory]
    [MemberData(nameof(SortSides))]
    public void TheDrawingOrderIsCopiedBetweenWhicheverSidesTheObjectsHave(string target, string reference)
    {
        SceneObject to = WithSide(target, "Default", 0);
        SceneObject from = WithSide(reference, "Front", 5);
        GameUtils.setUGUISortLayerNameAndOrder(to, from, 3);
        // The layer is taken over as it is, and the order is the reference's 5 plus the offset 3.
        Assert.Equal(("Front", 8), SideOf(to));
        if (target == "canvas and renderer")
        {
            // Only one side of the target is written: the canvas takes the new order and the
            // renderer keeps its 0.
            Assert.Equal(0, to.GetComponent<SpriteRenderer>()!.SortingOrder);
        }
    }

    [Fact]
    public void WithoutASideOnEitherEndNothingIsCopied()
    {
        SceneObject to = WithSide("renderer", "Default", 1);
        GameUtils.setUGUISortLayerNameAndOrder(to, new SceneObject("bare"), 3);
        GameUtils.setUGUISortLayerNameAndOrder(new SceneObject("bare"), to, 3);
        GameUtils.setUGUISortLayerNameAndOrder(null, to, 3);
        Assert.Equal(("Default", 1), SideOf(to));
    }

    [Fact]
    public void PointsConvertBetweenAnObjectsSpaceItsParentsAndTheWorld()
    {
        var parent = new SceneObject("parent");
        // The parent sits at (1, 2, 0) with scale 2, so the child's local x of 1 lands at world x
        // 1 + 2 * 1 = 3, giving (3, 2, 0).
        parent.Transform.Position = new Vector3(1f, 2f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // With false the result is in the parent's space: (3 - 1) / 2 = 1. With true it is in the
        // child's own space, where its position is the origin.
        Assert.Equal(new Vector3(1f, 0f, 0f), GameUtils.World2Location(child, new Vector3(3f, 2f, 0f), false));
        Assert.Equal(Vector3.Zero, GameUtils.World2Location(child, new Vector3(3f, 2f, 0f), true));
        Assert.Equal(new Vector3(3f, 2f, 0f), GameUtils.Location2World(child));
        // The point lies in the child's own space, which inherits scale 2, so x is 3 + 2 * 1 = 5.
        Assert.Equal(new Vector3(5f, 2f, 0f), GameUtils.Location2World(child, new Vector3(1f, 0f, 0f), true));
        // A null object returns the given point unchanged in this direction, while the other
        // direction returns the marker ErrVector3.
        Assert.Equal(new Vector3(7f, 7f, 7f), GameUtils.World2Location((SceneObject?)null, new Vector3(7f), true));
        Assert.Equal(GameUtils.ErrVector3, GameUtils.Location2World((SceneObject?)null));
        Assert.Equal(new Vector3(-9999f), GameUtils.ErrVector3);
    }

    [Fact]
    public void TextsReadAsVectorsDigitsAndNumberRuns()
    {
        Assert.Equal(new Vector3(1.5f, 2f, -3f), GameUtils.String2Vector3("{1.5, 2,-3}"));
        Assert.Equal(new Vector2(4f, 0.25f), GameUtils.String2Vector2("4,0.25"));
        // A part that is no number and a part that is missing both read as 0.
        Assert.Equal(new Vector3(1f, 0f, 0f), GameUtils.String2Vector3("1,x"));
        Assert.Equal(new[] { 3, 0, 7 }, GameUtils.getIntList("307"));

        // The list is the caller's and is emptied first, so the old entry must not survive.
        var runs = new List<string> { "stale" };
        GameUtils.GetStringNumber("ab12cd3e", runs);
        Assert.Equal(new[] { "12", "3" }, runs);
        Assert.Equal("3", GameUtils.GetStringLastNumber("ab12cd3e"));
        Assert.Equal(string.Empty, GameUtils.GetStringLastNumber("none"));

        Vector4 v = new(1f, 2f, 3f, 4f);
        Assert.Equal(new Vector4(1f, 2f, 9f, 4f), GameUtils.OnlySetVectorOne(2, 9f, v));
        // The index counts from 0 for X to 3 for W; 4 is out of range and leaves the vector
        // unchanged.
        Assert.Equal(v, GameUtils.OnlySetVectorOne(4, 9f, v));
        Assert.Equal(new Vector4(7f, 8f, 3f, 4f), GameUtils.OnlySetVectorXY(7f, 8f, v));
    }

    /// <summary>
    /// The number must lie further from zero than the reference and on the same side, so 2 against
    /// -0.5 fails. A reference as small as 0.001 has no side, so -2 passes on its size alone.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, true)]
    [InlineData(-5f, -3f, true)]
    [InlineData(2f, 3f, false)]
    [InlineData(-2f, 0.001f, true)]
    [InlineData(2f, -0.5f, false)]
    public void CompareAbsCountsATinyReferenceAsZero(float num, float reference, bool expected) =>
        Assert.Equal(expected, GameUtils.CompareAbs(num, reference));

    [Fact]
    public void AClickThatEndsADragIsIgnoredAndAPlainTapFiresOncePerSubscription()
    {
        var button = new SceneObject("button");
        int clicks = 0;
        GameUtils.AddClickEvent(button, (_, _) => clicks++);
        GameUtils.AddClickEvent(button, (_, _) => clicks++);
        EventTriggerListener listener = button.GetComponent<EventTriggerListener>()!;

        listener.OnPointerClick(new PointerEventData { Dragging = true });
        Assert.Equal(0, clicks);
        listener.OnPointerClick(new PointerEventData());
        // One tap gives two clicks, because both subscriptions sit on the same listener and
        // neither replaces the other.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void TheTouchHandlersSkipTheOnesLeftOut()
    {
        var o = new SceneObject("npc");
        var seen = new List<string>();
        // Three of the five handlers are null. The test still sends the five events below, and
        // those without a handler must pass without an error.
        GameUtils.AddTouchEvent(o, (_, _) => seen.Add("down"), null, (_, _) => seen.Add("drag"), null, null);
        EventTriggerListener l = o.GetComponent<EventTriggerListener>()!;
        var data = new PointerEventData();
        l.OnPointerDown(data);
        l.OnBeginDrag(data);
        l.OnDrag(data);
        l.OnEndDrag(data);
        l.OnPointerUp(data);
        Assert.Equal(new[] { "down", "drag" }, seen);
    }
}

public sealed class ChannelControlTests
{
    [Theory]
    [InlineData("HUAWEI", true)]
    [InlineData("GOOGLE_PLAY", false)]
    public void OnlyTheHuaweiChannelShowsThePanelAndHidesLogosAndNotices(string channel, bool switched)
    {
        using EngineHarness game = EngineHarness.Start();
        AndroidLayer layer = AndroidLayer.Install(game.Runtime, new AndroidLayerSettings());
        // The answer is set before the scene is built, so it is ready whenever the control asks
        // for the channel name.
        layer.SetAnswer(QVUtils._ACTION_RETSTR_GET_VORLIX_CHANNEL_NAME, channel);
        ChannelControl control = null!;
        game.BuildScene("Launch", _ =>
        {
            control = new SceneObject("channel").AddComponent<ChannelControl>();
            control.panel = new SceneObject("panel");
            // The panel starts hidden and the logos and notice visible, which is the state another
            // channel must keep; only HUAWEI turns it round.
            control.panel.SetActive(false);
            control.logo_En = new SceneObject("logo en");
            control.logo_Zh = new SceneObject("logo zh");
            control.healthNotice = new SceneObject("notice");
            control.text = null;
        });

        game.Step();
        Assert.Equal(switched, control.panel!.ActiveSelf);
        Assert.Equal(!switched, control.logo_En!.ActiveSelf);
        Assert.Equal(!switched, control.logo_Zh!.ActiveSelf);
        Assert.Equal(!switched, control.healthNotice!.ActiveSelf);

        // It holds every frame, against anything that shows a logo again.
        control.logo_En.SetActive(true);
        game.Step();
        Assert.Equal(!switched, control.logo_En.ActiveSelf);
    }
}
