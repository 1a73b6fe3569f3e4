/*
 * Tests when the room's small effect components act: delayed showing and hiding, random copies,
 * dissolving, gradient tints, following a target and the end of flush particles. Build creates the
 * objects inside a fresh scene and returns them, after which a test advances the harness in steps
 * of TestFrame.Time. The checks are placed shortly before and after the moment a change is due, so
 * an effect that comes too early or too late fails.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Testing;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Timers;
using Xunit;

namespace PetHouse.Tests.Game.House.Room;

public sealed class EffectTimingTests : IDisposable
{

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts its own
    /// engine and Dispose ends it.
    /// </summary>
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    private sealed class RecordingToilet : Behaviour, IHouseToiletFlush
    {
        /// <summary>
        /// Counts the calls, so a test can tell one release of the button from several.
        /// </summary>
        public int Freed { get; private set; }

        public void EnableFlushing() => Freed++;
    }

    /// <summary>
    /// Carries the result out of the BuildScene callback through a captured local. The callback
    /// must have run by the time BuildScene returns, or the result would still be the default. A
    /// second call replaces the scene, and objects of the earlier one are destroyed.
    /// </summary>
    private T Build<T>(Func<T> build)
    {
        T? made = default;
        game.BuildScene("Fx", _ => made = build());
        return made!;
    }

    /// <summary>A spark its delay shows after 0.5 s and hides 1 s later.</summary>
    private (SceneObject Spark, Delay Delay) SparkWithDelay() => Build(() =>
    {
        var obj = new SceneObject("spark");
        // The delay sits on an object of its own, so hiding the spark leaves the delay's object
        // active.
        Delay d = new SceneObject("holder").AddComponent<Delay>();
        d.obj = obj;
        d.spawnDelay = 0.5f;
        d.recycleDelay = 1f;
        return (obj, d);
    });

    [Fact]
    public void ADelayShowsItsObjectLateThenHidesItAndGoes()
    {
        (SceneObject shown, Delay delay) = SparkWithDelay();
        delay.StartOperate();
        Assert.False(shown.ActiveSelf);

        // The checks fall at 0.45 s and 0.55 s, on either side of the 0.5 s spawn delay.
        game.StepSeconds(0.45f, TestFrame.Time);
        Assert.False(shown.ActiveSelf);
        game.StepSeconds(0.1f, TestFrame.Time);
        Assert.True(shown.ActiveSelf);

        // The time is now 1.45 s and then 1.55 s, on either side of 0.5 + 1 = 1.5 s, when the
        // object is hidden again.
        game.StepSeconds(0.9f, TestFrame.Time);
        Assert.True(shown.ActiveSelf);
        game.StepSeconds(0.1f, TestFrame.Time);
        Assert.False(shown.ActiveSelf);
        // A destroyed engine object compares equal to null although the C# reference is still set,
        // so this uses == and not Assert.Null, which looks at the reference.
        Assert.True(delay == null, "the delay removed itself");
    }

    [Fact]
    public void ADelayWhoseObjectIsGoneBeforeItsTimeRemovesItselfQuietly()
    {
        (SceneObject shown, Delay delay) = SparkWithDelay();
        delay.StartOperate();
        // Destroyed immediately, so the object is already gone when the delay comes due at 0.5 s.
        EngineObject.DestroyImmediate(shown);

        game.StepSeconds(0.6f, TestFrame.Time);
        Assert.True(delay == null);
        Assert.DoesNotContain(game.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void DelayOperateHandsItsRecordsToAHolderThatANewSceneMakesAgain()
    {
        SceneObject MakeScene()
        {
            var spark = new SceneObject("spark");
            var idle = new SceneObject("idle");
            var owner = new SceneObject("owner");
            // The owner is inactive while the component is added, so OperateArr is filled before
            // activation makes DelayOperate read it.
            owner.SetActive(false);
            owner.AddComponent<DelayOperate>().OperateArr =
            [
                new DelayOperate.Operate { spawnDelay = 0.3f, recycleDelay = 0.5f, obj = spark },
                new DelayOperate.Operate { spawnDelay = 0f, recycleDelay = 0.5f, obj = idle },
            ];
            owner.SetActive(true);
            return spark;
        }

        // Two records yield a single Delay: the one with a spawn delay of 0 gets none, and its
        // object simply stays visible.
        SceneObject spark = Build(MakeScene);
        SceneObject first = DelayOperate.delayObj!;
        Assert.Equal(DelayOperate.HolderName, first.Name);
        Assert.Single(first.GetComponents<Delay>());
        Assert.False(spark.ActiveSelf);
        Assert.True(SceneObject.Find("idle")!.ActiveSelf);

        game.StepSeconds(0.4f, TestFrame.Time);
        Assert.True(spark.ActiveSelf);

        // The static delayObj outlives the scene, but the object it refers to does not. The
        // component must notice the destroyed holder and make another, again with one Delay and
        // not two.
        Build(MakeScene);
        Assert.True(first == null);
        Assert.True(DelayOperate.delayObj != null);
        Assert.Single(DelayOperate.delayObj!.GetComponents<Delay>());
    }

    [Fact]
    public void RandomCopiesUseTheStepNeverRepeatAnAxisAndStopAtTheCount()
    {
        (RandomInstance spawner, SceneObject template) = Build(() =>
        {
            var parent = new SceneObject("spawner");
            var t = new SceneObject("templet", parent);
            RandomInstance r = parent.AddComponent<RandomInstance>();
            r.templet = t;
            r.RandomTime = 0.1f;
            r.Num = 12;
            // With a step of 1, x can take the eleven whole values from -5 to 5, while the y range
            // of -0.5 to 0.5 holds no multiple of the step but 0.
            r.PosQuater = 1f;
            r.RandomPos1 = new Vector3(-5f, 0.5f, 0f);
            r.RandomPos2 = new Vector3(5f, -0.5f, 0f);
            return (r, t);
        });

        // Twelve copies at 0.1 s apart need about 1.2 s; the rest of the 3 s would reveal a
        // spawner that runs past Num.
        game.StepSeconds(3f, TestFrame.Time);
        // The template is itself a child of the spawner, so it is left out of the count.
        List<Transform> copies = [.. template.Transform.Parent!.Children.Where(c => c != template.Transform)];
        Assert.Equal(12, copies.Count);
        Assert.Equal(12, spawner.timeNow);
        // Null before the first copy, so that copy has nothing to match. The rule tested is that
        // neighbours differ in x; twelve copies over eleven values cannot all be different.
        float? last = null;
        foreach (Transform copy in copies)
        {
            Vector3 p = copy.LocalPosition;
            Assert.Equal(0f, p.Y);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.InRange(p.X, -5f, 5f);
            Assert.NotEqual(last, p.X);
            last = p.X;
        }
    }

    [Fact]
    public void ARandomSpawnerRefusesATemplateThatIsNotItsChild()
    {
        (RandomInstance spawner, SceneObject stranger) = Build(() =>
        {
            var other = new SceneObject("stranger");
            RandomInstance r = new SceneObject("spawner").AddComponent<RandomInstance>();
            r.templet = other;
            r.RandomTime = 0.1f;
            r.PosQuater = 1f;
            return (r, other);
        });
        // The build filled the field directly; assigning the property runs the check that the
        // template is a child, which clears the field and logs the error.
        spawner.Templet = stranger;
        game.StepSeconds(0.5f, TestFrame.Time);

        Assert.Null(spawner.templet);
        Assert.True(game.LogContains("模板必须是本物体的子物体", LogLevel.Error));
        Assert.Equal(0, spawner.timeNow);
        // One object of that name means that no copy was made in the 0.5 s, several times
        // RandomTime.
        Assert.Equal(1, SceneObject.FindObjectsOfType<Transform>().Count(t => t.SceneObject.Name == "stranger"));
    }

    [Fact]
    public void TheDissolvePowerFallsToItsThresholdInAboutThreeSecondsAndStops()
    {
        (DissolveEffect effect, Material material) = Build(() =>
        {
            var obj = new SceneObject("ghost");
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material = new Material("Unlit/Transparent");
            return (obj.AddComponent<DissolveEffect>(), renderer.Material!);
        });
        game.Step(1, TestFrame.Time);
        // The power starts at 0.65 and falls by 0.7833269 * 0.2, about 0.157 per second; one frame
        // has passed here.
        Assert.Equal(0.65f - 0.7833269f * 0.2f * TestFrame.Time, material.GetFloat(DissolveEffect.PowerProperty), 4);

        // Falling from 0.65 to 0.2 takes 0.45 / 0.157, about 2.87 s, so the effect still runs at
        // 2.7 s and has ended at 2.9 s. The final value lies slightly under 0.2 because the last
        // frame oversteps it.
        game.StepSeconds(2.7f, TestFrame.Time);
        Assert.True(effect.mDissolving);
        game.StepSeconds(0.2f, TestFrame.Time);
        Assert.False(effect.mDissolving);
        float final = material.GetFloat(DissolveEffect.PowerProperty);
        Assert.InRange(final, 0.19f, 0.2f);

        game.StepSeconds(0.5f, TestFrame.Time);
        Assert.Equal(final, material.GetFloat(DissolveEffect.PowerProperty));
    }

    [Fact]
    public void TheTintFollowsTheGradientAtTheScaledTime()
    {
        Material material = Build(() =>
        {
            var obj = new SceneObject("glow");
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material = new Material("Unlit/Transparent");
            FgtMaterialGradient g = obj.AddComponent<FgtMaterialGradient>();
            g.timeMultiplier = 0.5f;
            g.Gradient.keys = [new(0f, Color.Black), new(1f, Color.White)];
            return renderer.Material!;
        });

        // 0.5 s times the multiplier 0.5 reads the gradient at 0.25, a quarter of the way from
        // black to white. After 2 s more the position is 1.25, beyond the last key, and the tint
        // stays white.
        game.StepSeconds(0.5f, TestFrame.Time);
        Color tint = material.GetColor(FgtMaterialGradient.TintProperty);
        Assert.Equal(0.25f, tint.R, 3);
        game.StepSeconds(2f, TestFrame.Time);
        Assert.Equal(Color.White, material.GetColor(FgtMaterialGradient.TintProperty));
    }

    [Fact]
    public void AFollowerCopiesItsShareOfTheTargetsMoveInTheSameFrame()
    {
        (MirrorTargetMovement mirror, SceneObject target) = Build(() =>
        {
            var t = new SceneObject("target");
            t.Transform.Position = new Vector3(4f, 0f, 0f);
            MirrorTargetMovement m = new SceneObject("follower").AddComponent<MirrorTargetMovement>();
            m.weight = 0.5f;
            m.target = t;
            // Starting from the target's present position makes the first step see no movement;
            // starting from zero would shift the follower by 4 * 0.5 = 2.
            m.m_lastTargetPosition = t.Transform.Position;
            return (m, t);
        });
        game.Step(1, TestFrame.Time);
        Assert.Equal(Vector3.Zero, mirror.Transform.Position);

        target.Transform.Position = new Vector3(6f, 2f, 0f);
        game.Step(1, TestFrame.Time);
        // The target moved by (2, 2, 0), and the weight of 0.5 passes on half of it.
        Assert.Equal(new Vector3(1f, 1f, 0f), mirror.Transform.Position);
        Assert.Equal(target.Transform.Position, mirror.m_lastTargetPosition);
    }

    [Fact]
    public void TheFlushButtonWorksAgainWhenTheFlushParticlesStop()
    {
        (RecordingToilet toilet, ParticleSystem particles) = Build(() =>
        {
            RecordingToilet t = new SceneObject("toilet").AddComponent<RecordingToilet>();
            ParticleSystem p = new SceneObject("flush").AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            FlushParticleCallback callback = p.SceneObject.AddComponent<FlushParticleCallback>();
            callback.toilet = t;
            callback.particles = p;
            return (t, p);
        });
        game.Step(1, TestFrame.Time);
        particles.Play();
        game.StepSeconds(0.1f, TestFrame.Time);
        Assert.Equal(0, toilet.Freed);

        // The count is checked without another step, so the callback has to run inside Stop.
        particles.Stop(true, true);
        Assert.Equal(1, toilet.Freed);
    }
}
