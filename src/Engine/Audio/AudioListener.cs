using Engine.Core;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>The ear of the scene; its global volume scales everything that plays.</summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    static AudioListener() => StaticState.Register(static () =>
    {
        volume = 1f;
        Paused = false;
    });

    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public static bool Paused { get; set; }

    /// <summary>The first active and enabled listener; distances are measured from it.</summary>
    public static AudioListener? Current
    {
        get
        {
            EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
            if (runtime is null)
            {
                return null;
            }

            // By index: a foreach over the list interface would box an enumerator at every sound.
            IReadOnlyList<AudioListener> listeners = runtime.Tracked<AudioListener>();
            for (int i = 0; i < listeners.Count; i++)
            {
                if (listeners[i].IsActiveAndEnabled)
                {
                    return listeners[i];
                }
            }

            return null;
        }
    }
}
