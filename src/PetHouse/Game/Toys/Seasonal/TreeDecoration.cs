/*
 * Lets a piece follow the pointer and decides on release where it belongs. Pressing moves it under
 * the placed parent; releasing it on the tree leaves it there with a fresh depth, and releasing it
 * elsewhere sends it to the box. ChristmasTree reads the parent and touching to tell what counts
 * as placed.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PetHouse.Game.Toys.Seasonal;

/// <summary>A decoration in the tree popup that the child drags from the box onto the tree, or back.</summary>
public class TreeDecoration : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public int index;
    public float speed = 500f;
    public Transform? placeholder;
    public Transform? decorationBoxTransform;
    public Transform? placedDecorationTransform;
    public AudioClip? decorationPickedUpClip;
    public AudioClip? decorationPlacedClip;
    public Vector3 origin;
    public Vector3 touchOffset;
    public bool touching;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Keeps the grip point: pressed at (120, 80) on a piece at (100, 90), the offset is (20,
        // -10), so a pointer at (150, 100) puts the piece at (130, 110) without a jump.
        touchOffset = new Vector3(eventData.Position, 0f) - Transform.Position with { Z = 0f };
        Play(decorationPickedUpClip);
        touching = true;
        if (placedDecorationTransform is not null)
        {
            Transform.SetParent(placedDecorationTransform, true);
        }

        Transform.SetAsLastSibling();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (touching)
        {
            Vector3 p = new Vector3(eventData.Position, 0f) - touchOffset;
            Transform.Position = p with { Z = Transform.Position.Z };
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        touching = false;
        Vector3 p = Transform.Position;
        // The piece's own position is tested, not the pointer's, so a piece held by its edge
        // counts by where it lies itself.
        if (ChristmasTree.Instance is { } tree && tree.IsOnTree(new Vector2(p.X, p.Y)))
        {
            Transform.Position = p with { Z = ChristmasTree.GetNewPosZ() };
            Play(decorationPlacedClip);
            return;
        }

        if (decorationBoxTransform is not null)
        {
            // Leaving the placed parent before the flight keeps the piece out of the saved tree
            // even while it is still moving.
            Transform.SetParent(decorationBoxTransform, true);
        }

        ReturnToOrigin(false);
    }

    /// <summary>Back to its box slot, at once or flying there.</summary>
    public void ReturnToOrigin(bool instant)
    {
        if (placeholder is null)
        {
            return;
        }

        // An earlier flight would go on moving the piece after it has been placed.
        Tween.Kill(Transform);
        if (instant)
        {
            Transform.Position = placeholder.Position;
            return;
        }

        // The time follows from the distance: 1000 units at speed 500 take 2 seconds. The lower
        // bound of 1 guards against a zero or negative speed.
        float seconds = Vector3.Distance(Transform.Position, placeholder.Position) / MathF.Max(speed, 1f);
        Transform.TweenPosition(placeholder.Position, seconds).SetEase(Ease.OutCubic);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            placedDecorationTransform?.SceneObject.GetComponent<AudioSource>()?.PlayOneShot(clip);
        }
    }
}
