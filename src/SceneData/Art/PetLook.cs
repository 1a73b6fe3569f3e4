/*
 * Holds the table of colours and styles that gives a kind of animal its appearance. PetLook.Of
 * returns the shared record from a static dictionary, or makes a grey one for a kind the table
 * lacks. PetAtlas hands the record to the drawing code, while PetProportions reads its ear and
 * muzzle styles to work out where ears and mouth go. Face, Legs and Key are computed from the
 * record's flags, pattern and fur on each read, so they follow any change to a table entry.
 */
using Engine.Rendering;
using PetHouse.Game.House.Pets;

namespace SceneData.Art;

/// <summary>How a kind's ears are shaped.</summary>
public enum EarStyle
{
    Pointy,
    /// <summary>
    /// Floppy, Big and Side ears stand wide and low on the head, at 0.78 of its radius out and 0.3
    /// up; the other styles use 0.6 and 0.62. On an adult (radius 0.44) that is about (0.34, 0.13)
    /// against (0.26, 0.27).
    /// </summary>
    Floppy,
    Long,
    Round,
    Big,
    Tall,
    Side,
    Small,
    Fin,
    None,
}

/// <summary>What sits in the middle of a kind's face.</summary>
public enum MuzzleStyle
{
    /// <summary>
    /// PetProportions.MouthAt has no case for this style, so it takes the default mouth place, 0.45
    /// of the head radius below the middle.
    /// </summary>
    Small,
    Snout,
    Bill,
    /// <summary>
    /// The one style that moves the mouth sideways: 0.38 of the head radius across and 0.5 down,
    /// about (0.17, -0.22) on an adult.
    /// </summary>
    Trunk,
    Long,
    Round,
}

/// <summary>The markings on a kind's fur.</summary>
public enum PatternStyle
{
    None,
    Belly,
    Spots,
    /// <summary>
    /// Key also reads this: a striped kind with near-white fur is known by its Dark colour. The
    /// zebra (red and green 0.98) gives Dark, while the cat (green 0.64) gives its fur.
    /// </summary>
    Stripes,
    Patches,
    Wool,
}

/// <summary>
/// The style sets no position: the tail bone stands at 0.85 of the body's half width whatever the
/// style.
/// </summary>
public enum TailStyle
{
    None,
    Thin,
    Puff,
    Tuft,
    Hair,
    Flat,
    Spiky,
    Curl,
    Bushy,
}

/// <summary>The features that tell a kind apart beyond shape and colour.</summary>
[Flags]
public enum PetFeatures
{
    /// <summary>
    /// Values are single bits so that a kind can combine them with |, as the sheep does with
    /// DarkFace and DarkLegs. A new feature needs the next free power of two, or it would switch on
    /// others.
    /// </summary>
    None = 0,
    Horn = 1,
    Antlers = 2,
    Horns = 4,
    Mane = 8,
    Wings = 16,
    Tusks = 32,
    Whiskers = 64,
    Cheeks = 128,
    EyePatches = 256,
    TearMarks = 512,
    DarkLegs = 1024,
    DarkFace = 2048,
}

/// <summary>
/// One kind's look: fur, the lighter belly and muzzle colour, the darker marking colour, ears,
/// muzzle, markings, tail and features. A child tells the kinds apart by these, never by a word.
/// </summary>
public sealed record PetLook(Color Fur, Color Light, Color Dark, EarStyle Ears, MuzzleStyle Muzzle, PatternStyle Pattern, TailStyle Tail, PetFeatures Features, Color Accent)
{
    /// <summary>
    /// Must stay above Looks: static fields are initialised in the order they are written, so the
    /// unicorn and unicat entries would otherwise copy this colour before it is set.
    /// </summary>
    private static readonly Color Horn = new(1f, 0.84f, 0.35f);

