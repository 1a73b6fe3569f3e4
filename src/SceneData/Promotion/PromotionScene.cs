using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using SceneData.Art;

namespace SceneData.Promotion;

/// <summary>
/// The promotion surfaces on a sky: the more-games button that opens the more-games page, and a
/// button showing one of the promotion partner's mini-games. No game entry opens it; the host's
/// --scene option does.
/// </summary>
public static class PromotionScene
{
    public const string Name = "Promotion";
    public const string PartnerButtonName = "PromotionGameButton";

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneNames.Define();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Palette.Sky;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.CullingMask = ~(1 << SceneNames.UiLayerIndex);
        cameraObject.AddComponent<AudioListener>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("PromotionItems").AddComponent<PromotionItemManager>();

        // The page's canvas comes first: dialogs it opens (the parental gate) go on it, above the page.
        PromoteUIScript page = SceneObject.Instantiate(MoreGamesTemplates.Page().SceneObject).GetComponent<PromoteUIScript>()!;
        Canvas canvas = Ui.ScreenCanvas("UiRoot");
        Ui.Drawn(Ui.Rect("Cloud", canvas.SceneObject, new Vector2(0.25f, 0.75f), Vector2.Zero, new Vector2(300f, 150f)), Props.Cloud(300, 150)).RaycastTarget = false;
        Ui.Drawn(Ui.Rect("Cloud2", canvas.SceneObject, new Vector2(0.7f, 0.55f), Vector2.Zero, new Vector2(240f, 120f)), Props.Cloud(240, 120)).RaycastTarget = false;
        PartnerButton(canvas.SceneObject);

        SceneObject starter = new("PromotionStarter");
        starter.AddComponent<PromotionSceneStarter>().page = page;
    }

    private static void PartnerButton(SceneObject parent)
    {
        RectTransform rect = Ui.Rect(PartnerButtonName, parent, new Vector2(1f, 1f), new Vector2(-120f, -130f), new Vector2(180f, 210f));
        PromotionArt.Plate(rect, Palette.Cream).RaycastTarget = false;
        RawImage icon = PromotionArt.Framed<RawImage>("RawImage", rect.SceneObject, new Vector2(0f, 20f), new Vector2(130f, 130f));
        icon.Texture = PromoIcons.AwaitedIcon(130); // a partner's icon replaces it once fetched; offline it stays
        icon.SceneObject.AddComponent<Button>();
        Ui.Label(Ui.Centred("Text", rect.SceneObject, new Vector2(0f, -80f), new Vector2(170f, 36f)), string.Empty, 24, Palette.Ink);
        rect.SceneObject.AddComponent<PromotionGameButton>();
    }
}

/// <summary>Starts the promotion service and shows the more-games button of the scene's page.</summary>
public sealed class PromotionSceneStarter : Behaviour
{
    public PromoteUIScript? page;

    protected override void Start()
    {
        PetHouse.Framework.QVUtils.InitPromote();
        page?.OpenP1(PetHouse.Framework.I18N.isChinese, null, null, null);
    }
}
