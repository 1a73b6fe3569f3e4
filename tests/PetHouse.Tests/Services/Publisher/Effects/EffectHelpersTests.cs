/*
 * Runs the visual-effect components in a headless engine and checks what they did to their objects
 * after a known stretch of frames. Each test that needs frames starts its own harness, creates
 * objects inside the BuildScene callback, steps fixed frame times and then reads transforms,
 * materials or animation states. Objects needed later are handed out of the callback through outer
 * variables, so the scene must be built before they are used. Components that draw random values
 * are tested on several copies, by bounds and by the copies not being identical. The last test
 * needs no harness, because it only converts between curves and curve assets.
 */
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
    /// <summary>
    /// The expected offset is speed times the two seconds stepped: 0.25 gives 0.5 and 0.5 gives 1.
    /// The row with -1 expects -2, so the offset is neither wrapped into 0 to 1 nor stopped at
    /// zero.
    /// </summary>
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

        // Read only after the steps, because by then the renderer must hold a different material
        // from the one assigned in the scene. The shared one has to keep a zero offset, or other
        // objects drawn with it would scroll too.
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
                // With automatic play off, a clip found playing later must have been started by
                // the picker.
                player.PlayAutomatically = false;
                SM_animRandomizer picker = spark.AddComponent<SM_animRandomizer>();
                // The spread gives each picker a list of its own while the clips in it stay the
                // same instances, so the Contains check below can find the chosen one.
                picker.animList = [.. clips];
                players.Add((player, picker));
            }

            var none = new SceneObject("NoClips");
            empty = none.AddComponent<LegacyAnimation>();
            empty.PlayAutomatically = false;
            // No animList is assigned here, which is the case that must leave the player silent.
            none.AddComponent<SM_animRandomizer>();

            var one = new SceneObject("Default");
            single = one.AddComponent<LegacyAnimation>();
            // This object has a default clip and no picker, so the speed randomizer has to find
            // the clip that the player already holds.
            single.Clip = new AnimationClip("idle", 1f, loop: true);
            one.AddComponent<SM_animSpeedRandomizer>();
        });

        harness.Step(2);

        foreach ((LegacyAnimation player, SM_animRandomizer picker) in players)
        {
            Assert.Contains(picker.actualAnim!, clips);
            Assert.True(player.IsPlayingClip(picker.actualAnim!.Name));
            // Speed belongs to the player's state for the clip, looked up by clip name, so copies
            // that share a clip can still run at different speeds.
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
            // The reference is taken once and read again after the steps, so the range check holds
            // only if the fader writes to this same material.
            glow = rim.GetComponent<MeshRenderer>()!.Material!;

            timed = new SceneObject("Puff");
            timed.AddComponent<SM_destroyThisTimed>();
        });

        harness.StepSeconds(2f, 0.1f);
        Assert.Equal(1f, mover.Transform.LocalPosition.X, 3);
        // One unit per second for two seconds gives 2. The lower bound of 1.8 leaves room for two
        // frames of 0.1 in which the object did not move yet.
        Assert.InRange(mover.Transform.LocalPosition.Y, 1.8f, 2.01f);

        // 2 - 2 x 2 per second: below zero after two seconds, with no floor.
        Assert.InRange(glow.GetFloat(SM_TransRimShaderFader.PowerProperty), -6.01f, -5.2f);

        mover.SceneObject.SetActive(false);
        harness.Step(1, 0.1f);
        mover.SceneObject.SetActive(true);
        // No frame is stepped after SetActive(true), so the start position must be back by the
        // time that call returns. The start is (1, 0, 0) and not the origin, which tells a return
        // to the start from a plain reset to zero.
        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.LocalPosition);

        // By now 2 + 0.1 + 2.8 = 4.9 seconds have passed and the object must still live. Another
        // 0.4 makes 5.3, when it must be gone, so the two checks hold the lifetime between those
        // times.
        harness.StepSeconds(2.8f, 0.1f);
        Assert.True(EngineObject.IsAlive(timed), "removed before its time");
        harness.StepSeconds(0.4f, 0.1f);
        Assert.False(EngineObject.IsAlive(timed), "not removed after its time");
    }

    /// <summary>
    /// Selects the component under test. It is public because a public test method takes it as a
    /// parameter, which C# refuses for a less accessible type.
    /// </summary>
    public enum Helper
    {
        RandomRotation,
        RandomScale,
        ColourPerChannel,
        ColourUnified,
        RimPulse,
        Generator,
        Arrow,
    }

    /// <summary>
    /// More copies make it less likely that random draws all agree by chance. The generator case
    /// also derives its expected total from this number.
    /// </summary>
    private const int Copies = 8;

    /// <summary>Each random helper on several objects of its own: every one keeps to its bounds, and they do not all come out alike.</summary>
    [Theory]
    [InlineData(Helper.RandomRotation)]
    [InlineData(Helper.RandomScale)]
    [InlineData(Helper.ColourPerChannel)]
    [InlineData(Helper.ColourUnified)]
    [InlineData(Helper.RimPulse)]
    [InlineData(Helper.Generator)]
    [InlineData(Helper.Arrow)]
    public void TheRandomHelpersKeepToTheirBoundsAndVary(Helper helper)
    {
        using EngineHarness harness = EngineHarness.Start();
        // One material is given to every copy, so a helper that wrote to it directly would change
        // them all; the colour cases check that it stays white.
        var shared = new Material("Rim");
        var objects = new List<SceneObject>();
        SceneObject spark = null!;
        harness.BuildScene("Fx", _ =>
        {
            // The template is detached from the scene. Its name starts with the prefix counted in
            // the generator case, so it would spoil the exact total if the search found it.
            spark = SceneObject.CreateDetached("Spark");
            for (int i = 0; i < Copies; i++)
            {
                var o = new SceneObject("Fx" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Copies stand 10 apart on X while a generator's box reaches only 1 to each side,
                // so a made object can lie near one maker only.
                o.Transform.Position = new Vector3(10f * i, 0f, 0f);
                o.AddComponent<MeshRenderer>().SharedMaterial = shared;
                switch (helper)
                {
                    case Helper.RandomRotation:
                        o.AddComponent<SM_randomRotation>();
                        break;
                    case Helper.RandomScale:
                        SM_randomScale scale = o.AddComponent<SM_randomScale>();
                        (scale.minScale, scale.maxScale) = (0.5f, 1.5f);
                        break;
                    case Helper.ColourPerChannel or Helper.ColourUnified:
                        SM_materialColorRandomizer colour = o.AddComponent<SM_materialColorRandomizer>();
                        (colour.color1, colour.color2) = (new Color(0f, 0f, 0f, 1f), new Color(1f, 0.5f, 0.25f, 1f));
                        // Both colour cases share this branch and differ only in this flag, which
                        // the later check on the channel ratios tells apart.
                        colour.unifiedColor = helper == Helper.ColourUnified;
                        break;
                    case Helper.RimPulse:
                        SM_TransRimShaderIrisator rim = o.AddComponent<SM_TransRimShaderIrisator>();
                        (rim.botStr, rim.topStr, rim.minSpeed, rim.maxSpeed) = (1f, 2f, 2f, 4f);
                        break;
                    case Helper.Generator:
                        SM_prefabGenerator generator = o.AddComponent<SM_prefabGenerator>();
                        generator.createThis = [spark];
                        generator.boxSize = new Vector3(2f, 2f, 2f);
                        break;
                    default:
                        o.AddComponent<SM_stohasticArrowMovement>();
                        break;
                }

                objects.Add(o);
            }
        });

        var seen = new List<float>();
        // Four seconds cover the three in which the generators work and one more, in which a
        // surplus copy would show up in the count.
        for (float t = 0f; t < 4f; t += TestFrame.Time)
        {
            // Positions are copied before the step because the arrow's speed is the distance
            // covered in that one frame divided by the frame time.
            Vector3[] before = [.. objects.Select(o => o.Transform.Position)];
            harness.Step(1, TestFrame.Time);
            if (helper == Helper.RimPulse)
            {
                seen.AddRange(objects.Select(o => o.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat(SM_TransRimShaderFader.PowerProperty)));
            }
            else if (helper == Helper.Arrow)
            {
                // Forward at a speed between 1 and 3 per second, frame by frame.
                seen.AddRange(objects.Select((o, i) => Vector3.Distance(before[i], o.Transform.Position) / TestFrame.Time));
            }
        }

        List<float> varied;
        switch (helper)
        {
            case Helper.RandomRotation:
                // A turn about the vertical axis leaves the up vector where it was, so its Y stays
                // 1; any tilt would lower it.
                Assert.All(objects, o => Assert.Equal(0f, Vector3.Transform(Vector3.UnitY, o.Transform.Rotation).Y - 1f, 3));
                // The X part of the turned X axis is the cosine of the angle: 1 for no turn, 0 for
                // a quarter turn. Differing values therefore mean differing angles.
                varied = [.. objects.Select(o => Vector3.Transform(Vector3.UnitX, o.Transform.Rotation).X)];
                break;
            case Helper.RandomScale:
                Assert.All(objects, o => Assert.True(o.Transform.LocalScale.X == o.Transform.LocalScale.Y && o.Transform.LocalScale.Y == o.Transform.LocalScale.Z));
                varied = [.. objects.Select(o => o.Transform.LocalScale.X)];
                Assert.All(varied, v => Assert.InRange(v, 0.5f, 1.5f));
                break;
            case Helper.ColourPerChannel or Helper.ColourUnified:
                List<Color> colours = [.. objects.Select(o => o.GetComponent<MeshRenderer>()!.SharedMaterial!.Color)];
                Assert.All(colours, c => Assert.True(c.R is >= 0f and <= 1f && c.G is >= 0f and <= 0.5f && c.B is >= 0f and <= 0.25f, c.ToString()));
                Assert.Equal(Color.White, shared.Color);
                // Along one fraction green is half of red; drawn channel by channel it is not, somewhere.
                bool alongOne = colours.All(c => Math.Abs(c.G - (c.R / 2f)) < 1e-4f && Math.Abs(c.B - (c.R / 4f)) < 1e-4f);
                // A single fraction of 0.6 gives (0.6, 0.3, 0.15), where green is R / 2 and blue
                // is R / 4. The unified case needs this of all copies, while the per-channel case
                // needs at least one copy to break it.
                Assert.Equal(helper == Helper.ColourUnified, alongOne);
                varied = [.. colours.Select(c => c.R)];
                break;
            case Helper.RimPulse:
                Assert.All(seen, p => Assert.InRange(p, 1f, 2f));
                // Staying inside 1 to 2 would also hold for a constant, so the pulse must come
                // close to both ends. The samples of all copies are pooled, so different copies
                // may supply the two ends.
                Assert.Contains(seen, p => p >= 1.95f);
                Assert.Contains(seen, p => p <= 1.05f);
                varied = seen;
                break;
            case Helper.Generator:
                // Three copies over three seconds each, inside the box about their maker; none later.
                List<SceneObject> made = [.. SceneObject.FindObjectsOfType<Transform>().Select(t => t.SceneObject).Where(o => o.Name.StartsWith("Spark", StringComparison.Ordinal))];
                Assert.Equal(3 * Copies, made.Count);
                // X is compared with the maker's own position. Y and Z are compared with zero
                // because all makers stand at zero there. A box size of 2 means 1 to each side.
                Assert.All(made, m => Assert.Contains(objects, o => Math.Abs(m.Transform.Position.X - o.Transform.Position.X) <= 1f && Math.Abs(m.Transform.Position.Y) <= 1f && Math.Abs(m.Transform.Position.Z) <= 1f));
                varied = [.. made.Select(m => m.Transform.Position.Y)];
                break;
            default:
                // The extra 0.001 on either side absorbs rounding, since the speed comes from
                // subtracting positions and dividing by a short frame time.
                Assert.All(seen, v => Assert.InRange(v, 0.999f, 3.001f));
                varied = [.. objects.Select(o => o.Transform.Position.Z)];
                Assert.All(objects, o => Assert.NotEqual(Quaternion.Identity, o.Transform.Rotation));
                break;
        }

        // One differing value is enough. This catches a helper that stays within its bounds by
        // giving every copy the same result.
        Assert.True(varied.Distinct().Count() > 1, $"every copy came out the same: {varied[0]}");
    }

    [Fact]
    public void ACurveAssetGivesItsCurveAndNoAssetGivesTheLinearOne()
    {
        // The cast picks the conversion operator from asset to curve, which must accept null and
        // answer with a usable curve.
        AnimationCurve none = (AnimationCurveAsset?)null;
        Assert.Equal(0.25f, none.Evaluate(0.25f), 3);

        var steep = AnimationCurve.Linear(0f, 0f, 1f, 4f);
        AnimationCurveAsset asset = steep;
        // The conversion wraps the curve and does not copy it, so the asset and the caller share
        // one instance.
        Assert.Same(steep, asset.curve);
        AnimationCurve back = asset;
        // The line from 0 to 4 gives 2 at the middle, where the default line would give 0.5, so
        // the asset's own curve came back.
        Assert.Equal(2f, back.Evaluate(0.5f), 3);
        Assert.Equal(0.5f, new AnimationCurveAsset().curve.Evaluate(0.5f), 3);
    }
}
