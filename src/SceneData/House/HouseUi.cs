using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys.Items;
using SceneData.Art;
using SceneData.Content;
using SceneData.House.Toys;
using SceneData.Minigames;
using Button = Engine.UI.Button;

namespace SceneData.House;

/// <summary>
/// The house's in-game UI beyond the coin bar: the item bar (food box, milk bottle, speaker), the
/// shop and games buttons and windows, the breeding scheme window, the music and sound switches,
/// and the popup templates.
/// </summary>
public static class HouseUi
{
    public const string ItemBarName = "ItemBar";
    public const string FoodBoxName = "FoodBox";
    public const string MilkBottleName = "MilkBottle";
    public const string SpeakerName = "Speaker";
    public const string ShopButtonName = "ShopButton";
    public const string ShopName = "Shop";
    public const string ShopHeadingName = "ShopHeading";
    public const string ShopWinterHeadingName = "ShopWinterHeading";
    public const string ShopCloseName = "ShopClose";
    public const string RoomItemMarkerName = "RoomItemMarker";
    public const string GamesListName = "GamesList";
    public const string GameCardsName = "Cards";
    public const string MusicToggleName = "MusicToggle";
    public const string SoundToggleName = "SoundToggle";

    /// <summary>The stroke over a sound or music switch while it is off (its object and its picture).</summary>
    public const string OffMarkName = "SwitchOff";
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "SFX";

    /// <summary>The price button of a shop slot, named after its slot.</summary>
    public static string PriceButtonName(ShopItem item) => "Buy" + item;

    /// <summary>The button of a slot taken without coins, named after its slot.</summary>
    public static string ClaimButtonName(ShopItem item) => "Claim" + item;

    /// <summary>What a claim button shows in place of a price.</summary>
    public const string ClaimLabel = "Free";

    /// <summary>Builds the in-game UI in parts, a step of the house's build each.</summary>
    public static IEnumerator Build(World world, SceneObject canvas, SceneObject gameUi)
    {
        BuildItemBar(world, gameUi);
        BuildSwitches(world, gameUi);
        yield return null;
        BuildShop(world, canvas, gameUi);
        yield return null;
        BuildGamesList(world, canvas);
        HouseMachine.BuildScheme(canvas);
        yield return null;
        HouseNotices.BuildBadges(world, world.uiShopButton!, world.uiGames!);
        HouseNotices.BuildVideoBox(world, gameUi);
        HouseRateUs.Build(world, gameUi);
        yield return null;
        world.prefabsPopup = PopupTemplates.LoadAll();
    }

    private static void BuildItemBar(World world, SceneObject gameUi)
    {
        SceneObject bar = Ui.Rect(ItemBarName, gameUi, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(SceneNames.LayoutWidth, 0f)).SceneObject;

        ItemFoodBox food = BarItem<ItemFoodBox>(bar, FoodBoxName, HouseTuning.FoodBoxSlot, Props.FoodBox((int)HouseTuning.BarItemSize.X));
        food.TagFilter = SceneNames.AnimalTag;
        world.uiFoodBox = food;
        world.uiFoodBoxObject = food.SceneObject;

        ItemMilkBottle milk = BarItem<ItemMilkBottle>(bar, MilkBottleName, HouseTuning.MilkBottleSlot, Props.MilkBottle((int)HouseTuning.BarItemSize.X));
        milk.image = milk.img;
        milk.TagFilter = SceneNames.AnimalBabyTag;
        milk.delay = HouseTuning.MilkBottleFirstDelay;
        world.uiMilkBottle = milk;

        BarItem<ItemSpeaker>(bar, SpeakerName, HouseTuning.SpeakerSlot, Props.Speaker((int)HouseTuning.BarItemSize.X));
    }

    private static T BarItem<T>(SceneObject bar, string name, Vector2 slot, Sprite art) where T : ItemBehaviour, new()
    {
        RectTransform rect = Ui.Rect(name, bar, new Vector2(0.5f, 0f), slot, HouseTuning.BarItemSize);
        Image picture = Ui.Drawn(rect, art);
        T item = rect.SceneObject.AddComponent<T>();
        item.img = picture;
        Touchable touchable = rect.SceneObject.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Item;
        touchable.itemBehaviour = item;
        return item;
    }

