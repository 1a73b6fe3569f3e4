using Engine.Hosting;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>Advances animators and legacy players after the frame's routines, beside the tweens.</summary>
public sealed class AnimationSystem : EngineSystem
{
    public override int Order => 10;

    internal static void EnsureRunning() => EngineRuntime.Current.GetSystem<AnimationSystem>();

    public override void OnAfterUpdate()
    {
        EngineRuntime runtime = EngineRuntime.Current;
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        foreach (Animator animator in runtime.Tracked<Animator>().ToArray())
        {
            if (animator.IsActiveAndEnabled)
            {
                animator.Step(animator.UnscaledTime ? unscaled : scaled);
            }
        }

        foreach (LegacyAnimation player in runtime.Tracked<LegacyAnimation>().ToArray())
        {
            if (player.IsActiveAndEnabled)
            {
                player.Step(scaled);
            }
        }
    }
}