    /// <summary>
    /// The first three colours in an entry are Fur, Light and Dark, in that order, and the last one
    /// is Accent; they share a type, so the compiler won't notice a swap.
    /// </summary>
    private static readonly Dictionary<AnimalTypes, PetLook> Looks = new()
    {
        [AnimalTypes.cat] = new(new(1f, 0.64f, 0.28f), new(1f, 0.92f, 0.8f), new(0.86f, 0.42f, 0.14f), EarStyle.Pointy, MuzzleStyle.Small, PatternStyle.Stripes, TailStyle.Thin, PetFeatures.Whiskers, Palette.Rose),
        [AnimalTypes.puppy] = new(new(0.9f, 0.7f, 0.48f), new(1f, 0.93f, 0.82f), new(0.55f, 0.36f, 0.24f), EarStyle.Floppy, MuzzleStyle.Round, PatternStyle.Belly, TailStyle.Bushy, PetFeatures.None, Palette.Rose),
        [AnimalTypes.elephant] = new(new(0.66f, 0.72f, 0.84f), new(0.96f, 0.76f, 0.82f), new(0.5f, 0.55f, 0.68f), EarStyle.Big, MuzzleStyle.Trunk, PatternStyle.None, TailStyle.Tuft, PetFeatures.None, Palette.Rose),
        [AnimalTypes.horse] = new(new(0.68f, 0.42f, 0.24f), new(0.9f, 0.74f, 0.58f), new(0.32f, 0.2f, 0.14f), EarStyle.Tall, MuzzleStyle.Long, PatternStyle.None, TailStyle.Hair, PetFeatures.Mane, Palette.Rose),
        [AnimalTypes.bunny] = new(new(0.98f, 0.92f, 0.94f), new(1f, 0.72f, 0.8f), new(0.85f, 0.7f, 0.76f), EarStyle.Long, MuzzleStyle.Small, PatternStyle.None, TailStyle.Puff, PetFeatures.Whiskers, Palette.Rose),
        [AnimalTypes.hamster] = new(new(0.96f, 0.74f, 0.46f), new(1f, 0.95f, 0.86f), new(0.8f, 0.55f, 0.32f), EarStyle.Small, MuzzleStyle.Small, PatternStyle.Belly, TailStyle.None, PetFeatures.Cheeks, Palette.Rose),
        [AnimalTypes.panda] = new(new(0.98f, 0.98f, 0.97f), new(0.98f, 0.98f, 0.97f), new(0.24f, 0.24f, 0.28f), EarStyle.Round, MuzzleStyle.Round, PatternStyle.None, TailStyle.Puff, PetFeatures.EyePatches | PetFeatures.DarkLegs, Palette.Rose),
        [AnimalTypes.platypus] = new(new(0.45f, 0.5f, 0.42f), new(0.78f, 0.8f, 0.66f), new(0.34f, 0.38f, 0.46f), EarStyle.None, MuzzleStyle.Bill, PatternStyle.Belly, TailStyle.Flat, PetFeatures.None, Palette.Rose),
        [AnimalTypes.cheetah] = new(new(0.98f, 0.82f, 0.4f), new(1f, 0.95f, 0.82f), new(0.3f, 0.22f, 0.16f), EarStyle.Small, MuzzleStyle.Small, PatternStyle.Spots, TailStyle.Thin, PetFeatures.TearMarks | PetFeatures.Whiskers, Palette.Rose),
        [AnimalTypes.deer] = new(new(0.8f, 0.55f, 0.32f), new(1f, 0.95f, 0.88f), new(0.42f, 0.28f, 0.18f), EarStyle.Side, MuzzleStyle.Small, PatternStyle.Spots, TailStyle.Puff, PetFeatures.Antlers, Palette.Rose),
        [AnimalTypes.zebra] = new(new(0.98f, 0.98f, 0.98f), new(0.95f, 0.95f, 0.95f), new(0.2f, 0.2f, 0.24f), EarStyle.Tall, MuzzleStyle.Long, PatternStyle.Stripes, TailStyle.Hair, PetFeatures.Mane, Palette.Rose),
        [AnimalTypes.sheep] = new(new(0.99f, 0.94f, 0.8f), new(0.99f, 0.94f, 0.8f), new(0.38f, 0.33f, 0.34f), EarStyle.Side, MuzzleStyle.Small, PatternStyle.Wool, TailStyle.Puff, PetFeatures.DarkFace | PetFeatures.DarkLegs, Palette.Rose),
        [AnimalTypes.unicorn] = new(new(0.99f, 0.96f, 1f), new(1f, 0.84f, 0.92f), new(0.72f, 0.56f, 0.95f), EarStyle.Tall, MuzzleStyle.Long, PatternStyle.None, TailStyle.Hair, PetFeatures.Horn | PetFeatures.Mane, Horn),
        [AnimalTypes.dragon] = new(new(0.42f, 0.8f, 0.46f), new(1f, 0.9f, 0.5f), new(0.24f, 0.56f, 0.3f), EarStyle.Fin, MuzzleStyle.Snout, PatternStyle.Belly, TailStyle.Spiky, PetFeatures.Wings | PetFeatures.Horns, new(1f, 0.92f, 0.7f)),
        [AnimalTypes.bear] = new(new(0.6f, 0.4f, 0.25f), new(0.86f, 0.7f, 0.52f), new(0.38f, 0.24f, 0.14f), EarStyle.Round, MuzzleStyle.Round, PatternStyle.Belly, TailStyle.Puff, PetFeatures.None, Palette.Rose),
        [AnimalTypes.boar] = new(new(0.58f, 0.48f, 0.52f), new(0.94f, 0.66f, 0.66f), new(0.34f, 0.24f, 0.2f), EarStyle.Pointy, MuzzleStyle.Snout, PatternStyle.None, TailStyle.Curl, PetFeatures.Tusks | PetFeatures.Mane, Palette.Cream),
        [AnimalTypes.cow] = new(new(0.99f, 0.99f, 0.98f), new(0.98f, 0.74f, 0.76f), new(0.26f, 0.24f, 0.26f), EarStyle.Side, MuzzleStyle.Snout, PatternStyle.Patches, TailStyle.Tuft, PetFeatures.Horns, new(0.96f, 0.92f, 0.8f)),
        [AnimalTypes.unicat] = new(new(0.98f, 0.62f, 0.84f), new(1f, 0.88f, 0.95f), new(0.78f, 0.36f, 0.7f), EarStyle.Pointy, MuzzleStyle.Small, PatternStyle.Stripes, TailStyle.Thin, PetFeatures.Horn | PetFeatures.Whiskers, Horn),
        [AnimalTypes.polarBear] = new(new(0.84f, 0.92f, 1f), new(0.96f, 0.98f, 1f), new(0.3f, 0.32f, 0.4f), EarStyle.Round, MuzzleStyle.Round, PatternStyle.None, TailStyle.Puff, PetFeatures.None, Palette.Rose),
    };

    /// <summary>The kind's look; an unknown kind gets a plain grey one.</summary>
    public static PetLook Of(AnimalTypes kind) =>
        Looks.TryGetValue(kind, out PetLook? look) ? look : new PetLook(Palette.Stone, Palette.White, Palette.Charcoal, EarStyle.Round, MuzzleStyle.Small, PatternStyle.None, TailStyle.None, PetFeatures.None, Palette.Rose);

    /// <summary>The fur of the face: most kinds' fur, the sheep's dark face.</summary>
    public Color Face => Features.HasFlag(PetFeatures.DarkFace) ? Dark : Fur;

    /// <summary>
    /// The panda, for example, has near-white fur (0.98) but legs in its Dark (0.24), because its
    /// features include DarkLegs.
    /// </summary>
    public Color Legs => Features.HasFlag(PetFeatures.DarkLegs) ? Dark : Fur;

    /// <summary>The colour of the kind at a glance (its egg's tint, its card in the shop).</summary>
    public Color Key => Pattern == PatternStyle.Stripes && Fur.R > 0.95f && Fur.G > 0.95f ? Dark : Fur;
}
