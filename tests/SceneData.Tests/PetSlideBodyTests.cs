/*
 * Puts the house's cat on a tilted edge collider, switches it to 2D physics and checks after one
 * second whether it rolls or slides. The saved data must be written before the house scene loads,
 * because the pet comes from that scene. Both cases share the set-up and differ only in the
 * material flag and the expected ranges. The last step switches 2D physics off and expects the 3D
 * body back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests;

/// <summary>The shipped pet's round 2D body, as the slide uses it, on a plain incline away from the toys.</summary>
public sealed class PetSlideBodyTests
{
    [Theory]
    [InlineData("the normal material rolls", false)]
    [InlineData("the sliding material slides", true)]
    public void OnAnInclineThePetRollsOrSlidesByItsMaterial(string why, bool slideMode)
    {
        using var game = new GameRun();
        SavedData.Init();
        SavedData.SetInt(nameof(AnimalTypes.cat), (int)AnimalLifeTypes.Adult);
        SavedData.SetString("catx", "0.00");
        SavedData.SetString("catz", "1.50");
        SavedData.Save();
        World.inGame = true;
        game.Harness.LoadScene(HouseScene.Name);
        game.StepSeconds(2f);
        AnimalBehaviour pet = Assert.Single(World.instance!.animals);

        // A 30 degree incline high above the room, the pet at rest on its top.
        var incline = new SceneObject("Incline");
        incline.Transform.Position = new Vector3(0f, 40f, 2.5f);
        float slope = MathF.PI / 6f;
        incline.AddComponent<EdgeCollider2D>().Points = [new(-6f, 6f * MathF.Tan(slope)), new(6f, -6f * MathF.Tan(slope))];
        pet.SetState(AnimalState.InToy);
        pet.Transform.Position = new Vector3(-3f, 40f + 3f * MathF.Tan(slope) + 0.1f, 2.5f);
        pet.Toggle2DPhysics(true, slideMode);
        game.StepSeconds(1f);

        Rigidbody2D body = pet.rb2d!;
        CircleCollider2D circle = pet.myCollider2D!;
        float radius = circle.Radius * pet.Transform.LossyScale.X;
        float speed = body.Velocity.Length();
        Assert.True(speed > 2f, $"{why}: it moves at only {speed}");
        // Rim speed divided by travel speed: 1 is rolling without slipping, 0 is pure sliding.
        // Moving down towards +X turns the circle clockwise, which is a negative angular velocity,
        // hence the minus sign.
        float rolled = -body.AngularVelocity * Engine.Mathematics.Rotation.Deg2Rad * radius / speed;
        if (slideMode)
        {
            Assert.InRange(rolled, -0.05f, 0.05f);
            // Without friction the speed after one second is g sin 30° = 4.905, so this accepts
            // about 4.17 to 5.15.
            Assert.InRange(speed, 9.81f * MathF.Sin(slope) * 0.85f, 9.81f * MathF.Sin(slope) * 1.05f);
        }
        else
        {
            Assert.InRange(rolled, 0.9f, 1.1f);
            // A solid disc that rolls puts a third of its energy into spin and accelerates at two
            // thirds of g sin 30°: 3.27 after one second, accepted from about 2.78 to 3.60.
            Assert.InRange(speed, 9.81f * MathF.Sin(slope) * 2f / 3f * 0.85f, 9.81f * MathF.Sin(slope) * 2f / 3f * 1.1f);
        }

        pet.Toggle2DPhysics(false, false);
        Assert.Null(pet.rb2d);
        Assert.NotNull(pet.rb);
    }
}
