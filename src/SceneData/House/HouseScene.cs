using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.Art;
using SceneData.Content;
using SceneData.House.Toys;
using SceneData.Minigames;
using Button = Engine.UI.Button;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;

namespace SceneData.House;

/// <summary>
/// The house: camera, room (wall, floor "Bottom", side walls, bounds), the house controller with
/// its parents, egg slots and templates, the AI manager, the coin spawner, and the UI canvas with
/// the title menu, the in-game bar and the fade.
/// </summary>
public static class HouseScene
{
    public const string Name = "Game";

    /// <summary>Texture pixels per unit of the wallpaper's and floorboards' height.</summary>
    private const float WallPixelsPerUnit = 40f;

    /// <summary>Half the width of a window's picture (180 pixels at 60 per unit), in world units.</summary>
    private const float WindowHalfWidth = 1.5f;
    public const string CanvasName = "Canvas";
    public const string MenuName = "Menu";
    public const string PlayButtonName = "PlayButton";
    public const string GameUiName = "GameUI";
    public const string CoinsBarName = "CoinsBar";
    public const string GamesButtonName = "GamesButton";
    public const string FadeName = "Fade";
    public const string MoreGamesButtonName = "MoreGameButton";
    public const string MoreGamesFaceName = "MoreGamesLanguage";
    public const string ForParentsButtonName = "ForParentsButton";

    /// <summary>
    /// Every toy family's builder (SceneData/House/Toys), in the order the house builds them; a new
    /// family is one line here. The seasonal builder finds the car the rides built before it.
    /// </summary>
    private static readonly Action<World, SceneObject>[] ToyFamilies =
    [
        HouseStations.Build,
        HouseMachine.Build,
        HouseRides.Build,
        HouseSeasonal.Build,
        HousePhysicsToys.Build,
        HouseMusic.Build,
        HouseItems.Build,
    ];

    /// <summary>
    /// Builds the house in parts: a load held back (the launch screen's) builds one part a frame
    /// while the launch screen stays shown; every other load builds them all at once.
    /// </summary>
    public static IEnumerator Build(Scene scene)
    {
        SceneNames.Define();
        (Camera camera, CameraMovement movement) = BuildCamera();
        MinigameStandIns.Events(dragThreshold: true);

        // Standing in for the launch scene's persistent objects when the house is loaded on its own;
        // the persistent root already there destroys its duplicate.
        MinigameStandIns.Roots();

        (SceneObject leftWall, SceneObject rightWall) = BuildRoom();
        yield return null;
        new SceneObject("AIManager").AddComponent<AIManager>();
        HouseHints.BuildManager();
        new SceneObject("ItemSystemMigrator").AddComponent<ItemSystemMigrator>();

        var worldObject = new SceneObject("World");
        worldObject.SetActive(false);
        World world = worldObject.AddComponent<World>();
        world.gameCamera = camera;
        world.camMovement = movement;
        world.leftWall = leftWall;
        world.rightWall = rightWall;
        world.roomWidthLeft = HouseTuning.RoomHalfWidth;
        world.roomWidthRight = HouseTuning.RoomHalfWidth;
        world.gameParent = new SceneObject("GameParent");
        world.decorateParent = new SceneObject("DecorateParent");
        world.shadowParent = new SceneObject("ShadowParent");
        world.eggPositions = HouseTuning.EggSlots;
        world.groundMask = Layers.GetMask(SceneNames.RoomLayer);
        world.panelAd = new SceneObject("PanelAd").AddComponent<PanelAdController>();

        world.prefabAnimalBaby = HouseTemplates.Load(HouseTemplates.Egg);
        yield return null;
        world.prefabAnimal = HouseTemplates.Load(HouseTemplates.Pet);
        yield return null;
        world.prefabGiftCoins = HouseTemplates.Load(HouseTemplates.GiftCoins);
        world.prefabFXStars = HouseTemplates.Load(HouseTemplates.Stars);
        world.prefabPoof = HouseTemplates.Load(HouseTemplates.Poof);
        world.prefabUICoin = HouseTemplates.Load(HouseTemplates.UiCoin);
        world.prefabsTrash = Enumerable.Range(0, HouseTuning.TrashKinds).Select(i => (SceneObject?)HouseTemplates.Load(HouseTemplates.Trash + i)).ToArray();

        yield return null;
        foreach (Action<World, SceneObject> build in ToyFamilies)
        {
            build(world, world.gameParent);
            yield return null;
        }

        HouseNpc.Build(world, world.gameParent, camera);
        yield return null;
        foreach (string npc in HouseNpc.Paths)
        {
            HouseNpc.Prepare(npc);
            yield return null;
        }

        HouseWall.Build(world, camera);
        HouseFootballShirt.Build(world);
        yield return null;

        var spawner = new SceneObject("CoinSpawner").AddComponent<CoinSpawner>();
        spawner.coinPrefab = HouseTemplates.Load(HouseTemplates.FloorCoin);

        for (IEnumerator canvas = BuildCanvas(world); canvas.MoveNext();)
        {
            yield return null;
        }

        BuildSound(world.mixer!);

        InputManager input = new SceneObject("InputManager").AddComponent<InputManager>();
        input.canvas = world.canvas!.SceneObject;
        input.gameType = GameType.MainMap;
        input.gameCamera = camera;
        input.fingerReach = HouseTuning.FingerSize;
        worldObject.SetActive(true);
    }

