namespace Engine.Rendering;

/// <summary>What a particle system does once it has stopped and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,

    /// <summary>Sends "OnParticleSystemStopped" to the object's declared handlers.</summary>
    Callback,
}
