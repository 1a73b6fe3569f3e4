/*
 * Sets up and moves the basket for the current level row. InitLevel calls SetBasketSize, SetReward
 * and SetBasketPosition in that order, which pick the basket and record start and end points;
 * Update then runs StepTransition until both timers are full. That switches the state to Gameplay,
 * where StepMovement swings the basket out from the end points. Sideways motion belongs to
 * activeBasket and height to basketFrame, so the two never write the same transform.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Randomness;

namespace PetHouse.Game.Minigames.Basketball;

// The basket: which one hangs, where it slides between levels, and how it moves during play.
public sealed partial class BasketballGameController
{
    /// <summary>How far left of the frame a still or upright-swaying basket slides in, drawn anew each level.</summary>
    public const float MinSlide = 2f;
    public const float MaxSlide = 4f;

    /// <summary>
    /// Swaps in the basket for the row's size and plans its sideways slide. A missing row changes
    /// nothing, so the old basket stays.
    /// </summary>
    public void SetBasketSize()
    {
        if (CurrentLevelData is not { } row)
        {
            return;
        }

        basketLarge?.SetActive(false);
        basketMedium?.SetActive(false);
        basketSmall?.SetActive(false);
        bool first = !firstLevelShown;
        // The outgoing basket's position is saved before activeBasket is replaced, so the new one
        // can appear where the old one stood.
        if (activeBasket is not null)
        {
            activeBasketBeginPos = activeBasket.Transform.LocalPosition;
            first = false;
        }

        activeBasket = row.basketSize switch
        {
            BasketSize.Small => basketSmall,
            BasketSize.Medium => basketMedium,
            _ => basketLarge,
        };
        if (activeBasket is null)
        {
            return;
        }

        activeBasket.SetActive(true);
        firstLevelShown = true;
        // The reward marker has to be the basket's first child; without it the basket simply has
        // no marker to set.
        activeReward = activeBasket.Transform.ChildCount > 0 ? activeBasket.Transform.GetChild(0).SceneObject.GetComponent<BasketballReward>() : null;
        activeReward?.InitReward(row);
        float r = Rng.Range(MinSlide, MaxSlide);
        float x;
        if (first)
        {
            activeBasketBeginPos = activeBasket.Transform.LocalPosition;
            x = 0f;
        }
        else
        {
            activeBasket.Transform.LocalPosition = activeBasketBeginPos;
            // Horizontal rows start from 0 because StepMovement swings them left from there.
            // Others stop at a random x, for example -3 when r is 3.
            x = row.basketMovement is BasketMovement.HorizontalSlow or BasketMovement.HorizontalFast ? 0f : -r;
        }

        activeBasketEndPos = new Vector3(x, activeBasketBeginPos.Y, activeBasketBeginPos.Z);
        // With no distance to cover, the slide timer starts full and the height step begins on the
        // first transition frame.
        posXTimer = activeBasketBeginPos == activeBasketEndPos ? levelTransitionTime : 0f;
    }

    /// <summary>
    /// Must follow SetBasketSize, since SetUp hangs the coins in activeBasket.
    /// </summary>
    public void SetReward()
    {
        if (CurrentLevelData is { } row)
        {
            BasketballCoinReward.instance?.SetUp(row.coinValue);
        }
    }

    public void SetBasketPosition()
    {
        if (basketFrame is null || CurrentLevelData is not { } row)
        {
            return;
        }

        // Starting from the frame's present height avoids a jump when the last level was moving it
        // vertically.
        basketFrameBeginPos = basketFrame.Transform.LocalPosition;
        float y = row.basketPosition switch
        {
            BasketPosition.Middle => -1f,
            BasketPosition.Bottom => -2f,
            _ => 0f,
        };
        basketFrameEndPos = new Vector3(0f, y, 0f);
    }

    // First the sideways slide (easing out, as each frame starts from where the basket is), then the height.
    private void StepTransition(float dt)
    {
        posXTimer += dt;
        if (activeBasket is not null)
        {
            Vector3 at = activeBasket.Transform.LocalPosition;
            activeBasket.Transform.LocalPosition = Vector3.Lerp(at, activeBasketEndPos, MathX.Clamp01(posXTimer / levelTransitionTime));
        }

        // Height waits for the slide. At 0.8 seconds each, a full transition takes about 1.6
        // seconds.
        if (posXTimer < levelTransitionTime)
        {
            return;
        }

        posYTimer += dt;
        if (basketFrame is not null)
        {
            basketFrame.Transform.LocalPosition = Vector3.Lerp(basketFrameBeginPos, basketFrameEndPos, MathX.Clamp01(posYTimer / levelTransitionTime));
        }

        if (posYTimer >= levelTransitionTime)
        {
            SetBasketAnimation();
            state = BasketballGameState.Gameplay;
        }
    }

    public void SetBasketAnimation()
    {
        BasketMovement movement = CurrentLevelData?.basketMovement ?? BasketMovement.None;
        speed = movement switch
        {
            BasketMovement.VerticalFast or BasketMovement.HorizontalFast => fastSpeed,
            BasketMovement.VerticalSlow or BasketMovement.HorizontalSlow => slowSpeed,
            _ => 0f,
        };
        // Zero puts the swing at its start, which is where the transition left the basket.
        lerpTimer = 0f;
    }

    private void StepMovement(float dt)
    {
        if (CurrentLevelData is not { } row || row.basketMovement == BasketMovement.None)
        {
            return;
        }

        // Slow speed 2 adds 1 per second, so one sweep takes a second and a return trip two; fast
        // speed 4 halves that.
        lerpTimer += dt * speed * 0.5f;
        float p = MathX.PingPong(lerpTimer, 1f);
        switch (row.basketMovement)
        {
            case BasketMovement.VerticalSlow:
            case BasketMovement.VerticalFast:
                if (basketFrame is not null)
                {
                    // With amplitude 1.6, a frame resting at -1 swings between -1 and -2.6.
                    basketFrame.Transform.LocalPosition = new Vector3(0f, MathX.Lerp(basketFrameEndPos.Y, basketFrameEndPos.Y - amplitude, p), 0f);
                }

                break;
            default:
                if (activeBasket is not null)
                {
                    Vector3 at = activeBasket.Transform.LocalPosition;
                    // Sideways swings are half as wide again: 1.6 gives 2.4, so x runs from 0 to
                    // -2.4.
                    activeBasket.Transform.LocalPosition = new Vector3(MathX.Lerp(activeBasketEndPos.X, activeBasketEndPos.X - amplitude * 1.5f, p), at.Y, 0f);
                }

                break;
        }
    }
}
