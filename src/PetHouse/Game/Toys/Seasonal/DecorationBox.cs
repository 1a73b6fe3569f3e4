/*
 * Collects the calendar box's slots in Awake and reaches them by decoration number, to raise a
 * count or to give the place of a slot. It also halts rewards still moving when the popup is
 * hidden.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.Toys.Seasonal;

/// <summary>The calendar popup's decoration box: slot n - 1 counts decoration kind n.</summary>
public class DecorationBox : Behaviour, IHouseDecorationBox
{
    public List<BoxDecoration> decorations = [];
    public Transform? movingRewards;

    protected override void Awake()
    {
        decorations = [];
        if (Transform.ChildCount > 1)
        {
            // The slots are expected under the second child. Children without a BoxDecoration are
            // skipped, so a slot's number follows its place among the slots found.
            Transform slots = Transform.GetChild(1);
            for (int i = 0; i < slots.ChildCount; i++)
            {
                if (slots.GetChild(i).SceneObject.GetComponent<BoxDecoration>() is { } slot)
                {
                    decorations.Add(slot);
                }
            }
        }
    }

    public void AddAmount(int number)
    {
        // Numbers start at 1, so number 3 reaches decorations[2]. Zero or a number past the last
        // slot is ignored.
        if (number >= 1 && number <= decorations.Count)
        {
            decorations[number - 1].AddAmount();
        }
    }

    public Vector3? PlaceOf(int number) =>
        number >= 1 && number <= decorations.Count ? decorations[number - 1].Transform.Position : null;

    public void RemoveTrash()
    {
        if (movingRewards is null)
        {
            return;
        }

        for (int i = 0; i < movingRewards.ChildCount; i++)
        {
            // The movement is ended before the reward is hidden. The objects stay as children and
            // are not destroyed.
            SceneObject flying = movingRewards.GetChild(i).SceneObject;
            Tween.Kill(flying.Transform);
            flying.SetActive(false);
        }
    }
}
