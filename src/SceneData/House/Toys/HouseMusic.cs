/*
 * Builds the xylophone and the drums and adds both to the world's stations. BuildInstrument does
 * the shared work and branches on the toy kind only for the stand and the keys. Each key loads its
 * note clip by the name NoteName makes, and NoteSounds lists the clips to pack by the same rule,
 * so packing has to come before Build. The toy component is added before the keys, because each
 * key looks it up on its owner to route touches to it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Music;
using SceneData.Art;
using SceneData.Content;

namespace SceneData.House.Toys;

/// <summary>
/// The music corner at the right end: the xylophone and the drums, each with its keys, the
/// playing double of the seated pet and its hat, and the note clips they play.
/// </summary>
public static class HouseMusic
{
    public const string XylophoneName = "ToyXylophone";
    public const string DrumsName = "ToyDrums";
    public const string KeyName = "Key";
    public const string DoubleName = "Double";
    public const string DropAreaName = "DropArea";

    public const string XylophoneNoteSound = "XylophoneNote";
    public const string DrumNoteSound = "DrumNote";
    /// <summary>
    /// Sets both how many keys are built and how many clips NoteSounds lists, so the two always
    /// match. The spacing of the keys follows from it, but the width of the stand does not.
    /// </summary>
    public const int XylophoneKeys = 6;
    public const int Drums = 3;
    public const float NoteSeconds = 0.8f;

    public static readonly Vector3 XylophonePosition = new(29.8f, 0.3f, 2.5f);
    public static readonly Vector3 DrumsPosition = new(32f, 0.3f, 2.5f);

    /// <summary>
    /// Width and height of the 3D body. The drop area takes only the width from here and has its
    /// own height of 2.
    /// </summary>
    private static readonly Vector2 InstrumentSize = new(2.4f, 1.1f);

    /// <summary>Every note clip with its length, to be packed with the other sounds.</summary>
    public static IEnumerable<(string Name, float Seconds)> NoteSounds =>
        Enumerable.Range(1, XylophoneKeys).Select(i => (NoteName(XylophoneNoteSound, i), NoteSeconds))
            .Concat(Enumerable.Range(1, Drums).Select(i => (NoteName(DrumNoteSound, i), NoteSeconds)));

    /// <summary>
    /// Numbers start at 1, so the key at index 0 plays "XylophoneNote1". The invariant culture
    /// keeps the name the same whatever the player's regional settings, which matters because it is
    /// also the name the clip is loaded by.
    /// </summary>
    public static string NoteName(string family, int number) => family + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs world.gameCamera to be set already, as each instrument keeps a reference to it.
    /// </summary>
    public static void Build(World world, SceneObject parent)
    {
        world.stations.Add(BuildInstrument<ToyXylophone>(parent, XylophoneName, XylophonePosition, ToyType.Xylophone, world));
        world.stations.Add(BuildInstrument<ToyDrums>(parent, DrumsName, DrumsPosition, ToyType.Drums, world));
    }

    // An instrument: a stand in front, keys on top, a seat behind for the pet, the pet's double and
    // its hat, and a drop area that takes a dragged pet while nobody plays.
    private static SceneObject BuildInstrument<T>(SceneObject parent, string name, Vector3 position, ToyType kind, World world)
        where T : ToyXylophone, new()
    {
        // T and kind have to be passed as a matching pair: T decides the component that is added,
        // while kind decides the stand, the keys and the toy type.
        bool drums = kind == ToyType.Drums;
        var go = new SceneObject(name, parent) { Layer = SceneNames.ItemsLayerIndex, Tag = SceneNames.ToyTag };
        go.Transform.Position = position;
        go.AddComponent<ScaleByZ>();
        BoxCollider body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(InstrumentSize.X, InstrumentSize.Y, 1f);
        // Raises the box by half its height, so it runs from the floor to 1.1 rather than being
        // sunk halfway into it.
        body.Center = new Vector3(0f, InstrumentSize.Y / 2f, 0f);
        body.IsTrigger = true;
        T toy = go.AddComponent<T>();
        toy.toy_type = kind;
        toy.myCollider = body;
        toy.gameCamera = world.gameCamera;
        go.AddComponent<RideContact>().toy = toy;
        var seat = new SceneObject("Seat", go);
        // A larger z is further back here: the seat is at 0.3, behind the stand at -0.4 and the
        // keys at -0.45.
        seat.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        toy.toySnapPosition = seat.Transform;

        HouseItems.Picture(go, "Stand", drums ? ToyArt.DrumStand(240, 60) : ToyArt.XylophoneStand(240, 80), new Vector3(0f, drums ? 0.3f : 0.4f, -0.4f), 10);
        // Has to come after the toy is added above, because Key fetches it from the owner with
        // GetComponent.
        toy.notes = drums ? DrumKeys(go) : BuildXylophoneKeys(go);

        var drop = new SceneObject(DropAreaName, go) { Layer = go.Layer };
        var dropSize = new Vector2(InstrumentSize.X, 2f);
        BoxCollider2D dropArea = HouseStations.TouchArea(drop, toy, dropSize);
        toy.collideable = drop.AddComponent<Collideable>();
        toy.collideable.toy = toy;
        toy.hoverFeedback = HouseStations.Hover(drop, dropArea);

        toy.fakeAnimal = BuildDouble(go, toy);
        toy.hat = HouseItems.HatQuad(go, new Vector3(0f, 1.85f, 0.2f), 6);
        // The hat starts switched off and is kept in a field, so it can be shown later without
        // being built again.
        toy.hat.SetActive(false);
        return go;
    }

    // Bars of falling length, lowest note on the left.
    private static InstrumentNote[] BuildXylophoneKeys(SceneObject owner)
    {
        var keys = new InstrumentNote[XylophoneKeys];
        for (int i = 0; i < XylophoneKeys; i++)
        {
            // Falls from 0.8 for the first bar to 0.5 for the sixth. The bars share one centre
            // height, so they get shorter at both ends.
            float height = 0.8f - i * 0.06f;
            // Centres the row on the instrument: with six keys, x runs from -0.95 to 0.95. A step
            // of 0.38 with bars 0.32 wide leaves gaps of 0.06, so neighbouring touch areas do not
            // overlap.
            float x = (i - (XylophoneKeys - 1) / 2f) * 0.38f;
            keys[i] = Key(owner, i, new Vector3(x, 0.75f, -0.45f), new Vector2(0.32f, height), ToyArt.XylophoneKey(i, 32, (int)(height * 100f)), NoteName(XylophoneNoteSound, i + 1));
        }

        return keys;
    }

    // A big drum in the middle and a smaller one each side.
    private static InstrumentNote[] DrumKeys(SceneObject owner)
    {
        var keys = new InstrumentNote[Drums];
        for (int i = 0; i < Drums; i++)
        {
            float width = i == 1 ? 0.9f : 0.7f;
            // Puts the drums at -0.8, 0 and 0.8. The middle one reaches 0.45 and the side ones
            // begin at 0.8 - 0.35 = 0.45, so they touch without overlapping.
            float x = (i - 1) * 0.8f;
            // The height is 0.8 of the width, so adding half of it to 0.55 stands every drum on
            // the same line: the centres are at 0.91 for the big drum and 0.83 for the small ones.
            keys[i] = Key(owner, i, new Vector3(x, 0.55f + width * 0.4f, -0.45f), new Vector2(width, width * 0.8f), ToyArt.Drum(i, (int)(width * 100f), (int)(width * 80f)), NoteName(DrumNoteSound, i + 1));
        }

        return keys;
    }

    /// <summary>
    /// Makes one key with its picture, touch area and clip. The index starts at 0 and only names
    /// the object; the caller passes a clip name already numbered from 1.
    /// </summary>
    private static InstrumentNote Key(SceneObject owner, int index, Vector3 at, Vector2 size, Sprite picture, string clip)
    {
        var key = new SceneObject(KeyName + index.ToString(CultureInfo.InvariantCulture), owner) { Layer = owner.Layer };
        key.Transform.LocalPosition = at;
        SpriteRenderer renderer = key.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.SortingLayerName = SceneNames.PetsSorting;
        renderer.SortingOrder = 11;
        BoxCollider2D area = key.AddComponent<BoxCollider2D>();
        area.Size = size;
        InstrumentNote note = key.AddComponent<InstrumentNote>();
        note.myCollider = area;
        note.lerpScale = key.AddComponent<LerpScale>();
        note.clipNote = PackedResources.Load<AudioClip>(PackedContent.AudioFolder + clip);
        Touchable touchable = key.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Toy;
        // A touch on a key goes to the whole instrument, which holds the keys in its notes. The
        // lookup by the base type works for the drums too, since BuildInstrument only accepts
        // types that are or derive from ToyXylophone.
        touchable.toy = owner.GetComponent<ToyXylophone>();
        touchable.myCollider = area;
        return note;
    }

    // The playing double: a pet skeleton whose skin becomes the seated pet's kind.
    private static FakeAnimal BuildDouble(SceneObject owner, ToyXylophone toy)
    {
        var go = new SceneObject(DoubleName, owner) { Layer = SceneNames.PetsLayerIndex };
        var picture = new SceneObject("Skeleton", go) { Layer = go.Layer };
        SkeletonAnimation skeleton = picture.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = PetSkeleton.CreateAsset();
        // A starting skin, so the skeleton has a valid look before any pet is seated.
        skeleton.InitialSkinName = nameof(AnimalTypes.cat);
        skeleton.AnimationName = PetSkeleton.AnimationNameOf(nameof(AnimalAnimationsList.Idle));
        skeleton.SortingLayerName = SceneNames.PetsSorting;
        BoxCollider2D area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1.2f, 1.4f);
        // Lifts the area to between 0.7 and 2.1 above the floor, over the upper part of the
        // double.
        area.Offset = new Vector2(0f, 1.4f);
        FakeAnimal fake = go.AddComponent<FakeAnimal>();
        fake.myCollider = area;
        fake.skeloObj = skeleton;
        fake.toy = toy;
        // Both instruments get the same three movements in this order, as no toy kind is passed in
        // here.
        fake.animsRef =
        [
            new AnimationReferenceAsset(PetSkeleton.AnimationNameOf("PlayLeft")),
            new AnimationReferenceAsset(PetSkeleton.AnimationNameOf("Nod")),
            new AnimationReferenceAsset(PetSkeleton.AnimationNameOf("PlayRight")),
        ];
        fake.idleAnimsRef = [new AnimationReferenceAsset(PetSkeleton.AnimationNameOf(nameof(AnimalAnimationsList.Idle)))];
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Toy;
        touchable.toy = toy;
        touchable.myCollider = area;
        return fake;
    }
}
