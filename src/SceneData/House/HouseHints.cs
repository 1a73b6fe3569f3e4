using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using SceneData.Art;
using PetHouse.Game.House.Hints;

namespace SceneData.House;

/// <summary>
/// The tap hints on eggs and gift boxes: a "Tap!" picture under the object it points at, played
/// by an animator whose tap state the hint asks for, and the house's one hint manager.
/// </summary>
public static class HouseHints
{
    public const string ObjectName = "TapHint";
    public const string ManagerName = "HintManager";
    public const string IdleState = "Idle";
    public const string TapState = "HintTap";
    public const float TapSeconds = 1.5f;

    public static HintManager BuildManager() => new SceneObject(ManagerName).AddComponent<HintManager>();

    /// <summary>Makes <paramref name="hintObject"/> (a child of what it points at, with its picture) a hint of the given kind.</summary>
    public static Hint Attach(SceneObject hintObject, HintType type)
    {
        var controller = new AnimatorController(ObjectName);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState(IdleState, null);
        var tap = new AnimationClip(TapState, TapSeconds);
        layer.AddState(TapState, tap).AddTransition(IdleState, exitTime: 1f);
        layer.DefaultState = IdleState;
        Animator animator = hintObject.AddComponent<Animator>();
        animator.Controller = controller;

        Hint hint = hintObject.AddComponent<Hint>();
        hint.type = type;
        hint.state = HintState.Enable;
        hint.animator = animator;
        hint.animationClip = tap;

        HintPicture look = hintObject.AddComponent<HintPicture>();
        look.animator = animator;
        look.picture = hintObject.GetComponent<SpriteRenderer>();
        if (look.picture is not null)
        {
            // Above what it points at, and hidden until the tap state plays.
            look.picture.SortingLayerName = SceneNames.EffectsSorting;
            look.picture.Enabled = false;
        }

        hintObject.SetActive(true);
        return hint;
    }

    /// <summary>The hint's picture: a finger tapping, no word.</summary>
    public static Sprite TapPicture() => ArtCache.Sprite("Tap!", 96, 64, p => Icons.Draw(p, Icon.Tap, 48f, 32f, 60f, coloured: true));

    /// <summary>A new hint child of <paramref name="parent"/> with its own picture.</summary>
    public static Hint Add(SceneObject parent, HintType type, Vector3 localPosition)
    {
        var hintObject = new SceneObject(ObjectName, parent) { Layer = parent.Layer };
        hintObject.Transform.LocalPosition = localPosition;
        SpriteRenderer picture = hintObject.AddComponent<SpriteRenderer>();
        picture.Sprite = TapPicture();
        return Attach(hintObject, type);
    }
}

/// <summary>The placeholder look of a tap hint: its picture shows while the animator plays the tap state.</summary>
public sealed class HintPicture : Behaviour
{
    public Animator? animator;
    public SpriteRenderer? picture;

    protected override void LateUpdate()
    {
        if (picture is not null)
        {
            picture.Enabled = animator is not null && animator.IsInState(HouseHints.TapState);
        }
    }
}