    // The effects controller with one clip set per sound, and the house music that stays across scenes.
    private static void BuildSound(AudioMixer mixer)
    {
        var effects = new SceneObject("SoundController");
        SoundController sounds = effects.AddComponent<SoundController>();
        sounds.source = effects.AddComponent<AudioSource>();
        sounds.source.OutputAudioMixerGroup = mixer.FindGroup(HouseUi.EffectsGroup);
        sounds.sounds = PackedContent.EffectSets();
        sounds.prefabSound = HouseTemplates.Load(HouseTemplates.SoundObject);

        var musicObject = new SceneObject("MusicController");
        MusicController music = musicObject.AddComponent<MusicController>();
        AudioSource musicSource = musicObject.AddComponent<AudioSource>();
        musicSource.Loop = true;
        musicSource.OutputAudioMixerGroup = mixer.FindGroup(HouseUi.MusicGroup);
        music.sourceMusic = musicSource;
        music.tracks = [Music(PackedContent.HouseMusicSound)];
        music.basketball = [.. PackedContent.BasketballMusicSounds.Select(Music)];
        music.basketballOther = [.. PackedContent.SpecialTrackSounds.Select(Music)];
        music.jumper = Music(PackedContent.JumperMusicSound);
        music.football = [Music(PackedContent.FootballMusicSounds[0])];
    }

    private static AudioClip? Music(string name) => PackedResources.Load<AudioClip>(PackedContent.AudioFolder + name);

    private static (Camera, CameraMovement) BuildCamera()
    {
        // The launch takes its listener away with it; the house hears from its camera.
        Camera camera = MinigameStandIns.MainCamera(HouseTuning.CameraPosition, HouseTuning.CameraSize, HouseTuning.Sky);
        HousePanArrows.Build(camera.SceneObject);
        return (camera, camera.SceneObject.AddComponent<CameraMovement>());
    }

    private static (SceneObject Left, SceneObject Right) BuildRoom()
    {
        var room = new SceneObject("Room") { Layer = SceneNames.RoomLayerIndex };
        float width = HouseTuning.RoomHalfWidth * 2f;

        var wall = new SceneObject("Wall", room) { Layer = SceneNames.RoomLayerIndex };
        wall.Transform.Position = new Vector3(0f, 4f, HouseTuning.FloorDepth);
        SpriteRenderer wallArt = wall.AddComponent<SpriteRenderer>();
        // A strip of bands stretched across the room; the windows hang on it.
        wallArt.Sprite = Props.Wallpaper((int)(8f * WallPixelsPerUnit), WallPixelsPerUnit);
        wallArt.SortingLayerName = SceneNames.BackgroundSorting;
        wall.Transform.LocalScale = new Vector3(width * WallPixelsPerUnit / 2f, 1f, 1f);
        for (int i = 0; i < HouseTuning.WindowX.Length; i++)
        {
            var window = new SceneObject("Window" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), room) { Layer = SceneNames.RoomLayerIndex };
            window.Transform.Position = new Vector3(HouseTuning.WindowX[i], 5f, HouseTuning.FloorDepth - 0.01f);
            SpriteRenderer windowArt = window.AddComponent<SpriteRenderer>();
            windowArt.Sprite = Props.Window(180, 144, 60f);
            windowArt.SortingLayerName = SceneNames.BackgroundSorting;
            windowArt.SortingOrder = 1;

            // A window that would stick out past the room's side walls comes down.
            window.AddComponent<Decoration>().width = WindowHalfWidth;
        }

        // The floor's box, the back's and the sides' are sized by the room's geometry at start.
        var floor = new SceneObject("Bottom", room) { Tag = SceneNames.BottomTag, Layer = SceneNames.RoomLayerIndex };
        floor.AddComponent<BoxCollider>();
        var floorArt = new SceneObject("FloorArt", floor) { Layer = SceneNames.RoomLayerIndex };
        floorArt.Transform.Position = new Vector3(0f, -0.5f, 0f);
        SpriteRenderer floorSprite = floorArt.AddComponent<SpriteRenderer>();
        floorSprite.Sprite = Props.Floorboards((int)(2f * WallPixelsPerUnit), WallPixelsPerUnit);
        floorSprite.SortingLayerName = SceneNames.FloorSorting;
        floorArt.Transform.LocalScale = new Vector3(width * WallPixelsPerUnit / 2f, 1f, 1f);

