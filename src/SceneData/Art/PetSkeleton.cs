using System.Reflection;
using System.Text;
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace SceneData.Art;

/// <summary>
/// The placeholder skeleton that the pets, eggs and newborns share: a body and a head, one skin per
/// kind in the kind's colour, and every animation the pet, egg and newborn code plays.
/// </summary>
public static class PetSkeleton
{
    public const string Name = "pet";
    public const string RootBone = "root";
    public const string BodyBone = "body";
    public const string HeadBone = "head";
    public const string BodySlot = "body";
    public const string HeadSlot = "head";

    /// <summary>The egg shell's crack, empty until the first tap; its attachments "crack1".. grow with the taps.</summary>
    public const string CrackSlot = "crack";
    public const int CrackStages = 3;
    public const string StepEvent = "step";
    public const string BiteEvent = "bite";
    public const string CrackEvent = "crack";

    private const int PagePixels = 128;
    private const float BodySize = 1.2f;
    private const float HeadSize = 0.8f;

    /// <summary>The egg's and newborn's animations: name, seconds, whether the code loops it.</summary>
    public static readonly (string Name, float Seconds)[] BabyAnimations =
    [
        ("idle", 1.2f), ("hatch", 1f), ("awake", 1.5f), ("eat", 1f), ("eat_end", 0.8f), ("sleep", 2f), ("sleep_end", 0.8f),
    ];

    /// <summary>The adult's animation names, one per reference of the animation list.</summary>
    public static IReadOnlyList<string> AdultAnimations { get; } = typeof(AnimalAnimationsList)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(AnimationReferenceAsset) && f.Name.EndsWith("Ref", StringComparison.Ordinal))
        .Select(f => AnimationNameOf(f.Name[..^3]))
        .ToArray();

    /// <summary>The animation name the list's reference <paramref name="role"/> (e.g. "WalkLeft") points at: "walk_left".</summary>
    public static string AnimationNameOf(string role)
    {
        var name = new StringBuilder();
        foreach (char c in role)
        {
            if (char.IsUpper(c) && name.Length > 0)
            {
                name.Append('_');
            }

            name.Append(char.ToLowerInvariant(c));
        }

        return name.ToString();
    }

    public static SkeletonDataAsset CreateAsset() => SkeletonDataAsset.FromData(Build());

    public static SkeletonData Build()
    {
        var b = new SkeletonBuilder(Name)
            .DefaultMix(0.1f)
            .Bone(RootBone)
            .Bone(BodyBone, RootBone, 0f, 0.6f)
            .Bone(HeadBone, BodyBone, 0f, 0.7f)
            .Slot(BodySlot, BodyBone, BodySlot)
            .Slot(HeadSlot, HeadBone, HeadSlot)
            .Slot(CrackSlot, BodyBone)
            .Event(StepEvent)
            .Event(BiteEvent)
            .Event(CrackEvent);

        foreach (AnimalTypes kind in KindColours.Kinds)
        {
            string skin = kind.ToString();
            Sprite art = PlaceholderArt.Create(skin, KindColours.Of(kind), PagePixels, PagePixels, PlaceholderShape.Circle);
            var material = new Material("Skelo/Skeleton", skin) { MainTexture = art.Texture };
            b.Page(skin, PagePixels, PagePixels, material)
                .Region(skin, 0, 0, PagePixels, PagePixels)
                .RegionAttachment(skin, BodySlot, BodySlot, BodySize, BodySize, skin)
                .RegionAttachment(skin, HeadSlot, HeadSlot, HeadSize, HeadSize, skin);
            for (int stage = 1; stage <= CrackStages; stage++)
            {
                float size = BodySize * 0.2f * stage;
                b.RegionAttachment(skin, CrackSlot, CrackSlot + stage.ToString(System.Globalization.CultureInfo.InvariantCulture), size, size * 0.5f, skin);
            }
        }

        foreach ((string name, float seconds) in BabyAnimations)
        {
            b.Animation(name, seconds, keys => BabyKeys(keys, name, seconds));
        }

        foreach (string name in AdultAnimations)
        {
            // An adult's "idle" is the egg's "idle" too; the egg's keys stand for both.
            if (BabyAnimations.Any(a => a.Name == name))
            {
                continue;
            }

            float seconds = AdultSeconds(name);
            b.Animation(name, seconds, keys => AdultKeys(keys, name, seconds));
        }

        return b.Build();
    }

    private static float AdultSeconds(string name) => name switch
    {
        _ when name.StartsWith("walk", StringComparison.Ordinal) || name.StartsWith("run", StringComparison.Ordinal) => 0.8f,
        "galop_run" => 0.6f,
        "lay" or "eyes_close" => 2f,
        "chew" or "eat" => 1f,
        "eat_start" or "eat_end" => 0.5f,
        _ => 1.2f,
    };

    private static void BabyKeys(AnimationBuilder keys, string name, float seconds)
    {
        switch (name)
        {
            case "hatch":
                keys.Rotate(BodyBone, (0f, 0f), (seconds * 0.25f, 12f), (seconds * 0.5f, -12f), (seconds, 0f));
                keys.Event(seconds * 0.5f, CrackEvent);
                break;
            case "eat":
                keys.Scale(HeadBone, (0f, 1f, 1f), (seconds * 0.5f, 1.1f, 0.9f), (seconds, 1f, 1f));
                keys.Event(seconds * 0.5f, BiteEvent);
                break;
            case "sleep":
                keys.Scale(BodyBone, (0f, 1f, 1f), (seconds * 0.5f, 1.05f, 0.95f), (seconds, 1f, 1f));
                break;
            default:
                keys.Translate(BodyBone, (0f, 0f, 0f), (seconds * 0.5f, 0f, 0.05f), (seconds, 0f, 0f));
                break;
        }
    }

    private static void AdultKeys(AnimationBuilder keys, string name, float seconds)
    {
        if (name.StartsWith("walk", StringComparison.Ordinal) || name.Contains("run", StringComparison.Ordinal))
        {
            // Translation keys add to the bone's setup place: a small hop, not a lift off the floor.
            keys.Translate(BodyBone, (0f, 0f, 0f), (seconds * 0.25f, 0f, 0.1f), (seconds * 0.5f, 0f, 0f), (seconds * 0.75f, 0f, 0.1f), (seconds, 0f, 0f));
            keys.Event(seconds * 0.25f, StepEvent);
            keys.Event(seconds * 0.75f, StepEvent);
            return;
        }

        if (name is "chew" or "eat")
        {
            keys.Scale(HeadBone, (0f, 1f, 1f), (seconds * 0.5f, 1.1f, 0.9f), (seconds, 1f, 1f));
            keys.Event(seconds * 0.5f, BiteEvent);
            return;
        }

        float tilt = name.EndsWith("_left", StringComparison.Ordinal) ? 10f : name.EndsWith("_right", StringComparison.Ordinal) ? -10f : 5f;
        keys.Rotate(HeadBone, (0f, 0f), (seconds * 0.5f, tilt), (seconds, 0f));
    }
}
