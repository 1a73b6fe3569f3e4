/*
 * Turns one routed touch into the action its type selects. Awake prepares the object by type,
 * Update keeps working only for beds, and Touch forwards the shared QuoxaTouch to the one matching
 * target, which then follows the finger by itself. Trash is the exception: it is handled here from
 * start to end, with coins, sound, saved list, effect and removal. The type and the target fields
 * have to be filled in by whoever builds the object.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.Infrastructure.Audio;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// Marks a world object or UI element as touchable and hands a routed touch to the target its
/// kind names. The dispatch names the field by kind and calls its operation; it never tests the
/// concrete class. A missing target ignores the touch.
/// </summary>
public class Touchable : Behaviour
{
    /// <summary>
    /// Read in Awake as well as on each touch, so it must be set before Awake runs: an object still
    /// at None there is destroyed.
    /// </summary>
    public TouchableTypes type;

    /// <summary>
    /// Of these targets, a touch reaches only the one that matches type; filling in another has no
    /// effect on dispatch.
    /// </summary>
    public ITouchReceiver? animalBehaviour;
    public ITouchReceiver? animalBabyBehaviour;
    public ITouchReceiver? itemBehaviour;
    public Button? button;
    public ITouchReceiver? toy;
    public ITouchReceiver? box;
    public ITouchReceiver? seesaw;
    public ITouchReceiver? owl;
    public ITouchReceiver? ballPit;
    public ISeatTouchReceiver? ballPitSeat;
    public Giftbox? giftBox;
    public NavBtn? navigation;
    public Behaviour? bed;
    public ISeatTouchReceiver? seesawSeat;
    public ITouchReceiver? machine;
    public ITouchReceiver? decorateObject;
    public ITouchReceiver? ball;
    /// <summary>
    /// Record behind a trash object; its type picks the sound and its coinAmount is paid out. While
    /// it is null a touch does nothing.
    /// </summary>
    public TrashData? trashData;
    public Timer? timer;
    public ITouchReceiver? mindBubble;
    public ITouchReceiver? basketballCannon;
    public ITouchReceiver? hatDecorationItem;
    public ITouchReceiver? hatDecorationButton;
    public IClickReceiver? toiletButton;
    public ITouchReceiver? bathSponge;

    /// <summary>
    /// Collider that SetCollider switches; when it is missing, the switching is skipped and touches
    /// depend on whatever collider the object has.
    /// </summary>
    public Collider2D? myCollider;

    protected override void Awake()
    {
        switch (type)
        {
            case TouchableTypes.None:
                Destroy(SceneObject);
                break;
            case TouchableTypes.DecorateObject:
                SetCollider(true);
                break;
            // A seat without a toy gets its collider switched off, so touch queries no longer find
            // it. HasToy is asked only once, here, so the toy must be linked before Awake; a seat
            // that has one matches no case and keeps its collider as it was.
            case TouchableTypes.BallPitSeat when ballPitSeat is null || !ballPitSeat.HasToy:
            case TouchableTypes.SeesawSeat when seesawSeat is null || !seesawSeat.HasToy:
                SetCollider(false);
                break;
        }
    }

    protected override void Update()
    {
        // A bed is a drop target only while something is dragged or decorated; it never takes a plain touch.
        // Nothing else has work here: a crowd's pets would each be visited every frame for nothing.
        if (type != TouchableTypes.Bed)
        {
            PauseUpdates(true);
            return;
        }

        if (World.instance is { } world)
        {
            // Set anew each frame, so the bed's collider goes off again once decorating and
            // dragging have both ended.
            SetCollider(world.decorateMode || world.isDraggingObject);
        }
    }

    /// <summary>
    /// Called by the input manager once per finger, when it goes down. Types with no case, such as
    /// Bed, ignore the touch.
    /// </summary>
    public void Touch(QuoxaTouch touch)
    {
        switch (type)
        {
            case TouchableTypes.Animal:
                animalBehaviour?.OnTouch(touch);
                break;
            case TouchableTypes.Item:
                itemBehaviour?.OnTouch(touch);
                break;
            case TouchableTypes.Button:
                button?.OnTouch(touch);
                break;
            case TouchableTypes.AnimalBaby:
                animalBabyBehaviour?.OnTouch(touch);
                break;
            case TouchableTypes.Trash:
                PickUpTrash();
                break;
            case TouchableTypes.Toy:
                toy?.OnTouch(touch);
                break;
            case TouchableTypes.Navigation:
                if (IsAlive(navigation))
                {
                    // Only stores the record: NavBtn polls it in its own Update, pans while it is
                    // held, and drops it when the finger ends.
                    navigation.touch = touch;
                }

                break;
            case TouchableTypes.DecorateObject:
                decorateObject?.OnTouch(touch);
                break;
            case TouchableTypes.GiftBox:
                giftBox?.Touched();
                break;
            case TouchableTypes.Ball:
                ball?.OnTouch(touch);
                break;
            case TouchableTypes.SeesawSeat:
                seesawSeat?.OnTouch(touch);
                break;
            case TouchableTypes.Seesaw:
                seesaw?.OnTouch(touch);
                break;
            case TouchableTypes.BallPit:
                ballPit?.OnTouch(touch);
                break;
            case TouchableTypes.BallPitSeat:
                ballPitSeat?.OnTouch(touch);
                break;
            case TouchableTypes.Box:
                box?.OnTouch(touch);
                break;
            case TouchableTypes.Owl:
                owl?.OnTouch(touch);
                break;
            case TouchableTypes.CoinsBar:
                World.instance?.OpenWatchAdGetCoinsPopUp();
                break;
            case TouchableTypes.Timer:
                timer?.OnTouch();
                break;
            case TouchableTypes.MindBubble:
                mindBubble?.OnTouch(touch);
                break;
            case TouchableTypes.MatchingMachine:
                machine?.OnTouch(touch);
                break;
            case TouchableTypes.BasketballCannon:
                basketballCannon?.OnTouch(touch);
                break;
            case TouchableTypes.HatDecorationItem:
                hatDecorationItem?.OnTouch(touch);
                break;
            case TouchableTypes.HatDecorationButton:
                hatDecorationButton?.OnTouch(touch);
                break;
            case TouchableTypes.ToiletButton:
                toiletButton?.OnClick();
                break;
            case TouchableTypes.BathSponge:
                bathSponge?.OnTouch(touch);
                break;
            case TouchableTypes.ChristmasTree:
            case TouchableTypes.AdventCalendar:
                // These two have no field of their own; the receiver is looked up on this same
                // object at each tap.
                GetComponent<IClickReceiver>()?.OnClick();
                break;
        }
    }

    /// <summary>The sound a picked-up piece of trash of this type makes.</summary>
    public static Sounds TrashPickupSound(int trashType) => trashType switch
    {
        1 or 6 => Sounds.PickUpPaperTrash,
        3 => Sounds.CoinPickUp,
        _ => Sounds.PickUpWetTrash,
    };

    /// <summary>
    /// Pays out first and removes last, because the coins, the sound and the effect all come before
    /// the object may be destroyed, and two of them use its position.
    /// </summary>
    private void PickUpTrash()
    {
        TrashData? data = trashData;
        World? world = World.instance;
        if (data is null)
        {
            return;
        }

        World.coinsBar?.AddCoins(data.coinAmount, Transform.Position);
        // Type 3 is the coin kind, matching the coin sound above. The spawner is told only when
        // this object carries a CoinReward.
        if (data.type == 3 && GetComponent<CoinReward>() is { } coin)
        {
            CoinSpawner.instance?.SetCoinAsTaken(coin);
        }

        SoundController.instance?.PlaySound(TrashPickupSound(data.type), 1f, false, 0f, 0f);
        if (world is not null)
        {
            // The record leaves the list before saving, so the saved trash no longer contains the
            // piece.
            world.listTrash.list.Remove(data);
            world.SaveTrash();
            if (world.prefabPoof is { } poof)
            {
                SceneObject.Instantiate(poof, Transform.Position, System.Numerics.Quaternion.Identity, world.gameParent?.Transform);
            }
        }
        else
        {
            Log.Warning("Trash picked up without a house: the saved list is left as it is");
        }

        // A floor coin's touch sits on a child of the placed coin; the record names that root.
        SceneObject piece = data.go is { } placed && Transform.IsChildOf(placed.Transform) ? placed : SceneObject;
        // KeepTrash returning true means the piece must not be destroyed here. Without a world
        // nobody can keep it, so it is destroyed.
        if (world is null || !world.KeepTrash(piece, data.type))
        {
            Destroy(piece);
        }
    }

    private void SetCollider(bool on)
    {
        if (IsAlive(myCollider))
        {
            myCollider.Enabled = on;
        }
    }
}
