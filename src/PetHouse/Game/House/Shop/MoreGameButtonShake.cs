/*
 * Hides the button or starts promotion on waking, then builds one endless tween in Start: a short
 * swing out, an inner shake, a swing back and a pause.
 */
using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using PetHouse.Framework;

namespace PetHouse.Game.House.Shop;

/// <summary>The more-games button: exists only where the framework allows it, starts cross-promotion, and wiggles every 5 s.</summary>
public class MoreGameButtonShake : Behaviour
{
    public bool showMoreGame = true;

    protected override void Awake()
    {
        if (showMoreGame && QVUtils.IsMoreGameEnabled())
        {
            QVUtils.InitPromote();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        string innerId = SceneObject.GetHashCode().ToString(CultureInfo.InvariantCulture) + "PlayTipEx";
        Tween.Kill(innerId);
        // Turns are relative. With a at 0 they add up to 8 + 4 × (-16 + 16) - 8 = 0, so a loop
        // ends where it began.
        float a = Transform.LocalRotation.Z;
        Sequence inner = Tween.NewSequence().SetId(innerId);
        for (int i = 0; i < 4; i++)
        {
            inner.Append(Turn(a - 16f, 0.11f)).Append(Turn(a + 16f, 0.11f));
        }

        // The motion lasts 0.06 + 8 × 0.11 + 0.06 = 1 s, so with the pause a loop takes 6 s.
        Tween.NewSequence()
            .Append(Turn(a + 8f, 0.06f))
            .Append(inner)
            .Append(Turn(a - 8f, 0.06f))
            .AppendInterval(5f)
            .SetLoops(-1)
            .SetId(SceneObject);
    }

    private Tween Turn(float degrees, float duration) => Transform.TweenLocalRotateZ(degrees, duration, RotateMode.Relative);
}
