using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Hints;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using SceneData.Art;
using Button = Engine.UI.Button;

namespace SceneData.House.Toys;

/// <summary>
/// The breeding machine: its template (the house copies it in once the machine is unpacked), the
/// recipe table, the pictures its hint bubble shows, and the scheme window that lists every recipe.
/// </summary>
public static partial class HouseMachine
{
    public const string RecipesName = "MatchingScheme";
    public const string SchemeName = "MachineScheme";
    public const string SchemeCloseName = "MachineSchemeClose";

    /// <summary>The recipes in priority order: two parents and the kind they make.</summary>
    public static readonly (AnimalTypes Parent1, AnimalTypes Parent2, AnimalTypes Result)[] Recipes =
    [
        (AnimalTypes.cat, AnimalTypes.puppy, AnimalTypes.hamster),
        (AnimalTypes.cat, AnimalTypes.cow, AnimalTypes.cheetah),
        (AnimalTypes.puppy, AnimalTypes.cow, AnimalTypes.platypus),
        (AnimalTypes.cat, AnimalTypes.unicorn, AnimalTypes.unicat),
        (AnimalTypes.horse, AnimalTypes.elephant, AnimalTypes.dragon),
    ];

    private const float SchemeSkeletonScale = 0.5f;
    private const float SchemeRowHeight = 110f;

    /// <summary>A grown pet of the kind, as the hint bubble draws it.</summary>
    public static Sprite KindPicture(AnimalTypes kind) =>
        PetArt.Picture(kind, PetForm.Adult, 128);

    /// <summary>An egg of the kind: what the hint bubble draws for a parent the house does not have yet.</summary>
    public static Sprite EggPicture(AnimalTypes kind) =>
        PetArt.Picture(kind, PetForm.Egg, 76);

    public static void Build(World world, SceneObject parent)
    {
        world.prefabMatchingMachine = HouseTemplates.Load(MachineTemplate);
        BuildRecipes();
    }

    /// <summary>The recipe table the machine reads.</summary>
    private static void BuildRecipes()
    {
        var holder = new SceneObject(RecipesName);
        holder.SetActive(false);
        MatchingScheme scheme = holder.AddComponent<MatchingScheme>();
        scheme.combinations = Recipes
            .Select(r => new AnimalCombination { name = r.Result.ToString(), type1 = r.Parent1, type2 = r.Parent2, resultType = r.Result })
            .ToArray();
        holder.SetActive(true);
    }

    /// <summary>One hint row per recipe, in the same order.</summary>
    public static HintData[] HintRows() => Recipes
        .Select(r => new HintData
        {
            type1 = r.Parent1,
            type2 = r.Parent2,
            result = r.Result,
            animal1Visual = KindPicture(r.Parent1),
            animal2Visual = KindPicture(r.Parent2),
            animal1EggVisual = EggPicture(r.Parent1),
            animal2EggVisual = EggPicture(r.Parent2),
            resultVisual = EggPicture(r.Result),
        })
        .ToArray();

    /// <summary>The scheme window over the house: one row per recipe and a close button; it starts hidden.</summary>
    public static void BuildScheme(SceneObject canvasRoot)
    {
        RectTransform window = Ui.Filling(SchemeName, canvasRoot);
        Ui.Picture(window, HouseTuning.ShopBack);
        PopupMatchingScheme popup = window.SceneObject.AddComponent<PopupMatchingScheme>();
        Ui.Label(Ui.Rect("Title", window.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 70f)), "Breeding", 48, Color.White);

        SkeletonDataAsset pets = PetSkeleton.CreateAsset();
        var items = new List<DisplayMatchingSchemeListItem>();
        float top = (Recipes.Length - 1) * SchemeRowHeight / 2f - 30f;
        for (int i = 0; i < Recipes.Length; i++)
        {
            (AnimalTypes parent1, AnimalTypes parent2, AnimalTypes result) = Recipes[i];
            SceneObject row = Ui.Centred("Recipe" + i, window.SceneObject, new Vector2(0f, top - i * SchemeRowHeight), new Vector2(560f, SchemeRowHeight)).SceneObject;
            DisplayMatchingSchemeListItem item = row.AddComponent<DisplayMatchingSchemeListItem>();
            item.type1 = parent1;
            item.type2 = parent2;
            item.result = result;
            item.skeloObject1 = SchemePet(row, parent1, -200f, pets);
            item.skeloObject2 = SchemePet(row, parent2, 0f, pets);
            item.skeloResult = SchemePet(row, result, 200f, pets);
            Ui.Label(Ui.Centred("Plus", row, new Vector2(-100f, 0f), new Vector2(60f, 60f)), "+", 48, Color.White);
            Ui.Label(Ui.Centred("Makes", row, new Vector2(100f, 0f), new Vector2(60f, 60f)), "=", 48, Color.White);
            items.Add(item);
        }

        popup.items = [.. items];
        Button close = Ui.IconButton(SchemeCloseName, window.SceneObject, new Vector2(1f, 1f), new Vector2(-70f, -60f), new Vector2(100f, 80f), HouseTuning.Button, Icon.Close, () => { });
        UIButtonClosePopupOnClick closer = close.SceneObject.AddComponent<UIButtonClosePopupOnClick>();
        closer.popup = popup;
        close.OnClick.AddPersistentListener(closer, nameof(UIButtonClosePopupOnClick.Close));
    }

    // A pet of the recipe drawn by the pets' own skeleton; the window takes its skin and tint when it opens.
    private static SkeletonGraphic SchemePet(SceneObject row, AnimalTypes kind, float x, SkeletonDataAsset pets)
    {
        RectTransform rect = Ui.Centred(kind.ToString(), row, new Vector2(x, -SchemeRowHeight * 0.4f), new Vector2(80f, 90f));
        rect.LocalScale = new Vector3(SchemeSkeletonScale);
        SkeletonGraphic image = rect.SceneObject.AddComponent<SkeletonGraphic>();
        image.SkeletonDataAsset = pets;
        image.InitialSkinName = kind.ToString();
        image.RaycastTarget = false;
        return image;
    }
}