    private static void BuildSwitches(World world, SceneObject gameUi)
    {
        world.toggleMusic = Switch(gameUi, MusicToggleName, new Vector2(-260f, -60f), Icon.Music);
        world.toggleSFX = Switch(gameUi, SoundToggleName, new Vector2(-370f, -60f), Icon.Sound);
        world.mixer = PackedContent.Mixer();
    }

    private static Toggle Switch(SceneObject parent, string name, Vector2 position, Icon icon)
    {
        RectTransform rect = Ui.Rect(name, parent, new Vector2(1f, 1f), position, new Vector2(90f, 90f));
        Image back = Ui.Drawn(rect, Icons.Button(icon, HouseTuning.Button, 90, 90));
        RectTransform tick = Ui.Rect("On", rect.SceneObject, new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(24f, 24f));
        Image mark = Ui.Picture(tick, HouseTuning.Play);
        mark.RaycastTarget = false;
        // Off is struck through, so a child who cannot read sees that the sound is off.
        Image struck = Ui.Drawn(Ui.Filling(OffMarkName, rect.SceneObject), OffMark(90));
        struck.RaycastTarget = false;
        Toggle toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.OffGraphic = struck;
        toggle.IsOn = true;
        return toggle;
    }

    // A red stroke from corner to corner over the button, with a light rim so it shows on the blue.
    private static Sprite OffMark(int size) => ArtCache.Sprite(OffMarkName, size, size, p =>
    {
        float a = size * 0.16f, b = size - a;
        p.LineBetween(a, a, b, b, Palette.White, size * 0.2f);
        p.LineBetween(a, a, b, b, Palette.Berry, size * 0.12f);
    });

    private static void BuildShop(World world, SceneObject canvas, SceneObject gameUi)
    {
        Button open = Ui.IconButton(ShopButtonName, gameUi, new Vector2(0f, 1f), new Vector2(320f, -50f), new Vector2(130f, 80f), HouseTuning.Coin, Icon.Shop, () => { });
        world.uiShopButton = open.SceneObject;

        RectTransform window = Ui.Filling(ShopName, canvas);
        Ui.Picture(window, HouseTuning.ShopBack);
        PopupController popup = window.SceneObject.AddComponent<PopupController>();
        popup.popupType = Popups.Shop;
        ShopController shop = window.SceneObject.AddComponent<ShopController>();
        open.OnClick.AddPersistentListener(world, nameof(World.Shop));

        // The slots stand in a frame of the controller's own coordinates, kept whole on any screen.
        RectTransform row = Ui.Centred("Slots", window.SceneObject, Vector2.Zero, HouseTuning.ShopFrame);
        row.SceneObject.AddComponent<FitInside>().frameSize = HouseTuning.ShopFrame;
        ShopItemData[] slots = Enum.GetValues<ShopItem>().Select(item => Slot(row.SceneObject, shop, item)).ToArray();
        Button close = Ui.IconButton(ShopCloseName, window.SceneObject, new Vector2(1f, 1f), new Vector2(-70f, -60f), new Vector2(100f, 80f), HouseTuning.Button, Icon.Close, () => { });
        close.OnClick.AddPersistentListener(world, nameof(World.ShopClose));

        // When one more room item is left to win than the child can get here, a beating marker points at the games.
        RectTransform marker = Ui.Rect(RoomItemMarkerName, window.SceneObject, new Vector2(1f, 1f), new Vector2(-190f, -60f), new Vector2(80f, 80f));
        Ui.Drawn(marker, Icons.Plate(HouseTuning.Badge, 80, 80)).RaycastTarget = false;
        Ui.Drawn(Ui.Centred("Icon", marker.SceneObject, Vector2.Zero, new Vector2(56f, 56f)), Icons.Sprite(Icon.Games, 56)).RaycastTarget = false;
        marker.SceneObject.SetActive(false);
        window.SceneObject.AddComponent<RoomItemNotification>().pivot = marker.SceneObject;

        // Once the Christmas gift is in, the shop wears its winter heading along with the seasonal slot.
        PanelSelector heading = window.SceneObject.AddComponent<PanelSelector>();
        heading.oldPanel = ShopHeading(window.SceneObject, ShopHeadingName, "Shop", HouseTuning.Coin);
        heading.newPanel = ShopHeading(window.SceneObject, ShopWinterHeadingName, "Winter shop", HouseTuning.WinterHeading);

        window.SceneObject.SetActive(false);
        world.uiShop = window.SceneObject;
        world.shopItems = slots;
        world.shopController = shop;
    }

