using Engine.Hosting;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>Starts delayed plays when their time comes, so the log shows a sound when it is heard.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> waiting = new();

    internal static AudioSystem Current => EngineRuntime.Current.GetSystem<AudioSystem>();

    internal void Wait(AudioSource source)
    {
        if (!waiting.Contains(source))
        {
            waiting.Add(source);
        }
    }

    public override void OnAfterUpdate()
    {
        if (waiting.Count == 0)
        {
            return;
        }

        double now = Time.ElapsedAsDouble;
        foreach (AudioSource source in waiting.ToArray())
        {
            if (source.IsDestroyed || !source.StartDue(now))
            {
                continue;
            }

            waiting.Remove(source);
            source.RecordStart();
        }

        waiting.RemoveAll(static s => s.IsDestroyed || !s.HasPendingStart);
    }
}
