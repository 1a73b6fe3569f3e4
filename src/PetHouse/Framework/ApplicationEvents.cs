/*
 * Declares callback signatures for background and foreground changes and for more-games events; an
 * unset event reads as Show.
 */
namespace PetHouse.Framework;

/// <summary>What the native more-games page reports.</summary>
public enum MoreGameEvent
{
    Show = 0,
    Close = 1,
    Selected = 2,
}

public delegate void OnApplicationDidEnterBackground();

public delegate void OnApplicationWillEnterForeground();

public delegate void OnMoreGameEventCallback(MoreGameEvent e);
