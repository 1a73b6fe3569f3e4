using Engine.Hosting;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>Starts delayed plays when their time comes, so the log shows a sound when it is heard.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> waiting = new();

    // A copy of the waiting list to walk while a start changes it, kept so a frame allocates nothing.
    private readonly List<AudioSource> due = new();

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
        due.Clear();
        due.AddRange(waiting);
        foreach (AudioSource source in due)
        {
            if (source.IsDestroyed || !source.StartDue(now))
            {
                continue;
            }

            waiting.Remove(source);
            source.RecordStart();
        }

        due.Clear();
        waiting.RemoveAll(static s => s.IsDestroyed || !s.HasPendingStart);
    }
}
