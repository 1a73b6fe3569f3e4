/*
 * Shares one turn among the tap hints of eggs and gift boxes. A Hint registers through ManageHint
 * and runs its own timers; when due, it asks CanShowHint, which takes the turn by setting Show,
 * and then restarts the repeat timers of its kind. Update frees the turn after showTime seconds.
 * Without an instance, registering does nothing and no hint may play.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Timing;

namespace PetHouse.Game.House.Hints;

/// <summary>Lets at most one tap hint play every <see cref="showTime"/> seconds, and only on screen.</summary>
public class HintManager : Behaviour
{
    public static HintManager? instance;

    public List<Hint> eggHints = [];
    public List<Hint> giftHints = [];
    public HintManState state;
    public float showTime = 4f;
    public float showTimer;

    static HintManager() => StaticState.Register(static () => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A manager destroyed after a newer one has awoken must not clear the newer one's
        // reference.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public static void ManageHint(Hint hint)
    {
        List<Hint>? list = ListOf(hint.type);
        if (list is not null && !list.Contains(hint))
        {
            list.Add(hint);
        }
    }

    public static void RemoveHint(Hint hint)
    {
        // Both lists are tried because a hint's type can change after it was registered.
        instance?.eggHints.Remove(hint);
        instance?.giftHints.Remove(hint);
    }

    /// <summary>
    /// A true answer also takes the turn, so ask only when about to play; a hint with no parent or
    /// off screen is refused and leaves the turn free.
    /// </summary>
    public static bool CanShowHint(Hint hint)
    {
        HintManager? manager = instance;
        if (manager is null || manager.state == HintManState.Show)
        {
            return false;
        }

        SceneObject? target = hint.Transform.Parent?.SceneObject;
        if (target is null || !World.ObjIsInCameraArea(target))
        {
            return false;
        }

        manager.state = HintManState.Show;
        return true;
    }

    public static void ResetEggHintTimers() => ResetAll(instance?.eggHints);

    public static void ResetGiftHintTimers() => ResetAll(instance?.giftHints);

    protected override void Update()
    {
        if (state != HintManState.Show)
        {
            return;
        }

        showTimer += Time.DeltaTime;
        if (showTimer >= showTime)
        {
            showTimer = 0f;
            state = HintManState.None;
        }
    }

    private static List<Hint>? ListOf(HintType type) => type switch
    {
        HintType.HintTapEgg => instance?.eggHints,
        HintType.HintTapGift => instance?.giftHints,
        _ => null,
    };

    private static void ResetAll(List<Hint>? hints)
    {
        if (hints is null)
        {
            return;
        }

        hints.RemoveAll(h => h == null);
        foreach (Hint hint in hints)
        {
            hint.ResetRepeatTimer();
        }
    }
}
