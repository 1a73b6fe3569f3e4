/*
 * Keeps a fixed table from pet kind to colour and a list of the kinds themselves. The two come
 * from different sources: Kinds is read once from the enumeration, leaving out None, while the
 * colours are written by hand, so a kind new to the enumeration turns up in Kinds with no entry in
 * the table, and Of answers grey for it.
 */
using Engine.Rendering;
using PetHouse.Game.House.Pets;

namespace SceneData.Art;

/// <summary>One colour per pet kind, far enough apart that a parent tells the kinds apart at a glance.</summary>
public static class KindColours
{
    /// <summary>
    /// The indexer form lets a repeated kind overwrite the earlier entry without an error.
    /// </summary>
    private static readonly Dictionary<AnimalTypes, Color> Colours = new()
    {
        [AnimalTypes.bunny] = new Color(0.98f, 0.80f, 0.86f),
        [AnimalTypes.cat] = new Color(1.00f, 0.62f, 0.20f),
        [AnimalTypes.cheetah] = new Color(0.93f, 0.80f, 0.30f),
        [AnimalTypes.cow] = new Color(0.95f, 0.95f, 0.95f),
        [AnimalTypes.deer] = new Color(0.65f, 0.45f, 0.25f),
        [AnimalTypes.dragon] = new Color(0.30f, 0.75f, 0.35f),
        [AnimalTypes.elephant] = new Color(0.60f, 0.65f, 0.75f),
        [AnimalTypes.hamster] = new Color(0.90f, 0.70f, 0.50f),
        [AnimalTypes.horse] = new Color(0.55f, 0.30f, 0.15f),
        [AnimalTypes.panda] = new Color(0.25f, 0.25f, 0.25f),
        [AnimalTypes.platypus] = new Color(0.35f, 0.55f, 0.60f),
        [AnimalTypes.puppy] = new Color(0.85f, 0.60f, 0.40f),
        [AnimalTypes.sheep] = new Color(0.92f, 0.90f, 0.80f),
        [AnimalTypes.unicorn] = new Color(0.80f, 0.60f, 0.95f),
        [AnimalTypes.zebra] = new Color(0.70f, 0.70f, 0.70f),
        [AnimalTypes.bear] = new Color(0.45f, 0.28f, 0.18f),
        [AnimalTypes.boar] = new Color(0.60f, 0.40f, 0.40f),
        [AnimalTypes.unicat] = new Color(0.95f, 0.45f, 0.75f),
        [AnimalTypes.polarBear] = new Color(0.80f, 0.92f, 1.00f),
    };

    /// <summary>The nineteen kinds a pet can be, in the enumeration's order.</summary>
    public static IReadOnlyList<AnimalTypes> Kinds { get; } =
        Enum.GetValues<AnimalTypes>().Where(k => k != AnimalTypes.None).ToArray();

    /// <summary>
    /// None has no entry either, so it too gets grey rather than an exception.
    /// </summary>
    public static Color Of(AnimalTypes kind) => Colours.TryGetValue(kind, out Color c) ? c : Color.Gray;
}
