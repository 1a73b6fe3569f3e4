/*
 * Runs a pet's meals and what follows from them: trash, a baby's growth and the hat kept in
 * HatFile. TryEat moves the pet to Eating; EnterEating queues the eating animations, UpdateEating
 * waits for the last one and returns the pet to Walking, and ExitEating settles the result.
 * UpdateBaby uses the same animalData to time a baby's hunger and, once canGrow is set, scales it
 * up to an adult. Feeding counts, the adult stage and the hat outlive the session through
 * SavedData and HatFile.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Timing;
using PetHouse.Game.Infrastructure.Audio;
using Quoxabee;

namespace PetHouse.Game.House.Pets;

// Meals, droppings, the baby stage and the hat.
public partial class AnimalBehaviour
{
    /// <summary>
    /// For callers to ask before TryEat, which does not check it itself.
    /// </summary>
    public bool AbleToEat() =>
        state is AnimalState.Walking or AnimalState.Waiting or AnimalState.WaitingForFood or AnimalState.StopForFood;

    public void TryEat()
    {
        SetState(AnimalState.Eating);
        if (EngineObject.IsAlive(animalAI))
        {
            // Also sets the AI's state to Active, which lasts until its next LoadState sees the
            // pet eating.
            animalAI.IncreaseMeter(AIInteractionType.Food);
        }

        mindBubble?.Show(MindBubbleState.Happy, 0f);
    }

    private bool IsBaby => animalData?.lifeType == AnimalLifeTypes.Baby;

    private void EnterEating()
    {
        if (IsBaby && animalData is { } data)
        {
            // Each started meal counts and is saved at once under the pet's own id, so quitting
            // halfway through does not lose it.
            babyHungerTimer = 0f;
            babyFeedCounter++;
            SavedData.SetInt(SaveKeys.BabyFeedCounter + data.id, babyFeedCounter);
        }

        mindBubble?.Show(MindBubbleState.Happy, 0f);
        ResetTrack(animList?.TrackEmotion);
        ResetTrack(animList?.TrackMovement);
        if (AnimController is { } c && animList is not null)
        {
            c.PlayAni(animList.EatStart, true);
            c.PlayAni(animList.Chew, true);
            c.AddToPlaySequence(animList.Eat, false, 0f, 1f);
            // EatEnd is last in the queue, so its entry is the one that tells UpdateEating the
            // whole meal is over.
            c.SetTrackableEntry(c.AddToPlaySequence(animList.EatEnd, false, 0f, 1f));
        }

        PlaySound(Sounds.AnimalChewing, 1f, Transform.Position.X);
        // Holds the body still during the meal; ExitEating releases it.
        SetKinematic(true);
    }

    private void UpdateEating()
    {
        SkeloAnimationsController? c = AnimController;
        if (c?.trackableEntry is { } awaited && awaited.IsComplete)
        {
            ResetTrack(animList?.TrackEat);
            // Cleared before the state changes, so the next meal cannot mistake this finished
            // entry for its own.
            c.SetTrackableEntry(null);
            SetState(AnimalState.Walking);
        }
        else if (c?.trackableEntry is null)
        {
            // Without an eating animation to wait on (baked or missing), the meal ends at once.
            SetState(AnimalState.Walking);
        }
    }

    private void ExitEating()
    {
        SetKinematic(false);
        if (!IsBaby)
        {
            if (EngineObject.IsAlive(animalAI))
            {
                // For an adult this comes on top of the increase in TryEat: a meter at 0.1 goes to
                // 0.5 at the start and 0.9 at the end.
                animalAI.IncreaseMeter(AIInteractionType.Food);
            }
        }
        else if (babyFeedCounter >= babyFeedCount)
        {
            mindBubble?.Show(MindBubbleState.Growup, 0f);
        }

        trashFeedTimes++;
    }

    /// <summary>Drops a poop, or a random kind of trash that is never the floor coin.</summary>
    public void CreateTrash(bool forcePoop)
    {
        World? world = World.instance;
        SceneObject?[] templates = world?.prefabsTrash ?? [];
        int n = templates.Length;
        int index = 0;
        if (!forcePoop && n > 1)
        {
            // Draws from one value fewer and steps over index 3. With n = 6 the draw is 0 to 4,
            // and 3 and 4 become 4 and 5. With n = 4 the draw stops at 2, so 3 is again left out.
            // Index 0 is the poop.
            index = Rng.Range(0, n - 1);
            if (index > 2)
            {
                index++;
            }
        }

        // Drawn before the checks, so the timer restarts even when nothing can be dropped.
        trashTimer = Rng.Range(trashTimeMin, trashTimeMax);
        if (world is null || index >= n || templates[index] is not { } template || template == null)
        {
            return;
        }

        Vector3 p = Transform.Position + new Vector3(0f, 0f, 0.05f);
        p.Y = World.GetYFromZ(p.Z);
        // A piece picked up earlier is put down again where there is one (the room sees a new piece either way).
        world.DropTrash(index, p);
    }

    /// <summary>
    /// The percent is an offset from full size: -40 gives a scale of 0.6, and 0 gives 1.
    /// </summary>
    public void ScaleBy(float percent)
    {
        float s = 1f + percent * 0.01f;
        Transform.LocalScale = new Vector3(s, s, s);
    }

    private void UpdateBaby()
    {
        if (!IsBaby || animalData is not { } data)
        {
            return;
        }

        babyHungerTimer += Time.DeltaTime;
        if (babyHungerTimer >= babyHungerTime)
        {
            mindBubble?.Show(MindBubbleState.AdultEat, 0f);
            babyHungerTimer = 0f;
            babyHungerTime = Rng.Range(minBabyEatTime, maxBabyEatTime);
        }

        if (!canGrow)
        {
            return;
        }

        // babyScale climbs from a negative value by 10 a second, so growing from -40 takes 4
        // seconds.
        babyScale += Time.DeltaTime * 10f;
        ScaleBy(babyScale);
        if (babyScale >= 0f)
        {
            babyScale = 0f;
            canGrow = false;
            lifeType = AnimalLifeTypes.Adult;
            // IsBaby reads animalData, so this line ends the baby stage and keeps the block from
            // running twice.
            data.lifeType = AnimalLifeTypes.Adult;
            SavedData.SetInt(SaveKeys.GamesUnlocked, 1);
            World? world = World.instance;
            world?.uiGames?.SetActive(true);
            SavedData.SetInt(data.type.ToString(), (int)AnimalLifeTypes.Adult);
            if (world?.prefabFXStars is { } stars && stars != null)
            {
                SceneObject.Instantiate(stars, Transform.Position, Quaternion.Identity, world.gameParent?.Transform);
            }
        }
    }

    private void LoadHat()
    {
        if (HatFile.Read(initAs) is not { } texture)
        {
            return;
        }

        // A new material is made either way, so the hat's texture is not set on matPostcard
        // itself.
        hatMaterial = matPostcard is not null ? new Material(matPostcard) : new Material("Unlit/Transparent");
        hatMaterial.MainTexture = texture;
        ShowHat();
    }

    public void ShowHat()
    {
        if (hat is null || hat == null)
        {
            return;
        }

        if (hat.GetComponentInChildren<MeshRenderer>(true) is { } renderer)
        {
            renderer.SharedMaterial = hatMaterial;
        }

        hat.SetActive(true);
    }

    public void RemoveHat()
    {
        if (EngineObject.IsAlive(hat))
        {
            if (hat.GetComponentInChildren<MeshRenderer>(true) is { } renderer)
            {
                renderer.SharedMaterial = null;
            }

            hat.SetActive(false);
        }

        // Runs even when the hat object is gone; deleting the file keeps LoadHat from bringing the
        // hat back.
        hatMaterial = null;
        HatFile.Delete(initAs);
    }

    public virtual bool DoesHatExist() => HatFile.Exists(initAs);

    public virtual void ShowHatReceiveFX()
    {
        if (EngineObject.IsAlive(receiveHatFX))
        {
            receiveHatFX.SetActive(true);
        }
    }
}
