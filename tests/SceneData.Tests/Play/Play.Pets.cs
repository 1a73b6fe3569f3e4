using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Pets as a child handles them: found where their body is drawn, picked up and carried by a finger.</summary>
internal sealed partial class Play
{
    /// <summary>
    /// A store seed: a grown pet of <paramref name="kind"/> standing at (x, z) that the house has
    /// shown before, so it does not open with its first greeting (during which it cannot be picked up).
    /// </summary>
    public static Action GrownPet(AnimalTypes kind, float x, float z = 1.5f) => () =>
    {
        SavedData.SetInt(kind.ToString(), (int)AnimalLifeTypes.Adult);
        SavedData.SetString(kind + "x", x.ToString("0.00", CultureInfo.InvariantCulture));
        SavedData.SetString(kind + "z", z.ToString("0.00", CultureInfo.InvariantCulture));
        SavedData.SetInt("animalId " + SavedData.GetInt(kind + "Number", 0) + "_first_time_appear", 1);
    };

    /// <summary>The house's only pet.</summary>
    public static AnimalBehaviour OnlyPet() => Assert.Single(World.instance!.animals);

    /// <summary>
    /// A pixel on the pet's body (the largest part drawn for it) at the height fraction
    /// <paramref name="fy"/> of that part (0 its bottom, 1 its top), where the pet is on top.
    /// </summary>
    public static Vector2 PointOnBody(AnimalBehaviour pet, float fy = 0.5f)
    {
        SceneObject drawn = pet.skeletonAnimation?.SceneObject ?? pet.SceneObject;
        List<VisibleItem> parts = DrawnItems(drawn);
        Assert.True(parts.Count > 0, $"the {pet.initAs} is not drawn");
        Rect body = parts.MaxBy(v => v.ScreenRect.Width * v.ScreenRect.Height).ScreenRect;
        foreach (float fx in new[] { 0.5f, 0.4f, 0.6f, 0.3f, 0.7f })
        {
            var p = new Vector2(body.X + body.Width * fx, body.Y + body.Height * fy);
            if (BelongsTo(TopmostAt(p), pet.SceneObject))
            {
                return p;
            }
        }

        throw new Xunit.Sdk.XunitException($"the {pet.initAs}'s body at {body} is covered by \"{NameOf(TopmostAt(body.Center))}\"");
    }

    /// <summary>Puts a finger on the pet's body and keeps it there.</summary>
    public Finger PickUp(AnimalBehaviour pet)
    {
        Game.Step();
        // A pet that wandered off the screen is looked for first, as a child would.
        if (DrawnItems(pet.SceneObject).Count == 0)
        {
            SwipeToShow(pet.SceneObject);
        }

        return Press(PointOnBody(pet));
    }

    /// <summary>Carries the pet by its body onto the object, waits there for the pet to catch up with the finger, and lets go.</summary>
    public void DragPet(AnimalBehaviour pet, SceneObject onto)
    {
        Finger finger = PickUp(pet);
        // Held at the screen's edge, the carried pet scrolls the room until the place it goes to shows.
        for (int i = 0; i < 40 && DrawnItems(onto).Count == 0; i++)
        {
            bool right = onto.Transform.Position.X > Engine.Cameras.Camera.Main!.Transform.Position.X;
            finger.MoveTo(new Vector2(right ? Engine.Device.Screen.Width - 10f : 10f, finger.At.Y)).Hold(0.25f);
        }

        finger.MoveTo(PointOn(onto)).Hold(CatchUpSeconds);
        finger.Lift();
    }

    /// <summary>How long a carried pet takes to come under a finger that has stopped.</summary>
    public const float CatchUpSeconds = 0.3f;
}
