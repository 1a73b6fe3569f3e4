using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Minigames.Basketball;
using SceneData.House;
using SceneData.Minigames.Basketball;
using Xunit;

namespace SceneData.Tests.Play;

// Basketball from the house: opening it through the games list, and aiming and firing the cannon with a finger.
internal sealed partial class Play
{
    public static BasketballGameController Basketball =>
        BasketballGameController.instance ?? throw new Xunit.Sdk.XunitException("the basketball scene is not running");

    /// <summary>Opens the games list, taps Basketball and waits until a pet sits in the cannon, ready to aim.</summary>
    public void OpenBasketball()
    {
        Tap(HouseScene.GamesButtonName);
        Game.StepSeconds(1f);
        Tap(nameof(GamesList.Basketball));
        Assert.True(Game.StepUntil(() => BasketballGameController.instance != null, 6f), "the basketball scene did not open");
        WaitForAim();
    }

    /// <summary>Steps until the game plays and a pet sits in the cannon.</summary>
    public void WaitForAim(float seconds = 12f) =>
        Assert.True(
            Game.StepUntil(() => Basketball is { state: BasketballGameState.Gameplay, cannon.state: CannonSeatState.Equipped }, seconds),
            $"no pet came into the cannon (game {Basketball.state}, cannon {Basketball.cannon?.state})");

    /// <summary>
    /// Aims with a finger: down on the cannon, along to a point in the direction of <paramref name="angle"/>
    /// (degrees from upright, negative to the right), held until the barrel has turned, and lifted: the shot.
    /// </summary>
    public void Shoot(float angle)
    {
        Aim(angle).Lift();
        Game.Step(2);
    }

    /// <summary>Puts a finger on the cannon and holds it in the direction of <paramref name="angle"/> until the barrel has turned there.</summary>
    public Finger Aim(float angle)
    {
        BasketballCannon cannon = Basketball.cannon!;
        Game.StepSeconds(0.5f);
        Finger finger = Press(Object(BasketballScene.CannonName));
        Vector3 pivot = cannon.pivotRotTransform!.Position;
        float a = angle * MathF.PI / 180f;
        Vector3 aim = pivot + (new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f) * 6f);
        finger.MoveTo(ScreenOf(aim));
        return finger.Hold(1.5f);
    }

    /// <summary>
    /// The barrel angle whose shot (the pet's centre, <see cref="BasketballTuning.PetRadius"/> above its origin) comes
    /// down through the point, on the high arc: the same flight the cannon's preview draws.
    /// </summary>
    public static float AimThrough(Vector3 point)
    {
        BasketballCannon cannon = Basketball.cannon!;
        Vector3 pivot = cannon.pivotRotTransform!.Position;
        float radius = BasketballTuning.PetRadius;
        for (float angle = -1f; angle >= -60f; angle -= 0.02f)
        {
            float a = angle * MathF.PI / 180f;
            var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
            Vector3[] path = BasketballCannon.PreviewPath(pivot + (up * BasketballTuning.SeatDistance), up * cannon.shootForce, Physics.Gravity, Time.FixedDeltaTime, 400);
            for (int i = 1; i < path.Length; i++)
            {
                float y0 = path[i - 1].Y + radius, y1 = path[i].Y + radius;
                if (y0 >= point.Y && y1 < point.Y)
                {
                    float x = path[i - 1].X + ((path[i].X - path[i - 1].X) * (y0 - point.Y) / (y0 - y1));
                    if (MathF.Abs(x - point.X) < 0.03f)
                    {
                        return angle;
                    }

                    break;
                }
            }
        }

        throw new Xunit.Sdk.XunitException($"no shot comes down through {point}");
    }

    /// <summary>The middle of the hoop of the basket in use.</summary>
    public static Vector3 HoopOf(BasketballGameController game) =>
        HoopOf(game.activeBasket ?? throw new Xunit.Sdk.XunitException("no basket hangs"));

    /// <summary>The middle of the hoop of <paramref name="basket"/>.</summary>
    public static Vector3 HoopOf(SceneObject basket) =>
        basket.Transform.Children.First(c => c.SceneObject.Name.StartsWith("basket", StringComparison.Ordinal)).Position;
}
