/*
 * Steps a harness through game time and checks when a particle system emits, plays, stops and
 * reports that it stopped. Make builds a scene with a camera and one short-lived system, which the
 * timing tests share. The seed test starts harnesses of its own, so that each run begins from the
 * same state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    private ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        ParticleSystem? p = null;
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            p = new SceneObject("FX").AddComponent<ParticleSystem>();
            // Emission lasts 0.5 s and a particle 0.25 s, so a system that does not loop is done
            // by about 0.75 s.
            p.Duration = 0.5f;
            p.StartLifetime = 0.25f;
            p.RateOverTime = 40f;
            // Runs after the defaults, so a test can override them.
            setup?.Invoke(p);
        });
        return p!;
    }

    [Fact]
    public void PlaysAtCreationStopsAfterDurationAndLastParticleThenCallsBack()
    {
        ParticleSystem p = Make(ps => ps.StopAction = ParticleSystemStopAction.Callback);
        var listener = p.SceneObject.AddComponent<StopListener>();
        int stopped = 0;
        p.Stopped += _ => stopped++;
        Assert.True(p.IsPlaying);

        game.StepSeconds(0.3f);
        Assert.True(p.IsEmitting);
        Assert.True(p.ParticleCount > 0);
        Assert.Contains(FramePicture.Current.CameraLists[0].Items, i => ReferenceEquals(i.Source, p));

        // Now at about 0.6 s: emission is over, but particles born after 0.35 s still live.
        game.StepSeconds(0.3f);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying); // particles still alive

        game.StepSeconds(0.3f);
        Assert.False(p.IsPlaying);
        Assert.False(p.IsAlive());
        Assert.Equal(1, stopped);
        Assert.Equal(1, listener.Calls);
    }

    [Fact]
    public void StopWithClearEndsAtOnceAndPlayRestarts()
    {
        ParticleSystem p = Make(ps => ps.Loop = true);
        // One second outlasts duration and lifetime together, so only Loop can keep it playing.
        game.StepSeconds(1f);
        Assert.True(p.IsPlaying);

        p.Stop(clear: true);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);

        p.Play();
        game.Step(5);
        Assert.True(p.IsEmitting);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        static List<Vector3> Run()
        {
            using EngineHarness h = EngineHarness.Start(new HarnessOptions { Seed = 99 });
            ParticleSystem? p = null;
            h.BuildScene("S", _ => p = new SceneObject("FX").AddComponent<ParticleSystem>());
            h.Step(10);
            var positions = new List<Vector3>();
            foreach (Particle particle in p!.Particles)
            {
                positions.Add(particle.Position);
            }

            return positions;
        }

        List<Vector3> a = Run();
        // Two empty lists would be equal and prove nothing.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    /// <summary>
    /// Counts the stop message sent to components on the same object, separately from the Stopped
    /// event.
    /// </summary>
    internal sealed class StopListener : Behaviour
    {
        public int Calls { get; private set; }

        [MessageHandler]
        public void OnParticleSystemStopped(ParticleSystem system) => Calls++;
    }
}