    private static SceneObject ShopHeading(SceneObject window, string name, string title, Color colour)
    {
        RectTransform rect = Ui.Rect(name, window, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(360f, 80f));
        Ui.Drawn(rect, Icons.Plate(colour, 360, 80)).RaycastTarget = false;
        Ui.Label(Ui.Filling("Text", rect.SceneObject), title, 40, Color.White);
        return rect.SceneObject;
    }

    // A slot: a frame holding the picture (named after the pet kind), then the price button with its label and coin.
    private static ShopItemData Slot(SceneObject row, ShopController shop, ShopItem item)
    {
        AnimalTypes kind = HouseTuning.KindOf(item);
        SceneObject slot = Ui.Rect("Slot" + item, row, new Vector2(0f, 1f), HouseTuning.ShopSlotPosition(item), new Vector2(225f, 285f)).SceneObject;
        SceneObject frame = Ui.Rect("Frame", slot, new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(180f, 180f)).SceneObject;
        Color colour = KindColours.Of(kind);
        Image picture = Ui.Drawn(Ui.Rect(kind.ToString(), frame, new Vector2(0.5f), Vector2.Zero, new Vector2(150f, 150f)), PetArt.Picture(kind, PetForm.Egg, 150));
        picture.RaycastTarget = false;

        bool buyable = HouseTuning.EggPrices.TryGetValue(item, out int price);
        string? claim = HouseTuning.ClaimOperation(item);
        string? buy = buyable ? "Buy" + item : null;
        RectTransform priceRect = Ui.Rect(claim is null ? PriceButtonName(item) : ClaimButtonName(item), slot, new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(195f, 75f));
        if (claim is null)
        {
            Ui.Drawn(priceRect, Icons.Plate(HouseTuning.Play, 195, 75));
            Ui.Label(Ui.Rect("Price", priceRect.SceneObject, new Vector2(0.5f), new Vector2(-22f, 0f), new Vector2(120f, 66f)), "0", 42, Color.White);
            Ui.Drawn(Ui.Rect("Coin", priceRect.SceneObject, new Vector2(1f, 0.5f), new Vector2(-33f, 0f), new Vector2(45f, 45f)), Props.Coin(45)).RaycastTarget = false;
        }
        else
        {
            // A claim takes no coins: its button carries neither a price label (the shop would write the
            // slot's price, 0, there) nor a coin.
            Ui.Drawn(priceRect, Icons.Button(Icon.Free, HouseTuning.Play, 195, 75, ClaimLabel));
        }

        // Every price is a button, so a slot that cannot be bought hides it; only the sold and claimed ones act.
        Button press = priceRect.SceneObject.AddComponent<Button>();
        if ((buy ?? claim) is { } operation)
        {
            press.OnClick.AddPersistentListener(shop, operation);
        }

        return new ShopItemData
        {
            name = item.ToString(),
            price = price,
            uiGO = slot,
            canPurchase = buyable || claim is not null,
            egg = PetArt.Picture(kind, PetForm.Egg, 76),
            grownUp = PetArt.Picture(kind, PetForm.Adult, 128),
            spawnData = new SpawnData { name = item.ToString(), spawnType = SpawnType.Animal, animalType = kind, prefab = HouseTemplates.Load(HouseTemplates.Egg) },
        };
    }

