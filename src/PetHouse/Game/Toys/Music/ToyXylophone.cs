/*
 * Runs a toy whose keys are played by several fingers at once. A touch on a seated pet turns a
 * ride of type Auto into Force, which swaps the pet for its double, and then goes either to the
 * double or into touchList. Each frame Update steps the base toy, matches the listed fingers to
 * the keys and drops the ended ones. Each key stores the finger that holds it, and this decides
 * when it may sound again. BeginRemove brings the pet back and hides the double and its hat.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Music;

/// <summary>
/// A musical toy the child plays with the fingers: each key sounds once per finger that reaches it,
/// several fingers play at once, and a finger dragged across the keys plays each key it enters.
/// Once played (or when the pet is put there) the seated pet gives way to its playing double, which
/// wears the pet's hat.
/// </summary>
public class ToyXylophone : ToyBase
{
    /// <summary>How far from the instrument's middle a strike counts as left or right.</summary>
    public const float SideStrike = 0.3f;

    public FakeAnimal? fakeAnimal;
    public Camera? gameCamera;
    public InstrumentNote[] notes = [];
    public Collideable? collideable;
    public SceneObject? hat;
    /// <summary>
    /// Fingers that came down on the equipped toy but not on the double. They stay listed until
    /// they end, even when they are off the keys.
    /// </summary>
    public List<QuoxaTouch>? touchList;

    protected override void Start()
    {
        if (IsAlive(fakeAnimal))
        {
            fakeAnimal.Transform.Position = SeatPosition;
            fakeAnimal.SceneObject.SetActive(false);
        }

        touchList = [];
    }

    public override void EndEquip()
    {
        base.EndEquip();
        // On an Auto ride the pet itself stays in view; the double takes over only for Force,
        // which a touch can set later.
        if (equipType == EquipType.Force)
        {
            SetFakeAnimalActive(true);
            TryShowHat();
        }

        // Switched off for both kinds of ride; BeginRemove turns it on again through
        // SetFakeAnimalActive.
        if (IsAlive(collideable))
        {
            collideable.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The pet and its double are never both switched on here: the pet's object and the collideable
    /// take the opposite of the double's state.
    /// </summary>
    public void SetFakeAnimalActive(bool active)
    {
        if (IsAlive(animalObject))
        {
            animalObject.SetActive(!active);
        }

        if (IsAlive(fakeAnimal))
        {
            fakeAnimal.SceneObject.SetActive(active);
        }

        if (IsAlive(collideable))
        {
            collideable.SceneObject.SetActive(!active);
        }

        // Comes after the double's object is switched on, and needs the pet still seated to copy
        // its look.
        if (active && IsAlive(fakeAnimal) && IsAlive(animal))
        {
            fakeAnimal.ActivateWithData(animal);
        }
    }

    public void TryShowHat()
    {
        Material? picture = IsAlive(animal) ? animal.hatMaterial : null;
        if (picture is null || !IsAlive(hat))
        {
            // A pet without a hat must not show the one left from an earlier ride.
            DisableHat();
            return;
        }

        // The search includes inactive objects, because the hat is still switched off when its
        // material is set.
        if (hat.GetComponentInChildren<MeshRenderer>(true) is { } renderer)
        {
            renderer.SharedMaterial = picture;
        }

        hat.SetActive(true);
    }

    public void DisableHat()
    {
        if (IsAlive(hat))
        {
            hat.SetActive(false);
        }
    }

    public override void BeginRemove()
    {
        base.BeginRemove();
        SetFakeAnimalActive(false);
        DisableHat();
    }

    public override void OnTouch(IPetTouch touch)
    {
        // Read before the base handles the touch, so a touch that found the toy empty does not
        // also play it.
        bool seated = IsAlive(animal);
        base.OnTouch(touch);
        if (!seated)
        {
            return;
        }

        if (equipType == EquipType.Auto)
        {
            equipType = EquipType.Force;

            // Cut short, the hop in ends on the seat.
            if (state == ToyState.Equipping && IsAlive(animalObject))
            {
                animalObject.Transform.Position = SeatPosition;
            }

            // Run again now that the type is Force, which is what brings out the double. The state
            // is tested only after this, so the same touch can already play.
            EndEquip();
        }

        if (state != ToyState.Equipped || touch is not PetTouch { Touch: { } finger })
        {
            return;
        }

        // A finger that lands on the double is kept for its swipe and is not listed for the keys.
        if (IsAlive(fakeAnimal) && raycast(touch.ScreenPosition, out _, fakeAnimal.myCollider))
        {
            fakeAnimal.touch = finger;
        }
        else
        {
            (touchList ??= []).Add(finger);
        }

        // Starts the ride's timer over, as a strike does in UpdateTouch.
        equipedTimer = 0f;
    }

    protected override void Update()
    {
        StepToy();
        if (state != ToyState.Equipped || touchList is null)
        {
            return;
        }

        UpdateTouch();
        // Removed only after UpdateTouch, which walks this list and would fail if it changed
        // during the loop.
        touchList.RemoveAll(t => t.HasEnded);
    }

    /// <summary>Whether a 2D collider at the screen point's world point is <paramref name="find"/>.</summary>
    public bool raycast(Vector2 point, out Collider2D? coll, Collider2D? find)
    {
        coll = null;
        if (find is null || !TryWorldPoint(point, out Vector2 world))
        {
            return false;
        }

        // All colliders at the point are checked, so the wanted one is found even when another
        // overlaps it.
        foreach (Collider2D hit in Physics2D.OverlapPointAll(world))
        {
            if (hit == find)
            {
                coll = hit;
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the screen point lies on one of the keys.</summary>
    public bool IsTouchOnInstrument(Vector2 point)
    {
        if (!TryWorldPoint(point, out Vector2 world))
        {
            return false;
        }

        foreach (Collider2D hit in Physics2D.OverlapPointAll(world))
        {
            foreach (InstrumentNote note in notes)
            {
                if (note.myCollider == hit)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void UpdateTouch()
    {
        if (touchList is null)
        {
            return;
        }

        foreach (QuoxaTouch touch in touchList)
        {
            if (touch.HasEnded)
            {
                continue;
            }

            var point = new Vector2(touch.screenPos.X, touch.screenPos.Y);
            // Asked once per finger: it tells a finger that has left the keys from one that is on
            // another key.
            bool onInstrument = IsTouchOnInstrument(point);
            foreach (InstrumentNote note in notes)
            {
                if (raycast(point, out _, note.myCollider))
                {
                    // A finger resting on the key it already holds does nothing more, so the note
                    // does not repeat every frame.
                    if (note.touch != touch)
                    {
                        Strike(point);
                        note.SetTouch(touch);
                        equipedTimer = 0f;
                        // Frees the key the finger came from. Dragging from one key to a separate
                        // second one and back therefore sounds three notes.
                        ClearOther(note, touch);
                    }
                }
                else if (!onInstrument && note.touch == touch)
                {
                    note.ClearTouch();
                }
            }
        }
    }

    // The double strikes towards the finger's side of the instrument.
    private void Strike(Vector2 point)
    {
        if (!IsAlive(fakeAnimal))
        {
            return;
        }

        // Must be set before PlayAnimation, which otherwise plays the idle loop.
        fakeAnimal.isInteracting = true;
        Camera? cam = Camera.Main;
        // Without a main camera the middle is used, which gives a centre strike.
        float x = cam is null ? Transform.Position.X : cam.ScreenToWorldPoint(new Vector3(point, cam.NearClipPlane)).X;
        float middle = Transform.Position.X;
        // With the middle at 2, an x of 1.6 is left, 2.2 is centre and 2.4 is right.
        AnimationDirection direction = x < middle - SideStrike ? AnimationDirection.Left
            : x > middle + SideStrike ? AnimationDirection.Right
            : AnimationDirection.Center;
        fakeAnimal.PlayAnimation(direction);
    }

    public void ClearOther(InstrumentNote note, QuoxaTouch touch)
    {
        foreach (InstrumentNote other in notes)
        {
            if (other != note && other.touch == touch)
            {
                other.ClearTouch();
            }
        }
    }

    public void ClearSpecificTouch(QuoxaTouch touch)
    {
        foreach (InstrumentNote note in notes)
        {
            if (note.touch == touch)
            {
                note.ClearTouch();
            }
        }
    }

    private bool TryWorldPoint(Vector2 point, out Vector2 world)
    {
        // The toy's own camera goes first and the main one stands in. With neither, the result is
        // false and callers treat the point as a miss.
        Camera? cam = IsAlive(gameCamera) ? gameCamera : Camera.Main;
        if (cam is null)
        {
            world = default;
            return false;
        }

        Vector3 w = cam.ScreenToWorldPoint(new Vector3(point, 0f));
        world = new Vector2(w.X, w.Y);
        return true;
    }
}
