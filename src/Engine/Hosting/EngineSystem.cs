using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// A module that runs in the frame beside the components (input, physics, tweens, audio, the
/// draw picture). A system is created on first use through <see cref="EngineRuntime.GetSystem{T}"/>
/// and lives as long as its runtime; lower <see cref="Order"/> runs first within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>After the inbox is drained: sample input.</summary>
    public virtual void OnFrameStart()
    {
    }

    /// <summary>Each physics step, after the components' physics-step calls.</summary>
    public virtual void OnPhysicsStep(float step)
    {
    }

    /// <summary>After per-frame calls, resumed routines and timed calls: tweens and animation.</summary>
    public virtual void OnAfterUpdate()
    {
    }

    /// <summary>After late calls: the draw picture.</summary>
    public virtual void OnAfterLateUpdate()
    {
    }

    /// <summary>After end-of-frame routines and destruction.</summary>
    public virtual void OnEndOfFrame()
    {
    }

    public virtual void OnSceneUnloaded(Scene scene)
    {
    }

    /// <summary>The app is quitting (after the components' quit calls); save what must survive.</summary>
    public virtual void OnQuit()
    {
    }

    public virtual void OnPause(bool paused)
    {
    }
}
