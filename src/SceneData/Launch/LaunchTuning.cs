using System.Numerics;
using Engine.Rendering;

namespace SceneData.Launch;

/// <summary>The launch scene's chosen values.</summary>
public static class LaunchTuning
{
    public const string RootObjectName = "Quoxabee";
    public const string AppObjectName = "ApplicationScene";
    public const string LogoObjectName = "Logo";
    public const string HuaweiGameLogoName = "Logo_HUAWEI_GAME";
    public const string HuaweiPanelName = "Panel_HUAWEI";

    /// <summary>Width of the launch bar; the loading figure rides along it.</summary>
    public const float BarWidth = 640f;
    public const float BarHeight = 28f;
    public static readonly Vector2 BarPosition = new(0f, -200f);
    public static readonly Vector2 FigureSize = new(72f, 72f);
    public const float FigureLift = 50f;

    /// <summary>
    /// The logo holds its first state longer than the launch screen's minimum, so the logo loader
    /// only takes over when the application object could not load the house itself.
    /// </summary>
    public const float LogoFirstStateSeconds = 4f;
    public const float LogoIdleSeconds = 1f;
    public const string LogoFirstState = "owl_full_4";
    public const string LogoIdleState = "owl_idle";

    /// <summary>The owl's hoot as the logo comes up, played by the logo's first state.</summary>
    public const string IntroSound = "OwlHoot";
    public const float IntroSoundAt = 0.1f;

    public static readonly Color Sky = new(0.55f, 0.80f, 0.98f);
    public static readonly Color BarBack = new(1f, 1f, 1f, 0.6f);
    public static readonly Color BarFill = new(0.35f, 0.75f, 0.30f);
    public static readonly Color Figure = new(1.00f, 0.62f, 0.20f);
    public static readonly Color Logo = new(0.45f, 0.30f, 0.70f);
    public static readonly Color HuaweiPlate = new(0.80f, 0.15f, 0.20f);
}
