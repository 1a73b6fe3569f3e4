/*
 * Walks the lock entries to decide which games can be played and whether the games badge may
 * announce one. ActivateGameList refreshes the list from the saved flags and the pets in the
 * house; TryShowNotification picks the first entry that is still news. Both share the isPlayed
 * flags, which act as a cache over the saved keys. NewItemNotification calls TryShowNotification
 * again whenever a quiet time ends with the games badge free.
 */
using Engine.Core;
using PetHouse.Framework;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House.Shop;

/// <summary>The mini-game list: each entry plays only while a grown pet of its kind lives in the house.</summary>
public class GamesManager : Behaviour
{
    public LockedGames[] lockData = [];
    public LockedGames[] selectedLockData = [];
    public NewItemNotification? gamesNotification;
    public NewItemNotification? shopNotification;

    protected override void Awake() => selectedLockData = lockData;

    /// <summary>
    /// Assigns again, so a selection made between Awake and Start is lost.
    /// </summary>
    protected override void Start() => selectedLockData = lockData;

    public virtual void ActivateGameList()
    {
        World? world = World.instance;
        foreach (LockedGames entry in selectedLockData)
        {
            if (SavedData.GetInt(SaveKeys.Played(EnumText<GamesList>.Of(entry.game)), 0) == 1)
            {
                entry.isPlayed = true;
            }

            if (world != null && world.IsSkinActive(EnumText<PetHouse.Game.House.Pets.AnimalTypes>.Of(entry.lockItem)))
            {
                ActivateGame(entry.displayObject);
                if (entry.displaySprite is not null)
                {
                    // Refreshing the list counts as having seen the unlocked game, so
                    // TryShowNotification will not announce it afterwards.
                    SavedData.SetInt(SaveKeys.Notified(entry.displaySprite.Name), 1);
                }
            }
            else
            {
                DeActivateGame(entry.displayObject);
            }
        }
    }

    public void ActivateGame(SceneObject? entry) => entry?.GetComponent<GameListGame>()?.Enable();

    public void DeActivateGame(SceneObject? entry) => entry?.GetComponent<GameListGame>()?.Disable();

    public virtual void TryShowNotification()
    {
        World? world = World.instance;
        foreach (LockedGames entry in selectedLockData)
        {
            if (entry.isPlayed)
            {
                continue;
            }

            if (SavedData.GetInt(SaveKeys.Played(EnumText<GamesList>.Of(entry.game)), 0) == 1
                || (entry.displaySprite is not null && SavedData.GetInt(SaveKeys.Notified(entry.displaySprite.Name), 0) == 1))
            {
                // Here the flag means played or already announced; setting it spares the saved
                // lookups next time.
                entry.isPlayed = true;
                continue;
            }

            // While the shop badge is up no entry can pass, so the loop runs out and the games
            // badge is hidden.
            if (world == null || !world.IsSkinActive(EnumText<PetHouse.Game.House.Pets.AnimalTypes>.Of(entry.lockItem)) || shopNotification?.state == NotificationState.Enabled)
            {
                continue;
            }

            int pets = world.animals.Count;
            // Two pets are enough; a single pet needs a baby beside it. With 1 pet and 0 babies
            // nothing is announced.
            if (pets > 1 || (pets >= 1 && world.babyAnimals.Count >= 1))
            {
                gamesNotification?.Show(NotificationType.NewGame, entry.displaySprite);
                return;
            }
        }

        // Also starts a quiet time, after which the badge asks again.
        gamesNotification?.Hide();
    }

    // Only one badge shows: the shop's wins.
    protected override void Update()
    {
        if (shopNotification?.state == NotificationState.Enabled && gamesNotification?.state == NotificationState.Enabled)
        {
            gamesNotification.Hide();
        }
    }
}
