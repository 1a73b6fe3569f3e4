namespace PetHouse.Game.Minigames.Jumper;

/// <summary>One layer of a background chunk: how fast it follows the camera and its depth.</summary>
[Serializable]
public sealed class BackgroundLayer
{
    public float distance = 5f;
    public float distanceFromCam = 25f;
}
