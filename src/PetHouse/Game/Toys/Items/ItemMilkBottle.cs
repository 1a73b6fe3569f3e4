/*
 * Runs the milk bottle from its first appearance to the feeding. ShowWithDelay shows it, at once
 * or after a wait, and Show plays the hint if the save has none recorded. OnTouch starts a drag
 * only while the image is visible. Update then looks for a newborn under the bottle each frame and
 * feeds it when the finger lifts or the hold lasts long enough. Visibility rests on the images,
 * not on the object, so Hide leaves the object active.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;

namespace PetHouse.Game.Toys.Items;

/// <summary>
/// The milk bottle: rested on a hungry newborn for half a second, or let go over it, it feeds the
/// newborn. Its first appearance on a save waits a little and plays a hint once.
/// </summary>
public class ItemMilkBottle : ItemBehaviour, IHouseDraggableItem
{
    public const float HoldToFeed = 0.5f;

    public string TagFilter = string.Empty;
    public AnimalBabyBehaviour? animalBaby;
    public string attentionAnim = string.Empty;
    public Animator? animator;
    public float delay = 4f;
    public Image? image;
    public Image? image_child;
    public Vector3 touchOffset;
    /// <summary>
    /// Seconds the bottle has rested on a newborn, hungry or not. A frame with no newborn beneath
    /// sets it back to 0.
    /// </summary>
    public float holdTimer;

    protected override void Awake()
    {
        base.Awake();
        SetAnimator(false);
    }

    // The bottle starts invisible though its object is active.
    protected override void Start()
    {
        SetImages(false);
        SetAnimator(false);
    }

    protected override void Update()
    {
        if (state != ItemState.Dragging || touch is null)
        {
            return;
        }

        Collider2D[] hits = DragStep(touchOffset);
        // Looked up afresh each frame, so a newborn the bottle has left is not fed and does not
        // keep the timer running.
        animalBaby = null;
        foreach (Collider2D c in hits)
        {
            if (HasTag(c, TagFilter))
            {
                animalBaby = c.SceneObject.GetComponent<AnimalBabyBehaviour>() ?? c.SceneObject.GetComponentInParent<AnimalBabyBehaviour>();
                break;
            }

            // The thought bubble counts as its newborn, so resting the bottle on the bubble feeds
            // too.
            if (HasTag(c, "MindBubble") && c.SceneObject.GetComponentInParent<MindBubble>()?.animalBaby is { } baby && baby != null)
            {
                animalBaby = baby;
                break;
            }
        }

        if (animalBaby is null)
        {
            holdTimer = 0f;
        }

        // The timer is tested before this frame's time is added. From 0, at 0.125 s a frame, it
        // reaches 0.5 in the fourth frame over a newborn and the fifth one feeds. The bottle goes
        // back in either case; only a Hungry newborn changes status.
        if (HasEnded(touch) || holdTimer >= HoldToFeed)
        {
            if (animalBaby is not null && animalBaby.status == AnimalBabyStatus.Hungry)
            {
                animalBaby.ChangeStatus(AnimalBabyStatus.Eat);
            }

            ReturnToOriginalPos();
        }
        else if (animalBaby is not null)
        {
            holdTimer += Time.DeltaTime;
        }
    }

    public override void OnTouch(QuoxaTouch newTouch)
    {
        if (image is null || !image.Enabled)
        {
            return;
        }

        // Ends the hint's animation so that it does not play on while the bottle is dragged.
        if (animator is not null)
        {
            animator.StopPlayback();
        }

        SetAnimator(false);
        touchOffset = OffsetTo(newTouch);
        SoundController.Play(Sounds.Pop);
        touch = newTouch;
        state = ItemState.Dragging;
    }

    public void ShowWithDelay()
    {
        // A missing value reads as 0, meaning the hint has not played on this save; any other
        // value skips the wait.
        if (SavedData.GetInt(SaveKeys.MilkBottleTutorial, 0) != 0)
        {
            Show();
            return;
        }

        StartRoutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitForSeconds(delay);
        Show();
    }

    public void Show()
    {
        // Hide and Start switch only the images off, so they must come on here as well as the
        // object; OnTouch refuses the bottle while its image is off.
        SetImages(true);
        SceneObject.SetActive(true);
        ShowTutorial();
    }

    public void ShowTutorial()
    {
        // Show comes here every time. The flag is written below once the hint has started, so
        // later calls stop at this test.
        if (SavedData.GetInt(SaveKeys.MilkBottleTutorial, 0) == 1)
        {
            return;
        }

        PlayAttentionAnim();
        PlayAttentionEffect();
        SoundController.Play(Sounds.BoxOpen);
        SavedData.SetInt(SaveKeys.MilkBottleTutorial, 1);
    }

    public void PlayAttentionAnim()
    {
        // The animator is kept disabled outside the hint, so it has to be enabled before it can
        // play. An empty animation name enables it but plays nothing.
        SetAnimator(true);
        if (animator is not null && attentionAnim.Length > 0)
        {
            animator.StartPlayback();
            animator.Play(attentionAnim);
        }
    }

    public void PlayAttentionEffect()
    {
        World? world = World.instance;
        Camera? cam = world?.gameCamera;
        if (world?.prefabFXStars is not { } stars || stars == null || cam is null)
        {
            return;
        }

        // The bottle's own position is taken as a screen point and turned into a world point, then
        // moved 5 along Z. The stars become a child of the camera's transform and so follow its
        // movement.
        Vector3 at = cam.ScreenToWorldPoint(Transform.Position) + new Vector3(0f, 0f, 5f);
        SceneObject.Instantiate(stars, at, Quaternion.Identity, cam.Transform);
    }

    public void Hide() => SetImages(false);

    private void SetImages(bool on)
    {
        if (image is not null)
        {
            image.Enabled = on;
        }

        if (image_child is not null)
        {
            image_child.Enabled = on;
        }
    }

    private void SetAnimator(bool on)
    {
        if (animator is not null)
        {
            animator.Enabled = on;
        }
    }
}
