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

            foreach (AudioListener listener in runtime.Tracked<AudioListener>())
            {
                if (listener.IsActiveAndEnabled)
                {
                    return listener;
                }
            }

            return null;
        }
    }
}
