/*
 * Registers a painter under the resource path of each dress-up picture, so that loading the path
 * gives art drawn from shapes and colours. Register goes through the item table for the cloths
 * worn on the doll, then the item rows, the category rows and the menu's frames and buttons. The
 * worn cloth and its icon both ask DollColours by category and number, which keeps them matched.
 * DressMenuTemplate loads close02 from here, so Register has to run before that template is built.
 */
using Engine.Rendering;
using Engine.Resources;
using PetHouse.Game.Dressup;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure.Config;
using SceneData.Art;

namespace SceneData.Dressup;

/// <summary>
/// The dress-up pictures by path: each cloth on the slot where it shows, the forms' own looks, a
/// clear empty picture for every slot, the item and category icons and the menu's frames and buttons.
/// A cloth, its icon and its dragged copy share one colour, so the child sees what goes on.
/// </summary>
public static class DressContent
{
    public const string UiFolder = "P001/UI";
    public const int IconPixels = 72;

    /// <summary>
    /// Each name is both the file name and the case looked up in Register's switch. A name without
    /// its own case, here reset and reset_zh, gets the Again icon on the sky colour.
    /// </summary>
    public static readonly string[] ButtonIcons = ["cancel", "camara", "reset", "reset_zh"];

    public static readonly string[] Frames = ["a001a", "b002a"];

    public const int MenuButtonPixels = 80;

    /// <summary>The menu's close button by what a tap does: close it, slide it aside, bring it back.</summary>
    public static readonly (string Name, Icon Icon)[] MenuButtons =
        [("close02", Icon.Close), ("down", Icon.Forward), ("up", Icon.Forward), ("open", Icon.Back)];

    private static readonly Color MenuButtonColour = new(0.93f, 0.55f, 0.78f);

    private static readonly Color32 Clear = new(255, 255, 255, 0);

    /// <summary>Each form's own look: category, the colour of its slots.</summary>
    private static readonly (string Model, string Category, Color32 Colour)[] OwnLooks =
    [
        (ModelBase.kModelWumbi, ModelBase.kWumbiDress, new Color32(236, 236, 250, 255)),
        (ModelBase.kModelWumbi, ModelBase.kWumbiShoes, new Color32(200, 170, 150, 255)),
        (ModelBase.kModelWumbiM, ModelBase.kWumbiTop, new Color32(200, 235, 240, 255)),
        (ModelBase.kModelWumbiM, ModelBase.kWumbiTail, new Color32(150, 210, 200, 255)),
    ];

