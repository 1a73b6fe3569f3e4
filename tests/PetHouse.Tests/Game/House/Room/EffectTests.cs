/*
 * Tests two visual effects in a bare engine scene: the strength curve of SM_TransRimShaderInOut,
 * asked for directly by time, and the staggered start of ParticleController, followed frame by
 * frame.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Testing;
using PetHouse.Game.House.Room;
using Xunit;

namespace PetHouse.Tests.Game.House.Room;

public sealed class EffectTests
{
    /// <summary>
    /// The strength equals the time at 0.5 s, is 1 at 1.5 s, and drops from 0 to -1 between 3 s and
    /// 4 s, so the curve is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(3f, 0f)]
    [InlineData(4f, -1f)]
    public void TheRimStrengthFadesInHoldsAndFallsBelowZero(float t, float strength)
    {
        using EngineHarness game = EngineHarness.Start();
        SM_TransRimShaderInOut? rim = null;
        game.BuildScene("Fx", _ => rim = new SceneObject("fx").AddComponent<SM_TransRimShaderInOut>());
        Assert.Equal(strength, rim!.StrengthAt(t), 4);
    }

    [Fact]
    public void StaggeredParticlesStartThreeTenthsOfASecondApart()
    {
        using EngineHarness game = EngineHarness.Start();
        ParticleController? controller = null;
        game.BuildScene("Fx", _ =>
        {
            controller = new SceneObject("fx").AddComponent<ParticleController>();
            for (int i = 0; i < 3; i++)
            {
                ParticleSystem system = new SceneObject("p" + i).AddComponent<ParticleSystem>();
                // Nothing may start by itself, so the controller is the sole cause of playing;
                // looping keeps the early systems playing until the last check.
                system.PlayOnAwake = false;
                system.Loop = true;
                controller.particles.Add(system);
            }
        });
        game.Step(1, 0.05f);
        controller!.PlayParticlesWithDelay();
        game.Step(1, 0.05f);
        Assert.Equal([true, false, false], controller.particles.Select(p => p.IsPlaying));
        // Six steps of 0.05 s bring the time since the call to 0.35 s, just past 0.3 s; six more
        // bring it to 0.65 s, past 0.6 s.
        game.Step(6, 0.05f);
        Assert.Equal([true, true, false], controller.particles.Select(p => p.IsPlaying));
        game.Step(6, 0.05f);
        Assert.All(controller.particles, p => Assert.True(p.IsPlaying));
    }
}
