namespace PetHouse.Game.Minigames.Frame;

/// <summary>A polled reward video's outcome.</summary>
public enum VideoAnswer
{
    /// <summary>Nothing has come back yet.</summary>
    None = 0,

    /// <summary>The video was watched: grant.</summary>
    Granted = 1,

    /// <summary>The video ended without reward: grant nothing.</summary>
    Failed = 2,
}