    public static void Register()
    {
        foreach ((string category, int[] cloths) in ScrollItemsConfig.Categories)
        {
            // The item table names a category without this prefix, while DressConfig, DollColours
            // and OwnLooks are matched by the full key.
            string key = "p001_" + category;
            string[] slots = SlotsOf(key);
            bool multi = slots.Length > 1;
            foreach (string slot in slots)
            {
                // Comes before the IsShown test, so a slot that is not shown still has its
                // cloth000 picture to load.
                string empty = Model.SlotFolder(key, slot, multi) + "/cloth000_" + slot;
                PackedResources.Register(empty, () => DollColours.Plain("cloth000_" + slot, Clear, 16, 16));
                if (!DollSkeleton.IsShown(slot))
                {
                    continue;
                }

                // Only the length of the cloth list counts: three entries register cloths 1, 2 and
                // 3, whatever the entries hold.
                for (int n = 1; n <= cloths.Length; n++)
                {
                    // A for loop has one n for all its lambdas; without this copy, a painter run
                    // after the loop would take cloths.Length + 1 as its cloth.
                    int cloth = n;
                    string path = Model.SlotFilePath(ModelBase.kModelWumbi, key, slot, cloth, multi);
                    PackedResources.Register(path, () => Cloth(Name(path), slot, DollColours.Cloth(key, cloth)));
                }

                foreach ((string model, string own, Color32 colour) in OwnLooks)
                {
                    if (own == key)
                    {
                        string path = Model.SlotFilePath(model, key, slot, 0, multi);
                        PackedResources.Register(path, () => Cloth(Name(path), slot, colour));
                    }
                }
            }
        }

        foreach (ScrollItemsConfig row in ScrollItemsConfig.Dic().Values)
        {
            string path = row.iconPath + "/" + row.IconName;
            // The last folder of the icon path names the category: a path ending in /dress gives
            // p001_dress. With no slash, LastIndexOf returns -1 and the whole path is used.
            string category = "p001_" + row.iconPath[(row.iconPath.LastIndexOf('/') + 1)..];
            // A row with no cloth number above zero has no cloth colour to ask for, so it gets the
            // pale tone that OwnLooks gives Wumbi's dress.
            Color32 colour = row.ClothNumber > 0 ? DollColours.Cloth(category, row.ClothNumber) : new Color32(236, 236, 250, 255);
            PackedResources.Register(path, () => DollArt.Icon(row.IconName, category, colour.ToColor(), IconPixels));
        }

        foreach (ScrollCategoryConfig row in ScrollCategoryConfig.Dic().Values)
        {
            if (row.IconName.Length == 0 || !row.iconPath.StartsWith("Sprites/", StringComparison.Ordinal))
            {
                continue;
            }

            Color32 colour = CategoryColour(row.key);
            string icon = row.IconName;
            string category = row.key;
            PackedResources.Register(row.iconPath + "/" + icon, () => DollArt.Icon(icon, category, colour.ToColor(), IconPixels));
            PackedResources.Register(row.iconPath + "/" + icon + "_s", () => DollArt.Icon(icon + "_s", category, Brighter(colour).ToColor(), IconPixels));
        }

        foreach (string frame in Frames)
        {
            string name = frame;
            PackedResources.Register(UiFolder + "/" + name, () => Frame(name, Palette.Cream, Palette.Rose));
            PackedResources.Register(UiFolder + "/" + name + "_l", () => Frame(name + "_l", Palette.Lemon, Palette.Gold));
        }

        foreach ((string name, Icon icon) in MenuButtons)
        {
            PackedResources.Register(UiFolder + "/" + name, () => ArtCache.Texture("dress-menu-" + name, MenuButtonPixels, MenuButtonPixels, p =>
            {
                Icons.Face(p, MenuButtonColour, MenuButtonPixels, MenuButtonPixels);
                Icons.Draw(p, icon, MenuButtonPixels / 2f, MenuButtonPixels / 2f, MenuButtonPixels * 0.55f, coloured: false);
            }));
        }

        foreach (string button in ButtonIcons)
        {
            string name = button;
            (Icon icon, Color colour) = name switch
            {
                "cancel" => (Icon.Close, Palette.Rose),
                "camara" => (Icon.Video, Palette.Lilac),
                _ => (Icon.Again, Palette.Sky),
            };
            PackedResources.Register(UiFolder + "/" + name, () => ArtCache.Paint(name, 64, 64, p =>
            {
                Icons.Face(p, colour, 64, 64);
                Icons.Draw(p, icon, 32f, 30f, 38f, coloured: false);
            }));
        }
    }

    // A cloth as the doll wears it, at the size its slot shows it.
    private static Texture2D Cloth(string name, string slot, Color32 colour)
    {
        (float w, float h) = DollSkeleton.SizeOf(slot);
        return DollArt.Picture(name, slot, colour.ToColor(), w, h);
    }

    // A menu cell's frame: a soft rounded tile with a rim.
    private static Texture2D Frame(string name, Color face, Color rim) => ArtCache.Paint(name, 96, 96, p =>
    {
        p.Line = 3f;
        p.Shading = 0f;
        // A darker copy 3 pixels off gives depth, then come the rim and a face 12 pixels smaller,
        // which leaves 6 of rim on each side. The corner radius drops by the same 6, from 22 to
        // 16, so the rim stays even round the corners.
        p.Box(48f, 50f, 90f, 88f, 22f, Palette.Shade(rim, 0.85f), false, false);
        p.Box(48f, 47f, 90f, 88f, 22f, rim);
        p.Box(48f, 47f, 78f, 76f, 16f, face, false, false);
        p.Gleam(34f, 20f, 18f, 5f);
    });

    /// <summary>The category's colour in the category bar: the colour of its first cloth.</summary>
    public static Color32 CategoryColour(string category) => DollColours.Cloth(category, 1);

    /// <summary>
    /// A category missing from DressConfig, or one without slot names, gives an empty array, and
    /// Register then adds no cloth pictures for it. Empty parts are dropped, so a#b and a##b both
    /// give two slots.
    /// </summary>
    private static string[] SlotsOf(string category) =>
        (DressConfig.Tem(category)?.slotNames ?? string.Empty).Split('#', StringSplitOptions.RemoveEmptyEntries);

    private static string Name(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The sum is an int and is capped before the cast: 236 + 25 = 261 becomes 255, where an
    /// unchecked cast would wrap to 5. The result is opaque whatever alpha came in.
    /// </summary>
    private static Color32 Brighter(Color32 c) =>
        new((byte)Math.Min(255, c.R + 25), (byte)Math.Min(255, c.G + 25), (byte)Math.Min(255, c.B + 25), 255);
}
