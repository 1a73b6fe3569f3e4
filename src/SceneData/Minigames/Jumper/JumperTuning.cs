using System.Numerics;
using Engine.Rendering;

namespace SceneData.Minigames.Jumper;

/// <summary>The jumper's tuning values and placeholder colours.</summary>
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
    public static readonly Color Ground = new(0.55f, 0.82f, 0.45f);
    public static readonly Color Plain = new(0.55f, 0.80f, 0.50f);
    public static readonly Color Collapsing = new(0.98f, 0.72f, 0.40f);
    public static readonly Color Cracked = new(0.80f, 0.62f, 0.50f);
    public static readonly Color Fake = new(0.85f, 0.90f, 0.95f, 0.55f);
    public static readonly Color Outline = new(0.35f, 0.30f, 0.28f);
    public static readonly Color Coin = new(1.00f, 0.84f, 0.10f);
    public static readonly Color Gift = new(0.95f, 0.45f, 0.55f);
    public static readonly Color Ribbon = new(1.00f, 0.92f, 0.55f);
    public static readonly Color Balloon = new(0.95f, 0.50f, 0.50f);
    public static readonly Color BalloonBlue = new(0.50f, 0.65f, 0.95f);
    public static readonly Color Meteor = new(0.65f, 0.50f, 0.42f);
    public static readonly Color Star = new(1.00f, 0.95f, 0.55f, 0.8f);
    public static readonly Color HopButton = new(0.45f, 0.75f, 0.98f, 0.85f);
    public static readonly Color Hill = new(0.62f, 0.85f, 0.55f);
    public static readonly Color Cloud = new(1f, 1f, 1f, 0.85f);
    public static readonly Color Rocket = new(0.95f, 0.60f, 0.40f);
    public static readonly Color Bar = new(1f, 1f, 1f, 0.6f);
}