        SceneObject left = Wall(room, "LeftWall", -HouseTuning.RoomHalfWidth);
        SceneObject right = Wall(room, "RightWall", HouseTuning.RoomHalfWidth);

        // The edges of the floor are solid, so a pet pushed there turns round instead of falling off.
        // The side walls stand only at the back: a pet left outside when the room narrows walks back in.
        float t = HouseTuning.BoundsThickness;
        Bounds(room, "BoundsFront", new Vector3(0f, 4f, -t / 2f)).Size = new Vector3(width + 2f * t, 8f, t);

        // The room's geometry: as long and deep as the floor, its side walls straight up.
        var geometry = new SceneObject("Foreground", room) { Layer = SceneNames.RoomLayerIndex };
        Foreground foreground = geometry.AddComponent<Foreground>();
        foreground.sceneLength = HouseTuning.RoomHalfWidth / 5f;
        foreground.sceneDepth = HouseTuning.FloorDepth / 10f;
        foreground.sideWallAngle = 0f;
        foreground.bottomCollider = floor;
        foreground.backCollider = Bounds(room, "BoundsBack", Vector3.Zero).SceneObject;
        foreground.leftCollider = Bounds(room, "BoundsLeft", Vector3.Zero).SceneObject;
        foreground.rightCollider = Bounds(room, "BoundsRight", Vector3.Zero).SceneObject;
        return (left, right);
    }

    private static BoxCollider Bounds(SceneObject room, string name, Vector3 at)
    {
        var bounds = new SceneObject(name, room) { Tag = SceneNames.BoundsTag, Layer = SceneNames.RoomLayerIndex };
        bounds.Transform.Position = at;
        return bounds.AddComponent<BoxCollider>();
    }

    private static SceneObject Wall(SceneObject room, string name, float x)
    {
        var wall = new SceneObject(name, room) { Tag = SceneNames.NoStandingTag, Layer = SceneNames.RoomLayerIndex };
        wall.Transform.Position = new Vector3(x, World.WallHeight, HouseTuning.FloorDepth / 2f);
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, World.WallHeight * 2f, World.WallDepth);
        return wall;
    }

    // The makers' other games: a promoted app's icon that wiggles; it starts in the title menu and
    // the house moves it into the in-game bar when play starts.
    private static SceneObject BuildMoreGamesButton(SceneObject menu)
    {
        RectTransform rect = Ui.Rect(MoreGamesButtonName, menu, new Vector2(1f, 1f), new Vector2(-90f, -175f), new Vector2(120f, 120f));
        // Until a promoted app's icon arrives (or with no network), the button shows its own picture.
        WebImage view = rect.SceneObject.AddComponent<WebImage>();
        view.Texture = PromoIcons.MoreGames(120).Texture;
        rect.SceneObject.AddComponent<EmbededMoreGameScript>();
        rect.SceneObject.AddComponent<MoreGameButtonShake>();

        // It counts as the big more-games button, which the promotion hides while an ad is up
        // beside it; its face follows the promotion's language.
        MoreGameBigButton big = rect.SceneObject.AddComponent<MoreGameBigButton>();
        big.zh = MoreGamesFace(rect.SceneObject, "zh", HouseTuning.WinterHeading);
        big.en = MoreGamesFace(rect.SceneObject, "en", HouseTuning.Coin);

        // Between the icon changes the picture fades from one promoted app to the next.
        IconScript fader = rect.SceneObject.AddComponent<IconScript>();
        fader.image = view;
        Image badge = Ui.Drawn(Ui.Rect("New", rect.SceneObject, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(44f, 24f)), Icons.Plate(HouseTuning.Coin, 44, 24));
        badge.RaycastTarget = false;
        badge.SceneObject.SetActive(false);
        fader.newIcon = badge;
        fader.SetAction(static () => PromoteManager.Running?.GetRandomIcon(false), view.Texture);
        return rect.SceneObject;
    }

    // A face without words (the room shows pictures only); each language has its own colour.
    private static RawImage MoreGamesFace(SceneObject button, string language, Color colour)
    {
        // A small plate in the button's lower corner, inside it, so it covers neither the scroll arrow nor the floor.
        RectTransform rect = Ui.Rect(language, button, new Vector2(0f, 0f), new Vector2(18f, 18f), new Vector2(32f, 32f));
        RawImage face = rect.SceneObject.AddComponent<RawImage>();
        face.Texture = ArtCache.Sprite(MoreGamesFaceName + language, 32, 32, p => p.Circle(16f, 16f, 14f, colour)).Texture;
        face.RaycastTarget = false;
        return face;
    }

    // A zero-size holder pinned to a screen corner; what sits in it keeps its offset from that corner.
    private static SceneObject NotchSafeCorner(string name, SceneObject parent, UGUIAnchor.Side side)
    {
        RectTransform rect = Ui.Rect(name, parent, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.SceneObject.AddComponent<UGUIAnchor>().SetSide(side);
        rect.SceneObject.AddComponent<UGUIAnchorFitNotchScreen>();
        return rect.SceneObject;
    }

    private static IEnumerator BuildCanvas(World world)
    {
        Canvas canvas = Ui.ScreenCanvas(CanvasName);
        SceneObject root = canvas.SceneObject;
        world.canvas = canvas;

        // Title menu.
        SceneObject menu = Ui.Filling(MenuName, root).SceneObject;
        // Held to the top edge, in the wallpaper's band above the calendar, the cushions and the frames, at any aspect.
        Ui.Label(Ui.Rect("Title", menu, new Vector2(0.5f, 1f), new Vector2(0f, -65f), new Vector2(400f, 90f)), "Pet House", 64, Palette.Berry);
        Button play = Ui.IconButton(PlayButtonName, menu, new Vector2(0.5f), new Vector2(0f, -80f), new Vector2(260f, 140f), HouseTuning.Play, Icon.Play, world.StartGame);

        // The one thing to press on the title: it beats gently so a child finds it.
        UIPulsate beat = play.SceneObject.AddComponent<UIPulsate>();
        beat.frequency = HouseTuning.PlayPulseFrequency;
        beat.amplitude = HouseTuning.PlayPulseAmplitude;
        Button parents = Ui.Button(ForParentsButtonName, menu, new Vector2(0f, 0f), new Vector2(130f, 60f), new Vector2(220f, 80f), HouseTuning.Button, "For parents", () => { });
        parents.OnClick.AddPersistentListener(parents.SceneObject.AddComponent<ForParents>(), nameof(ForParents.OnClick));
        world.moreGameButton = BuildMoreGamesButton(menu);
        menu.SetActive(false);
        world.uiMenu = menu;
        yield return null;

        // In-game bar: coins at the top left, games at the top right.
        SceneObject gameUi = Ui.Filling(GameUiName, root).SceneObject;
        world._uiContainer = gameUi;
        // The top corners keep clear of a long notched screen's cut-out.
        SceneObject topLeft = NotchSafeCorner("TopLeft", gameUi, UGUIAnchor.Side.TopLeft);
        SceneObject topRight = NotchSafeCorner("TopRight", gameUi, UGUIAnchor.Side.TopRight);
        RectTransform barRect = Ui.Rect(CoinsBarName, topLeft, new Vector2(0f, 1f), new Vector2(130f, -50f), new Vector2(220f, 70f));
        Image barPicture = Ui.Drawn(barRect, Icons.Plate(HouseTuning.Coin, 220, 70));
        Image icon = Ui.Rect("Icon", barRect.SceneObject, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(48f, 48f)).SceneObject.AddComponent<Image>();
        icon.Sprite = Props.Coin(48, "BarCoin");
        icon.RaycastTarget = false;
        CoinsBar coins = barRect.SceneObject.AddComponent<CoinsBar>();

        // Too few coins: the bar flashes red and pulses.
        coins.lerpColor = barRect.SceneObject.AddComponent<LerpColor>();
        coins.lerpColor.image = barPicture;
        coins.lerpColor.startColor = barPicture.Color;
        coins.lerpScale = barRect.SceneObject.AddComponent<LerpScale>();
        coins.text = Ui.Label(Ui.Rect("Text", barRect.SceneObject, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(120f, 60f)), "0", 34, Color.Black);
        world._coinsBar = coins;
        Touchable coinsTouch = barRect.SceneObject.AddComponent<Touchable>();
        coinsTouch.type = TouchableTypes.CoinsBar;

        Button games = Ui.IconButton(GamesButtonName, topRight, new Vector2(1f, 1f), new Vector2(-90f, -60f), new Vector2(130f, 90f), HouseTuning.Button, Icon.Games, () => { });
        games.SceneObject.SetActive(false);
        world.uiGames = games.SceneObject;
        for (IEnumerator parts = HouseUi.Build(world, root, gameUi); parts.MoveNext();)
        {
            yield return null;
        }

        gameUi.SetActive(false);
        world.uiGame = gameUi;
        HouseMenu.Build(world, root, menu);

        HouseNotices.BuildToast(root);

        // The fade covers everything and lets touches through.
        Image fade = Ui.Picture(Ui.Filling(FadeName, root), Color.Black);
        fade.RaycastTarget = false;
        world.imgFade = fade;
    }
}
