using Engine.Hosting;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>Advances animators and legacy players after the frame's routines, beside the tweens.</summary>
public sealed class AnimationSystem : EngineSystem
{
    // Copies of the tracked lists, since a step may add or destroy players; kept so a frame allocates nothing.
    private readonly List<Animator> animators = new();
    private readonly List<LegacyAnimation> players = new();

    // The runtime's live lists, looked up once: a system lives as long as its runtime.
    private IReadOnlyList<Animator>? trackedAnimators;
    private IReadOnlyList<LegacyAnimation>? trackedPlayers;

    public override int Order => 10;

    internal static void EnsureRunning() => EngineRuntime.Current.GetSystem<AnimationSystem>();

    public override void OnAfterUpdate()
    {
        trackedAnimators ??= EngineRuntime.Current.Tracked<Animator>();
        trackedPlayers ??= EngineRuntime.Current.Tracked<LegacyAnimation>();
        if (trackedAnimators.Count == 0 && trackedPlayers.Count == 0)
        {
            return;
        }

        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        Copy(trackedAnimators, animators);
        foreach (Animator animator in animators)
        {
            if (animator.IsActiveAndEnabled)
            {
                animator.Step(animator.UnscaledTime ? unscaled : scaled);
            }
        }

        animators.Clear();
        Copy(trackedPlayers, players);
        foreach (LegacyAnimation player in players)
        {
            if (player.IsActiveAndEnabled)
            {
                player.Step(scaled);
            }
        }

        players.Clear();
    }

    private static void Copy<T>(IReadOnlyList<T> source, List<T> into)
    {
        into.Clear();
        for (int i = 0; i < source.Count; i++)
        {
            into.Add(source[i]);
        }
    }
}
