namespace PetHouse.Game.Minigames.Frame;

/// <summary>What asking for a reward video led to.</summary>
public enum VideoRequest
{
    /// <summary>No video could be had: the toast says so and nothing changes.</summary>
    NotReady = 0,

    /// <summary>The video plays; its outcome arrives by <see cref="MinigameFrame.PollVideo(string)"/>.</summary>
    Started = 1,

    /// <summary>The test channel grants without a video.</summary>
    Granted = 2,
}
