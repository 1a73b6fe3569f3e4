/*
 * Drives the hint bubble through the states held in state: BeginShow grows it, Active holds it,
 * BeginHide shrinks it, and CoolDown keeps it quiet. TryShowHint looks for a full pair first and
 * falls back to TryShowOptionalHint; each fills the three pictures from a HintData row and calls
 * Show. Update eases the scale and moves from state to state. The machine hides the bubble when a
 * match starts, calls BeginCoolDown when it ends, and picks its idle animation by CanMatch and
 * CanMatchOptional.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timing;
using PetHouse.Game.House.Hints;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Breeding;

/// <summary>
/// The breeding machine's hint bubble: the next pair worth trying. A full hint (both parents grown)
/// stays; an optional hint (one parent still missing, drawn as an egg) goes after a while. After
/// each match the bubble keeps quiet for a cool-down.
/// </summary>
public class PopupMatchingHint : PopupBase
{
    public const float animalScale = 0.35f;
    public const float eggScale = 0.6f;

    public MatchingHintObject? hintObject;
    public HintData[] hintData = [];
    public HintData[] selectedHintData = [];
    public PopupType popupType;
    public float activeTime = 10f;
    public float activeTimer;
    public float coolDownTime = 10f;
    public float coolDownTimer = 10f;

    protected override void Start()
    {
        selectedHintData = hintData;
        base.Start();
        popupType = PopupType.Hint;
        TryShowHint();
        World.instance?.machine?.SetMachineIdleAnim();
    }

    public virtual void TryShowHint()
    {
        if (state == PopupState.CoolDown)
        {
            return;
        }

        // A full pair may push out an optional hint that is fully shown, but not one still growing
        // in BeginShow.
        bool replaceOptional = state == PopupState.Active && popupType == PopupType.OptionalHint && CanMatch();
        // A shrinking bubble counts as free, so it can be filled anew before it is gone.
        if (state is not (PopupState.Inactive or PopupState.BeginHide) && !replaceOptional)
        {
            return;
        }

        // Row order is priority: the first row that fits is shown, even if later ones fit too.
        HintData? row = Array.Find(Rows(), r => Absent(r) && Grown(r.type1) && Grown(r.type2));
        if (row is null)
        {
            TryShowOptionalHint();
            return;
        }

        Picture(hintObject?.animal1, row.animal1Visual, animalScale);
        Picture(hintObject?.animal2, row.animal2Visual, animalScale);
        Picture(hintObject?.result, row.resultVisual, null);
        popupType = PopupType.Hint;
        Show();
    }

    public void TryShowOptionalHint()
    {
        if (state == PopupState.CoolDown)
        {
            return;
        }

        // A direct call while an optional hint is up only restarts its display time; the pictures
        // stay.
        if (state == PopupState.Active && popupType == PopupType.OptionalHint)
        {
            activeTimer = 0f;
            return;
        }

        if (state is PopupState.Active or PopupState.BeginShow && popupType == PopupType.Hint)
        {
            return;
        }

        HintData? row = FirstOptionalRow();
        if (row is null)
        {
            // Even an Inactive bubble passes through BeginHide here; Update returns it to Inactive
            // once its scale is 0.01 or less.
            Hide();
            return;
        }

        // FirstOptionalRow promises that exactly one parent exists, so one test settles both
        // pictures: if type1 is missing, type2 is here and type1 is drawn as the egg.
        bool has1 = Exists(row.type1);
        Picture(hintObject?.animal1, has1 ? row.animal1Visual : row.animal1EggVisual, has1 ? animalScale : eggScale);
        Picture(hintObject?.animal2, has1 ? row.animal2EggVisual : row.animal2Visual, has1 ? eggScale : animalScale);
        Picture(hintObject?.result, row.resultVisual, null);
        popupType = PopupType.OptionalHint;
        activeTimer = 0f;
        Show();
    }

    /// <summary>Quiet time after a match.</summary>
    public void BeginCoolDown()
    {
        coolDownTimer = 0f;
        state = PopupState.CoolDown;
    }

    /// <summary>Some pair whose kind the house lacks has both parents grown.</summary>
    public bool CanMatch() => Array.Exists(Rows(), r => Absent(r) && Grown(r.type1) && Grown(r.type2));

    /// <summary>Some pair whose kind the house lacks has at least one parent grown.</summary>
    public bool CanMatchOptional() => Array.Exists(Rows(), r => Absent(r) && (Grown(r.type1) || Grown(r.type2)));

    public bool CanShowOptionalHint() => state != PopupState.CoolDown && FirstOptionalRow() is not null;

    /// <summary>
    /// Only starts the shrinking, which Update carries out. It overwrites state, so it also ends a
    /// running cool-down.
    /// </summary>
    public override void Hide()
    {
        activeTimer = 0f;
        state = PopupState.BeginHide;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (state)
        {
            case PopupState.BeginShow:
                Ease(1f, dt);
                // The easing creeps towards its target without a sure exact hit, so 0.99 counts as
                // open and 0.01 as closed.
                if (scale >= 0.99f)
                {
                    state = PopupState.Active;
                }

                break;
            case PopupState.BeginHide:
                Ease(0f, dt);
                if (scale <= 0.01f)
                {
                    state = PopupState.Inactive;
                }

                break;
            case PopupState.Active when popupType == PopupType.OptionalHint:
                activeTimer += dt;
                if (activeTimer >= activeTime)
                {
                    Hide();
                }

                break;
            case PopupState.CoolDown:
                // A bubble still showing when the cool-down begins goes on shrinking.
                Ease(0f, dt);
                coolDownTimer += dt;
                if (coolDownTimer >= coolDownTime)
                {
                    // Must leave CoolDown before the call below, which would otherwise return at
                    // once.
                    state = PopupState.Inactive;
                    TryShowHint();
                }

                break;
        }
    }

    // The first row whose result the house lacks decides; it hints only when exactly one parent is here.
    private HintData? FirstOptionalRow()
    {
        HintData? row = Array.Find(Rows(), Absent);
        // When the first lacking kind has both parents here or both missing, the answer is null,
        // even if a later row has exactly one.
        return row is not null && Exists(row.type1) != Exists(row.type2) ? row : null;
    }

    /// <summary>
    /// velocity carries the speed from frame to frame, so a change of direction stays smooth.
    /// </summary>
    private void Ease(float target, float dt)
    {
        scale = MathX.SmoothDamp(scale, target, ref velocity, smoothTime, dt);
        Transform.LocalScale = new Vector3(scale);
    }

    private HintData[] Rows() => selectedHintData.Length > 0 ? selectedHintData : hintData;

    /// <summary>
    /// A null size leaves the picture's scale as it is, which the result picture relies on.
    /// </summary>
    private static void Picture(SpriteRenderer? renderer, Sprite? sprite, float? size)
    {
        if (renderer is null)
        {
            return;
        }

        renderer.Sprite = sprite;
        if (size is { } s)
        {
            renderer.Transform.LocalScale = new Vector3(s);
        }
    }

    /// <summary>
    /// Without a World this is false for each row, so no hint is found.
    /// </summary>
    private static bool Absent(HintData row) => World.instance is { } world && !world.AnimalExists(row.result);

    private static bool Exists(AnimalTypes kind) => World.instance?.AnimalExists(kind) == true;

    private static bool Grown(AnimalTypes kind) => World.instance?.IsSkinActive(kind.ToString()) == true;
}
