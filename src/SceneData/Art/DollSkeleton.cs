using System.Globalization;
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Game.Dressup;
using PetHouse.Game.Infrastructure.Config;

namespace SceneData.Art;

/// <summary>
/// The skeleton of the dress-up doll. One slot for every slot the dress table names;
/// a category's first slot (both first slots of shoes and wings) is where its cloth shows, the
/// others hold clear pictures. Hair is a slot of its own in each skin: "wumbi" and "01" to "36".
/// The human form stands on legs, the mermaid form on the tail it wears.
/// </summary>
public static class DollSkeleton
{
    public const string RootBone = "root";

    /// <summary>The bone the item effects follow.</summary>
    public const string EffectBone = "all";
    public const string BodyBone = "body";
    public const string HeadBone = "head";
    public const string HairSlot = "hair";
    public const string SkinSlot = "skin";
    public const string FaceSlot = "face";
    public const string LegsSlot = "legs";
    public const int HairSkins = 36;

    public static readonly string[] Animations =
        ["aniIdle", "aniWait", "aniClick", "aniSmile", "aniNod", "aniFunnyface002", "aniFunnyface005", "aniHair", "aniLookup", "aniSalute", "aniWow", "aniShow01", "aniShow02"];

    private const float FaceSize = 0.56f;
    private static readonly (float W, float H) SkinSize = (0.46f, 0.7f);
    private static readonly (float W, float H) LegsSize = (0.34f, 0.62f);
    private static readonly (float W, float H) HairSize = (0.66f, 0.42f);

    /// <summary>Where a category's showing slot sits: bone, centre and size in world units.</summary>
    private static readonly Dictionary<string, (string Bone, float X, float Y, float W, float H)> Shown = new(StringComparer.Ordinal)
    {
        ["wingl"] = (BodyBone, -0.38f, 0.15f, 0.45f, 0.6f),
        ["wingr"] = (BodyBone, 0.38f, 0.15f, 0.45f, 0.6f),
        ["tail1"] = (BodyBone, 0f, -0.55f, 0.6f, 0.75f),
        ["shoesl"] = (BodyBone, -0.13f, -0.86f, 0.2f, 0.14f),
        ["shoesr"] = (BodyBone, 0.13f, -0.86f, 0.2f, 0.14f),
        ["dress1"] = (BodyBone, 0f, -0.12f, 0.72f, 0.78f),
        ["mbody"] = (BodyBone, 0f, 0.12f, 0.56f, 0.42f),
        ["waist"] = (BodyBone, 0f, -0.14f, 0.62f, 0.14f),
        ["neck"] = (BodyBone, 0f, 0.34f, 0.3f, 0.12f),
        ["mask"] = (HeadBone, 0f, 0.02f, 0.46f, 0.18f),
        ["hat"] = (HeadBone, 0f, 0.4f, 0.52f, 0.34f),
    };

    /// <summary>The slots in drawing order, back to front: every slot of the dress table plus the body's own.</summary>
    public static IReadOnlyList<string> SlotOrder { get; } = BuildOrder();

    /// <summary>The slot of each category where its cloth shows (the left one of a pair).</summary>
    public static string ShowingSlot(string category) => category switch
    {
        "p001_dress" => "dress1",
        "p001_tail" => "tail1",
        "p001_top" => "mbody",
        "p001_shoes" => "shoesl",
        "p001_wing" => "wingl",
        "p001_hair" => HairSlot,
        _ => category["p001_".Length..],
    };

    public static bool IsShown(string slot) => Shown.ContainsKey(slot);

    /// <summary>The size in doll units a shown slot's cloth is drawn at.</summary>
    public static (float W, float H) SizeOf(string slot) => Shown.TryGetValue(slot, out var at) ? (at.W, at.H) : (0.3f, 0.3f);