    private static void BuildGamesList(World world, SceneObject canvas)
    {
        Button open = world.uiGames!.GetComponent<Button>()!;
        open.OnClick.AddPersistentListener(world, nameof(World.GamesOpen));

        RectTransform window = Ui.Filling(GamesListName, canvas);
        Ui.Picture(window, HouseTuning.ShopBack);
        window.SceneObject.AddComponent<PopupController>().popupType = Popups.Games;
        // The manager decides the games badge while the list is shut, so it lives on an object that is
        // always active, and wakes only once its entries are set.
        var managerObject = new SceneObject("GamesManager");
        managerObject.SetActive(false);
        GamesManager manager = managerObject.AddComponent<GamesManager>();
        var entries = new List<LockedGames>();
        IReadOnlyList<RectTransform> cards = LayGameCards(window.SceneObject, [.. MinigameScenes.All.Select(s => s.Game.Name)]);
        foreach ((MinigameScene scene, RectTransform rect) in MinigameScenes.All.Zip(cards))
        {
            (GamesList game, AnimalTypes unlock, string play) = (scene.Game.Slot, scene.Unlock, scene.Game.Play);
            Image background = Ui.Drawn(rect, Icons.Plate(HouseTuning.Button, (int)HouseTuning.GameCardSize.X, (int)HouseTuning.GameCardSize.Y));
            Button button = rect.SceneObject.AddComponent<Button>();
            GameListGame entry = rect.SceneObject.AddComponent<GameListGame>();
            entry.mainButton = button;
            entry.backgroundImage = background;
            entry.buttonFunction.AddPersistentListener(world, play);

            // The game's picture covers the entry and takes its touches: the entry shrinks while pressed.
            Image picture = Ui.Drawn(Ui.Centred("Picture", rect.SceneObject, new Vector2(0f, 10f), new Vector2(130f, 110f)), GameCards.Card(game, 130, 110));
            picture.SceneObject.AddComponent<UIAnimatedButtonEventTrigger>();
            entry.gameImage = picture;
            entry.animatedButton = rect.SceneObject.AddComponent<UIAnimatedButton>();
            SceneObject padlock = Ui.Rect("Lock", rect.SceneObject, new Vector2(1f, 1f), new Vector2(-25f, -25f), new Vector2(44f, 44f)).SceneObject;
            Ui.Drawn(padlock.GetComponent<RectTransform>()!, Icons.Sprite(Icon.Lock, 64)).RaycastTarget = false;
            entry.gameLock = padlock;
            entries.Add(new LockedGames { game = game, lockItem = unlock, displayObject = rect.SceneObject, displaySprite = picture.Sprite });
        }

        manager.lockData = [.. entries];
        managerObject.SetActive(true);
        Button close = Ui.IconButton("GamesClose", window.SceneObject, new Vector2(1f, 1f), new Vector2(-70f, -60f), new Vector2(100f, 80f), HouseTuning.Button, Icon.Close, () => { });
        close.OnClick.AddPersistentListener(world, nameof(World.GamesClose));
        window.SceneObject.SetActive(false);
        world.uiGamesList = window.SceneObject;
        world.gamesManager = manager;
    }

    /// <summary>
    /// The empty cards of the games list, one per name, in a frame centred in <paramref name="window"/>:
    /// rows of at most <see cref="HouseTuning.GameCardColumns"/>, as even as the count allows, each
    /// centred, clear of the close button, and shrunk together only on a screen too small to hold them.
    /// </summary>
    public static IReadOnlyList<RectTransform> LayGameCards(SceneObject window, IReadOnlyList<string> names)
    {
        int rows = Math.Max(1, (names.Count + HouseTuning.GameCardColumns - 1) / HouseTuning.GameCardColumns);
        int columns = Math.Max(1, (names.Count + rows - 1) / rows);
        const float pitch = HouseTuning.GameCardPitch;
        var size = new Vector2(columns * pitch, rows * pitch);
        RectTransform frame = Ui.Centred(GameCardsName, window, Vector2.Zero, size);
        FitInside fit = frame.SceneObject.AddComponent<FitInside>();
        fit.frameSize = size;
        fit.shrinkOnly = true;
        fit.margin = new Vector2(0f, HouseTuning.GamesListBand);

        var cards = new List<RectTransform>(names.Count);
        for (int i = 0; i < names.Count; i++)
        {
            int row = i / columns, inRow = Math.Min(columns, names.Count - row * columns);
            var place = new Vector2((i % columns - (inRow - 1) / 2f) * pitch, ((rows - 1) / 2f - row) * pitch);
            cards.Add(Ui.Centred(names[i], frame.SceneObject, place, HouseTuning.GameCardSize));
        }

        return cards;
    }
}
