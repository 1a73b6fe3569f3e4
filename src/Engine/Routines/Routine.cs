using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>A running resumable routine, hosted by a component; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal Routine(Behaviour host, IEnumerator body, string? name)
    {
        Host = host;
        Body = body;
        Name = name;
    }

    public Behaviour Host { get; }

    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }

    internal object? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal int LastStepFrame { get; set; } = -1;
}