    public static SkeletonData Build(string model)
    {
        bool human = model == ModelBase.kModelWumbi;
        var b = new SkeletonBuilder(model)
            .DefaultMix(0.1f)
            .Bone(RootBone)
            .Bone(EffectBone, RootBone)
            .Bone(BodyBone, RootBone, 0f, 0.92f)
            .Bone(HeadBone, BodyBone, 0f, 0.62f);
        foreach (string slot in SlotOrder)
        {
            if (slot == LegsSlot && !human)
            {
                continue;
            }

            string bone = slot is HairSlot or FaceSlot or "mask" or "hat" or "hath" ? HeadBone : BodyBone;
            b.Slot(slot, bone, slot == HairSlot ? HairSlot : slot);
        }

        // Swapped cloths keep the size of a slot whose picture is wider than 16 pixels.
        Page(b, DollColours.Plain("clear", new Color32(255, 255, 255, 0), 32, 32, outline: false));
        Page(b, DollArt.Picture("skinTone", SkinSlot, DollColours.Skin.ToColor(), SkinSize.W, SkinSize.H));
        Page(b, DollArt.Picture("legsTone", LegsSlot, DollColours.Skin.ToColor(), LegsSize.W, LegsSize.H));
        Page(b, DollArt.Face("faceTone", DollColours.Skin.ToColor(), FaceSize));
        foreach (string slot in SlotOrder)
        {
            if (slot == HairSlot || (slot == LegsSlot && !human))
            {
                continue;
            }

            (string _, float x, float y, float w, float h) = slot switch
            {
                SkinSlot => (BodyBone, 0f, 0.05f, SkinSize.W, SkinSize.H),
                FaceSlot => (HeadBone, 0f, 0f, FaceSize, FaceSize),
                LegsSlot => (BodyBone, 0f, -0.6f, LegsSize.W, LegsSize.H),
                _ when Shown.TryGetValue(slot, out var at) => at,
                _ => (BodyBone, 0f, 0f, 0.3f, 0.3f),
            };
            string region = slot switch
            {
                SkinSlot => "skinTone",
                LegsSlot => "legsTone",
                FaceSlot => "faceTone",
                _ => "clear",
            };
            b.RegionAttachment("default", slot, slot, w, h, region, x, y);
        }

        for (int skin = 0; skin <= HairSkins; skin++)
        {
            string name = HairSkin(skin);
            Page(b, DollArt.HairPicture("hair" + name, DollColours.Hair(skin).ToColor(), HairSize.W, HairSize.H));
            b.RegionAttachment(name, HairSlot, HairSlot, HairSize.W, HairSize.H, "hair" + name, 0f, 0.16f);
        }

        foreach (string name in Animations)
        {
            float seconds = name == "aniIdle" ? 1.6f : 1.2f;
            b.Animation(name, seconds, keys => Keys(keys, name, seconds));
        }

        return b.Build();
    }

    /// <summary>The skin of hair cloth <paramref name="cloth"/>: two digits, or "wumbi" for none.</summary>
    public static string HairSkin(int cloth) => cloth > 0 ? cloth.ToString("00", CultureInfo.InvariantCulture) : Model.FormFamily(ModelBase.kModelWumbi);

    // A page holding one picture, named after it.
    private static void Page(SkeletonBuilder b, Texture2D texture)
    {
        var material = new Material("Skelo/Skeleton", texture.Name) { MainTexture = texture };
        b.Page(texture.Name, texture.Width, texture.Height, material).Region(texture.Name, 0, 0, texture.Width, texture.Height);
    }

    private static List<string> BuildOrder()
    {
        string[] Of(string category) => (DressConfig.Tem(category)?.slotNames ?? string.Empty).Split('#', StringSplitOptions.RemoveEmptyEntries);
        var order = new List<string>();
        order.AddRange(Of("p001_wing"));
        order.AddRange(Of("p001_tail"));
        order.Add(LegsSlot);
        order.AddRange(Of("p001_shoes"));
        order.Add(SkinSlot);
        order.AddRange(Of("p001_top"));
        order.AddRange(Of("p001_dress"));
        order.AddRange(Of("p001_waist"));
        order.AddRange(Of("p001_neck"));
        order.Add(FaceSlot);
        order.Add(HairSlot);
        order.AddRange(Of("p001_mask"));
        order.AddRange(Of("p001_hat"));
        return order;
    }

    private static void Keys(AnimationBuilder keys, string name, float seconds)
    {
        switch (name)
        {
            case "aniIdle":
                keys.Scale(BodyBone, (0f, 1f, 1f), (seconds * 0.5f, 1.02f, 0.98f), (seconds, 1f, 1f));
                break;
            case "aniNod" or "aniSalute" or "aniLookup":
                keys.Rotate(HeadBone, (0f, 0f), (seconds * 0.5f, name == "aniLookup" ? 12f : -10f), (seconds, 0f));
                break;
            case "aniWow" or "aniClick":
                keys.Translate(BodyBone, (0f, 0f, 0f), (seconds * 0.4f, 0f, 0.15f), (seconds, 0f, 0f));
                break;
            default:
                keys.Rotate(BodyBone, (0f, 0f), (seconds * 0.33f, 6f), (seconds * 0.66f, -6f), (seconds, 0f));
                break;
        }
    }
}
