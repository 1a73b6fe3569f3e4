using System.Numerics;
using Engine.Rendering;

namespace SceneData.Minigames.Jumper;

/// <summary>The jumper's tuning values and its sky.</summary>
public static class JumperTuning
{
    public const int GridHeight = 10;

    /// <summary>Degrees a second the alternative results panel's light turns.</summary>
    public const float GameOverLightSpeed = 90f;
    public const float PlatformSpacing = 6f;
    public const float PlatformWidth = 3f;
    public const float RepositionDistance = GridHeight * PlatformSpacing;
    public const float JumpHeight = 2.5f;
    public const float CameraSize = 8f;
    public const float SmoothTime = 0.25f;
    public const float ObstacleLane = 12f;
    public const float CollapseSeconds = 1.5f;
    public const float CrackedSeconds = 0.9f;

    /// <summary>Where the camera starts: its follow height above a pet on the ground.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 6f, -10f);

    /// <summary>The gift row of each gift level (the last also sets the progress bar's length).</summary>
    public static readonly int[] LevelDistances = [12, 16, 20, 24, 28, 32, 36, 40, 45, 50, 55, 60, 65, 70, 75, 80, 90, 100, 110];

    public static readonly Color[] Sky = [new(0.62f, 0.84f, 0.98f), new(0.75f, 0.70f, 0.95f), new(0.30f, 0.32f, 0.55f)];
}
