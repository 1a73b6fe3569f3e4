using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using PetHouse.Services.Publisher.Effects;
using Xunit;

namespace PetHouse.Tests.Services.Publisher.Effects;

/// <summary>The effect helpers on small objects of their own: each changes only its object.</summary>
public sealed class EffectHelpersTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 1f)]
    [InlineData(-1f, 0f, -2f, 0f)]
    public void TheScrollerMovesTheTextureOfItsOwnMaterialCopyOnly(float speedX, float speedY, float x, float y)
    {
        using EngineHarness harness = EngineHarness.Start();
        var shared = new Material("Unlit/Texture");
        SM_UVScroller scroller = null!;
        harness.BuildScene("Fx", _ =>
        {
            var quad = new SceneObject("Quad");
            quad.AddComponent<MeshRenderer>().SharedMaterial = shared;
            scroller = quad.AddComponent<SM_UVScroller>();
            scroller.speedX = speedX;
            scroller.speedY = speedY;
        });

        harness.StepSeconds(2f, 0.1f);

        Material own = scroller.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.NotSame(shared, own);
        Assert.Equal(x, own.GetTextureOffset("_MainTex").X, 3);
        Assert.Equal(y, own.GetTextureOffset("_MainTex").Y, 3);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void TheRandomizersPlayAClipOfTheListAtASpeedInTheirRangeAndAnEmptyListPlaysNothing()
    {
        using EngineHarness harness = EngineHarness.Start();
        AnimationClip[] clips = [new("flap", 1f, loop: true), new("spin", 1f, loop: true), new("glow", 1f, loop: true)];
        var players = new List<(LegacyAnimation Player, SM_animRandomizer Picker)>();
        LegacyAnimation empty = null!;
        LegacyAnimation single = null!;
        harness.BuildScene("Fx", _ =>
        {
            for (int i = 0; i < 8; i++)
            {
                var spark = new SceneObject("Spark" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                LegacyAnimation player = spark.AddComponent<LegacyAnimation>();
                player.PlayAutomatically = false;
                SM_animRandomizer picker = spark.AddComponent<SM_animRandomizer>();
                picker.animList = [.. clips];
                players.Add((player, picker));
            }

            var none = new SceneObject("NoClips");
            empty = none.AddComponent<LegacyAnimation>();
            empty.PlayAutomatically = false;
            none.AddComponent<SM_animRandomizer>();

            var one = new SceneObject("Default");
            single = one.AddComponent<LegacyAnimation>();
            single.Clip = new AnimationClip("idle", 1f, loop: true);
            one.AddComponent<SM_animSpeedRandomizer>();
        });

        harness.Step(2);

        foreach ((LegacyAnimation player, SM_animRandomizer picker) in players)
        {
            Assert.Contains(picker.actualAnim!, clips);
            Assert.True(player.IsPlayingClip(picker.actualAnim!.Name));
            Assert.InRange(player[picker.actualAnim.Name]!.Speed, 0.7f, 1.5f);
        }

        Assert.False(empty.IsPlaying);
        Assert.InRange(single["idle"]!.Speed, 0.7f, 1.5f);
    }

    [Fact]
    public void MovingFadingAndTimedRemovalFollowTheirSpeedsAndAMovedObjectStartsOverWhenEnabledAgain()
    {
        using EngineHarness harness = EngineHarness.Start();
        SM_MoveThis mover = null!;
        Material glow = null!;
        SceneObject timed = null!;
        harness.BuildScene("Fx", _ =>
        {
            var rising = new SceneObject("Rising");
            rising.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            mover = rising.AddComponent<SM_MoveThis>();

            var rim = new SceneObject("Rim");
            rim.AddComponent<MeshRenderer>().SharedMaterial = new Material("Rim");
            rim.AddComponent<SM_TransRimShaderFader>();
            glow = rim.GetComponent<MeshRenderer>()!.Material!;

            timed = new SceneObject("Puff");
            timed.AddComponent<SM_destroyThisTimed>();
        });

        harness.StepSeconds(2f, 0.1f);
        Assert.Equal(1f, mover.Transform.LocalPosition.X, 3);
        Assert.InRange(mover.Transform.LocalPosition.Y, 1.8f, 2.01f);

        // 2 - 2 x 2 per second: below zero after two seconds, with no floor.
        Assert.InRange(glow.GetFloat(SM_TransRimShaderFader.PowerProperty), -6.01f, -5.2f);

        mover.SceneObject.SetActive(false);
        harness.Step(1, 0.1f);
        mover.SceneObject.SetActive(true);
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.LocalPosition);

        harness.StepSeconds(2.8f, 0.1f);
        Assert.True(EngineObject.IsAlive(timed), "removed before its time");
        harness.StepSeconds(0.4f, 0.1f);
        Assert.False(EngineObject.IsAlive(timed), "not removed after its time");
    }

    [Fact]
    public void ACurveAssetGivesItsCurveAndNoAssetGivesTheLinearOne()
    {
        AnimationCurve none = (AnimationCurveAsset?)null;
        Assert.Equal(0.25f, none.Evaluate(0.25f), 3);

        var steep = AnimationCurve.Linear(0f, 0f, 1f, 4f);
        AnimationCurveAsset asset = steep;
        Assert.Same(steep, asset.curve);
        AnimationCurve back = asset;
        Assert.Equal(2f, back.Evaluate(0.5f), 3);
        Assert.Equal(0.5f, new AnimationCurveAsset().curve.Evaluate(0.5f), 3);
    }
}
