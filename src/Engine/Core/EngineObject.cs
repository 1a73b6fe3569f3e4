using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;

namespace Engine.Core;

/// <summary>
/// Base of everything the engine owns (scene objects, components, assets). A destroyed object
/// compares equal to null with == and converts to false, so callers can keep a stale reference
/// and test it as the game code expects. (The C# patterns "is null" and "?." do not see this.)
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private string name;

    protected EngineObject(string? name = null)
    {
        this.name = name ?? string.Empty;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique among live objects and stable for the object's life.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once the end-of-frame (or immediate) destruction has run.</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        OnMarkedDestroyed();
    }

    private protected virtual void OnMarkedDestroyed()
    {
    }

    /// <summary>A kept component put back lives again under a new identity, as a new one would.</summary>
    internal void Revive()
    {
        IsDestroyed = false;
        AssignNewInstanceId();
    }

    /// <summary>Gives a clone its own identity.</summary>
    internal void AssignNewInstanceId() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!IsAlive(target))
        {
            return;
        }

        EngineRuntime.Current.Destruction.Queue(target, delay);
    }

    /// <summary>Destroys now, running the destruction calls before returning.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (!IsAlive(target))
        {
            return;
        }

        target.DestroyNow();
    }

    internal abstract void DestroyNow();

    public static bool IsAlive([NotNullWhen(true)] EngineObject? target) => target is not null && !target.IsDestroyed;

    public static implicit operator bool(EngineObject? target) => IsAlive(target);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAlive = IsAlive(a);
        bool bAlive = IsAlive(b);
        if (!aAlive || !bAlive)
        {
            return aAlive == bAlive;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
