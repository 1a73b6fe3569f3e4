using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace PetHouse.CommonUI.DailyBonus;

/// <summary>The pointing finger: 1.666 s shown at its target, 3 s hidden, for its whole life, while it has a target and its checker agrees.</summary>
public sealed class FingerHintScript : Behaviour
{
    public const float SHOWTIME = 1.666f;
    public const float HIDETIME = 3f;

    public Graphic? graphic;
    public bool isShowFinger;
    public Action<bool>? onFingerHint;
    public Func<bool>? checkShouldShow;

    /// <summary>Canvas pixels per unit of the offsets the panel gives (they are in its camera's world units).</summary>
    public float unitsToCanvas = 100f;

    protected override void Start() => StartRoutine(ShowFingerHint(null));

    public void SetFingerClickTarget(Transform? target, Vector3 offset, Action<bool>? onHint, Func<bool>? checker)
    {
        isShowFinger = true;
        if (target != null)
        {
            Transform.Position = target.Position + offset * unitsToCanvas;
        }

        onFingerHint = onHint;
        checkShouldShow = checker;
    }

    public void HideFinger()
    {
        isShowFinger = false;
        Show(false);
    }

    public IEnumerator ShowFingerHint(Transform? target)
    {
        if (target != null)
        {
            SetFingerClickTarget(target, Vector3.Zero, null, null);
        }

        while (true)
        {
            bool visible = isShowFinger && (checkShouldShow is null || checkShouldShow());
            Show(visible);
            onFingerHint?.Invoke(visible);
            yield return new WaitForSeconds(SHOWTIME);
            Show(false);
            yield return new WaitForSeconds(HIDETIME);
        }
    }

    private void Show(bool visible)
    {
        if (graphic != null)
        {
            graphic.Enabled = visible;
        }
    }
}
