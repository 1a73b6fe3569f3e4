using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Tweening;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// The football camera: fits the pitch to the screen's shape, tells the gnomes how wide the view is,
/// and owns the crowd noise, which swells while the goal is in view.
/// </summary>
public sealed class FootballCamera : Behaviour
{
    public const float SOUND_STEP = VolumeFade.Step;

    public static FootballCamera? instance;

    public float minSize = 8f;
    public float maxSize = 10.5f;
    public float minAspect = 1.3f;
    public float maxAspect = 2f;
    public Camera? cam;
    public AudioSource? audio;
    public float width;
    public Vector3 startPos;
    public float halfWidth;
    public bool soundPlayed;

    private VolumeFade? fade;

    static FootballCamera() => StaticState.Register(static () => instance = null);

    /// <summary>The orthographic size for a screen of <paramref name="aspect"/> (width over height), on a line through both ends and beyond.</summary>
    public float SizeFor(float aspect) => maxSize + (aspect - minAspect) / (maxAspect - minAspect) * (minSize - maxSize);

    protected override void Awake()
    {
        instance = this;
        startPos = Transform.Position;
        if (audio is not null)
        {
            audio.Volume = 0.05f;
        }

        cam = SceneObject.GetComponent<Camera>();
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : minAspect;
        float size = SizeFor(aspect);
        if (cam is not null)
        {
            cam.OrthographicSize = size;
            width = 2f * size * cam.Aspect;
            halfWidth = size * cam.Aspect;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public float GetCamWidth() => width;

    public float GetCamHalfWidth() => halfWidth;

    /// <summary>Back to where the camera stood at creation; a move under way stops.</summary>
    public void ReturnToStartPos()
    {
        Tween.Kill(Transform);
        Transform.Position = startPos;
    }

    public void FadeInCrowdNoise() => fade = VolumeFade.In();

    public void FadeOutCrowdNoise(float volume) => fade = VolumeFade.Out(volume);

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    protected override void Update()
    {
        if (Goal.instance is { } goal && IsAlive(goal))
        {
            float d = goal.Transform.Position.X - Transform.Position.X;
            if (d <= halfWidth && !soundPlayed)
            {
                FadeInCrowdNoise();
                if (audio is not null)
                {
                    audio.Loop = true;
                    audio.Play();
                }

                soundPlayed = true;
            }
            else if (d > halfWidth && soundPlayed)
            {
                soundPlayed = false;
                FadeOutCrowdNoise(0f);
            }
        }

        if (fade is not null && !fade.Advance(audio))
        {
            fade = null;
        }
    }
}
