/*
 * Rebuilds the house from the save store and writes the closing state when the app pauses or
 * quits. LoadData goes in a fixed order: trash, decorations and gifts, then shop and coins, then
 * pets and eggs, and last what depends on the pets, such as occupied beds and the amount of trash.
 * Trash and gifts are JSON lists whose entries are tied to their scene objects, while pets, eggs
 * and the machine receive a Saveable that goes on storing their place under the key they were
 * restored by. LeaveBookkeeping handles the way out and ends by flushing the store.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Json;
using Engine.Logging;
using Engine.Randomness;
using Engine.Routines;
using Engine.Timing;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Audio;
using Platform.Notifications;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House;

public partial class World
{
    public const string NotificationTitle = "Ridivido";
    public const string NotificationText = "Egg is ready!";
    /// <summary>
    /// Each full period away is worth one piece of trash per pet, up to TrashCap.
    /// </summary>
    public const float TrashPeriodSeconds = 300f;

    /// <summary>Rebuilds the house from the save store; runs once per entry into the game.</summary>
    public void LoadData()
    {
        RestoreTrash();
        ItemsDisplay.instance?.DisplayItems();
        // Walks a copy, so an Init that adds or removes decorations cannot break the loop.
        foreach (Decoration decoration in decorations.ToList())
        {
            if (decoration != null)
            {
                decoration.Init();
            }
        }

        RestoreGifts();
        animalId = SavedData.GetInt(SaveKeys.AnimalId, 0);
        uiGames?.SetActive(SavedData.GetInt(SaveKeys.GamesUnlocked, 0) == 1);

        shopController?.RefreshShop();
        foreach (ShopItemData item in instance?.selectedShopItems ?? [])
        {
            // A saved 1 marks the item as bought: its price button goes and it counts as owned.
            if (SavedData.GetInt(SaveKeys.ShopOffers(item.name), 0) == 1)
            {
                item.priceButton?.SetActive(false);
                item.owned = true;
            }
        }

        coinsBar?.SetValue(SavedData.GetInt(SaveKeys.Coins, 0));

        // The store holds one stage per kind, under the kind's name, so at most one pet or egg of
        // a kind comes back.
        foreach (AnimalTypes kind in Enum.GetValues<AnimalTypes>())
        {
            RestoreKind(kind);
        }

        RestoreBeds();
        TryInitClothesRack();
        RestoreMachine();
        AddTrashForTimeAway();
        StockTrashFor(animals.Count);
    }

    /// <summary>Puts the saved sleepers back into their beds; it runs once the pets they name are in the house.</summary>
    public void RestoreBeds()
    {
        foreach (ISleepSpot bed in bedBehaviours.ToList())
        {
            // The last test looks odd but matters: a component can compare equal to null although
            // its reference is set, and a check through the interface alone would not notice.
            if (bed is ISleeperRestore seats && !(bed is Component c && c == null))
            {
                seats.RestoreSeats();
            }
        }
    }

    private void RestoreTrash()
    {
        if (!SavedData.HasKey(SaveKeys.TrashList))
        {
            return;
        }

        TrashList? parsed = ParseList<TrashList>(SaveKeys.TrashList);
        if (parsed is null)
        {
            return;
        }

        listTrash = parsed;
        foreach (TrashData entry in listTrash.list)
        {
            // A type past the end of the array counts as a missing template. Such an entry stays
            // in the list and so still counts as a piece in AddTrashForTimeAway.
            SceneObject? template = entry.type < prefabsTrash.Length ? prefabsTrash[entry.type] : null;
            if (template is null)
            {
                Log.Warning($"World: no trash template of type {entry.type}; the piece stays listed but is not shown");
                continue;
            }

            SceneObject piece = PlaceTrash(entry.type, OnFloor(entry.x, entry.z))!;
            HouseTrash.Attach(piece, entry);
            entry.go = piece;
        }
    }

    private void RestoreGifts()
    {
        if (!SavedData.HasKey(SaveKeys.GiftList))
        {
            return;
        }

        GiftList? parsed = ParseList<GiftList>(SaveKeys.GiftList);
        if (parsed is null)
        {
            return;
        }

        listGifts = parsed;
        int n = listGifts.list.Count;
        bool shown = false;
        for (int i = 0; i < n; i++)
        {
            GiftData entry = listGifts.list[i];
            float x = entry.x;
            float z = entry.z;
            // An item gift takes its place and name from the room item that is next in line now,
            // not from the one at the time of saving. With no next item it keeps its saved place.
            if (entry.type == (byte)GiftboxType.ItemLevel)
            {
                RoomItem? next = ItemsDisplay.instance?.GetNextItemInLine();
                if (next?.item is { } item)
                {
                    Vector3 ip = item.Transform.Position;
                    if (ip.X != entry.x)
                    {
                        entry.x = ip.X;
                        x = ip.X;
                        z = ip.Z;
                    }

                    entry.giftName = ItemsDisplay.instance!.GetToyGiftNameByItem(item);
                }
            }
            else if (entry.type == (byte)GiftboxType.ClothesRack && ClothesRack is not null)
            {
                // The rack's gift stands where the rack will: an older save may hold an earlier place.
                Vector3 rack = ClothesRack.Transform.Position;
                entry.x = x = rack.X;
                entry.z = z = rack.Z;
            }
            else if (entry.x == 0f)
            {
                // An x of exactly 0 means that no place was saved; the entry stays listed but gets
                // no box.
                continue;
            }

            if (!shown)
            {
                // The sound plays for the first box only, however many gifts are waiting.
                SoundController.Play(Sounds.GiftAppear);
            }

            // The last entry of the list appears half a second later through LateGiftShow, the
            // others at once. The test is on the index, so if the last entry was skipped above, no
            // box is delayed.
            if (i == n - 1)
            {
                ExtendRoom();
                StartRoutine(LateGiftShow(i, x, GetYFromZ(z), z));
            }
            else
            {
                MakeGiftBox(entry, OnFloor(x, z));
                ExtendRoom();
            }

            // Runs for every gift shown, so the view ends at the last of them.
            SetCameraXClamped(x);
            shown = true;
        }
    }

    /// <summary>
    /// Null tells the caller to keep the list it already has. Only a parse error is caught; other
    /// exceptions pass through.
    /// </summary>
    private T? ParseList<T>(string key) where T : class
    {
        try
        {
            return JsonUtility.FromJson<T>(SavedData.GetJSON(key, null));
        }
        catch (JsonParseException e)
        {
            // The text stays in the store untouched until the next save of the list.
            Log.Warning($"World: '{key}' could not be read ({e.Message}); the house starts without it");
            return null;
        }
    }

    private void RestoreKind(AnimalTypes kind)
    {
        string key = kind.ToString();
        // No saved stage reads as -1 and means the player has no such pet. Stages below Baby are
        // eggs, and Baby and above are pets.
        int stage = SavedData.GetInt(key, -1);
        if (stage < 0)
        {
            return;
        }

        Vector3 p = GetPosition(key);
        int r = Rng.Range(0, 200);
        if (stage >= (int)AnimalLifeTypes.Baby)
        {
            if (prefabAnimal is null)
            {
                Log.Warning($"World: no pet template; the {key} was not restored");
                return;
            }

            // The depth is drawn again (0 or 1); the pet puts itself on the floor for it.
            SceneObject pet = SceneObject.Instantiate(prefabAnimal, gameParent?.Transform);
            // Height follows from the saved z by the slope OnFloor uses: a z of 2.7475 gives a y
            // of 1.
            pet.Transform.Position = new Vector3(p.X, p.Z / 2.7475f, r / 100);
            pet.AddComponent<Saveable>().key = key;
            AnimalBehaviour? behaviour = pet.GetComponent<AnimalBehaviour>();
            if (behaviour is null)
            {
                return;
            }

            // Kind and stage must be in place before InitStart runs, and AddNewAnimal comes after
            // it. A saved stage beyond Adult is brought down to Adult.
            behaviour.forceInit = true;
            behaviour.initAs = kind;
            behaviour.lifeType = (AnimalLifeTypes)Math.Min(stage, (int)AnimalLifeTypes.Adult);
            behaviour.InitStart();
            AddNewAnimal(behaviour);
            // The pet that was just given a hat gets the camera and the effect; setting -1
            // afterwards makes this happen once.
            if ((int)kind == recipientAnimal)
            {
                ExtendRoom();
                SetCameraXClamped(p.X);
                recipientAnimal = -1;
                behaviour.ShowHatReceiveFX();
            }

            return;
        }

        if (prefabAnimalBaby is null)
        {
            Log.Warning($"World: no egg template; the {key} egg was not restored");
            return;
        }

        var data = new AnimalData();
        data.Init(kind, (AnimalLifeTypes)stage);
        // The number is read back from the store, with 0 where none was saved, so the egg keeps
        // its identity between visits.
        data.id = SavedData.GetInt(SaveKeys.PetNumber(key), 0);
        bool christmasEgg = kind == AnimalTypes.polarBear && SavedData.GetInt(SaveKeys.ChristmasGiftCollected, 0) == 1;
        SceneObject egg = SceneObject.Instantiate(prefabAnimalBaby, gameParent?.Transform);
        // Only x comes from the save; height and depth are fixed, with a separate spot for the
        // polar bear egg of the Christmas gift.
        egg.Transform.Position = christmasEgg ? new Vector3(p.X, 1.0919018f, 3f) : new Vector3(p.X, 0.09099181f, 0.25f);
        if (egg.GetComponent<AnimalBabyBehaviour>() is { } baby)
        {
            baby.animalData = data;
        }

        egg.AddComponent<Saveable>().key = key;
    }

    private void RestoreMachine()
    {
        // Any value but 1 means there is no machine in the house, and machine is then left as it
        // is.
        if (SavedData.GetInt(SaveKeys.MatchingMachine, 0) != 1 || prefabMatchingMachine is null)
        {
            return;
        }

        Vector3 p = GetPosition(SaveKeys.MatchingMachine);
        SceneObject created = SceneObject.Instantiate(prefabMatchingMachine, gameParent?.Transform);
        created.Transform.Position = OnFloor(p.X, p.Z);
        machine = created.GetComponent<Machine>();
        created.AddComponent<Saveable>().key = SaveKeys.MatchingMachine;
    }

    /// <summary>The trash cap for a number of pets.</summary>
    public static int TrashCap(int pets) => pets switch
    {
        <= 1 => 5,
        2 => 8,
        3 => 10,
        _ => pets + 8,
    };

    /// <summary>How many pieces of trash the house should hold after being away since <paramref name="last"/>.</summary>
    public static int TrashTarget(DateTime last, DateTime now, int pets)
    {
        // Only whole periods count: 700 seconds away are 2 periods, and with 3 pets that makes 6
        // pieces, under their cap of 10. The product stays a long until the cap has been applied,
        // so a very long absence cannot overflow. A clock set back gives a negative target, which
        // adds nothing.
        long units = (long)Math.Floor((now - last).TotalSeconds / TrashPeriodSeconds);
        return (int)Math.Min(TrashCap(pets), units * pets);
    }

    private void AddTrashForTimeAway()
    {
        DateTime now = Clock.Now;
        // Without a saved time the absence is zero, so a new house starts with no trash from here.
        DateTime last = SavedData.GetDateTime(SaveKeys.LastTime, now);
        int target = TrashTarget(last, now, animals.Count);
        ExtendRoom();
        // Pieces already lying in the house count toward the target, so only the shortfall is
        // dropped; zero or less skips the loop.
        int count = target - listTrash.list.Count;
        for (int i = 0; i < count; i++)
        {
            if (prefabsTrash.Length < 2)
            {
                return;
            }

            // Template 3 is the floor coin: the time away never drops coins.
            int j = Rng.Range(0, prefabsTrash.Length - 1);
            // The draw covers one index fewer than there are templates, and shifting closes the
            // gap at 3. With 6 templates it gives 0 to 4, where 3 becomes 4 and 4 becomes 5.
            if (j > 2)
            {
                j += 1;
            }

            SceneObject? template = prefabsTrash[j];
            if (template is null)
            {
                // An empty slot uses up its turn, so fewer pieces than planned may fall.
                continue;
            }

            // Keeps pieces one unit away from either wall.
            float x = Rng.Range(1f - roomWidthLeft, roomWidthRight - 1f);
            float z = Rng.Range(0f, 2f);
            DropTrash(j, OnFloor(x, z));
        }
    }

    public IEnumerator LateGiftShow(int index, float x, float y, float z)
    {
        yield return new WaitForSeconds(0.5f);
        // The list may have become shorter during the wait, so the index is checked again.
        if (index < listGifts.list.Count)
        {
            GiftData entry = listGifts.list[index];
            MakeGiftBox(entry, new Vector3(x, y, z));
        }
    }

    /// <summary>
    /// Ties the two together both ways: the box knows its entry through giftData, and the entry
    /// knows its box through go. Without a template it returns null and leaves the entry untouched.
    /// </summary>
    private SceneObject? MakeGiftBox(GiftData entry, Vector3 at)
    {
        if (prefabGiftCoins is null)
        {
            Log.Warning("World: no gift box template; the gift stays listed but is not shown");
            return null;
        }

        SceneObject box = SceneObject.Instantiate(prefabGiftCoins, gameParent?.Transform);
        box.Transform.Position = at;
        if (box.GetComponent<Giftbox>() is { } giftbox)
        {
            giftbox.type = (GiftboxType)entry.type;
            giftbox.giftData = entry;
        }

        entry.go = box;
        return box;
    }

    public void SaveTrash() => SavedData.SetJSON(SaveKeys.TrashList, listTrash);

    public void SaveGifts() => SavedData.SetJSON(SaveKeys.GiftList, listGifts);

    public static int GetTime() => (int)(Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Schedules "Egg is ready!" for the egg whose countdown ends first; none when no countdown shows.</summary>
    public void AddHatchNotification()
    {
        DateTime now = Clock.Now;
        TimeSpan? soonest = null;
        foreach (AnimalBabyBehaviour egg in newborns)
        {
            // Eggs without a running countdown on show are passed over, as are those that compare
            // equal to null.
            if (egg == null || egg.timer is not { showing: true } timer)
            {
                continue;
            }

            // The ad skip brings the hatch nearer; the notification follows it.
            TimeSpan left = timer.targetTime - now.AddMinutes(timer.skipMinutes);
            // A target 60 minutes away with 15 minutes skipped leaves 45; the smallest such value
            // wins.
            if (soonest is null || left < soonest)
            {
                soonest = left;
            }
        }

        if (soonest is null)
        {
            return;
        }

        // An egg already due has a negative time left, which is raised to zero so that the notice
        // is due at once.
        LocalNotifications.Schedule(new NotificationRequest
        {
            Title = NotificationTitle,
            Text = NotificationText,
            Delay = soonest.Value < TimeSpan.Zero ? TimeSpan.Zero : soonest.Value,
            BackgroundColor = Engine.Rendering.Color.White,
            Sound = true,
            Vibrate = true,
            Lights = true,
            SmallIcon = "notify_icon_small",
            SoundName = "notif",
            Channel = "default",
        });
    }

    /// <summary>What the house writes when the program quits or goes to the background.</summary>
    public void LeaveBookkeeping()
    {
        // Going to the background and quitting may both run: only one notification stays pending.
        LocalNotifications.CancelAll();
        AddHatchNotification();
        SavedData.SetInt(SaveKeys.AppExitTime, GetTime());
        SaveLastTime();
        AIManager.ClearLoadFlags();
        // Comes last so that the values set above are part of what is written.
        SavedData.Save();
    }

    protected override void OnApplicationQuit() => LeaveBookkeeping();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            LeaveBookkeeping();
        }
        else
        {
            // The player is back in the game, so the hatch notice scheduled on leaving is
            // withdrawn.
            LocalNotifications.CancelAll();
        }
    }

    [MessageHandler]
    public void ClearData()
    {
        SavedData.Clear();
        // The pictures Picture0.png to Picture3.png are files outside the store, so clearing the
        // store does not remove them. A file that fails with an IOException is logged and the loop
        // goes on to the next.
        for (int i = 0; i < 4; i++)
        {
            string path = Path.Combine(Application.PersistentDataPath, "Picture" + i + ".png");
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (IOException e)
            {
                Log.Warning($"World: could not delete {path}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The floor rises with depth, so y is always derived from z: z 0 lies at y 0, and z 2 at about
    /// 0.73.
    /// </summary>
    public static Vector3 OnFloor(float x, float z) => new(x, z / 2.7475f, z);
}
