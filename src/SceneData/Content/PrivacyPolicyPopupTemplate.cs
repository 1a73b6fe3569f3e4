/*
 * Builds the popup's object tree in code: Create makes a detached root, lays a canvas on it, then
 * adds the backdrop, the bordered panel, the crossed-out cloud, the message and two buttons.
 * Button makes a rim, a face, a caption and the press animation and click sound. The backdrop,
 * panel and buttons take their names from PrivacyPolicyPopupController's constants, so template
 * and controller agree on them. The controller is added last, when those objects exist.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Services.Publisher;
using SceneData.Art;

namespace SceneData.Content;

/// <summary>
/// The offline privacy popup: a dim backdrop, a soft panel with a cloud crossed out, a close
/// button and a try-again button; the buttons play a short press with a click.
/// </summary>
public static class PrivacyPolicyPopupTemplate
{
    public const string RootName = "PrivacyPolicyPopup";
    public const string PressClip = "press";
    public const float PressSeconds = 0.4f;
    public const int SortingOrder = 950;

    private static readonly Color Panel = new(1f, 0.95f, 0.86f);
    private static readonly Color Outline = new(0.55f, 0.40f, 0.28f);
    private static readonly Color Ink = new(0.35f, 0.22f, 0.1f);
    private static readonly Color Cloud = new(0.72f, 0.84f, 0.96f);
    private static readonly Color Cross = new(0.92f, 0.45f, 0.42f);
    private static readonly Color Close = new(0.95f, 0.55f, 0.5f);
    private static readonly Color Again = new(0.55f, 0.82f, 0.55f);

    public static SceneObject Create()
    {
        var rootRect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached(RootName, rootRect);
        Ui.LayoutCanvas(root, SortingOrder);

        Ui.Picture(Ui.Filling(PrivacyPolicyPopupController.BACKGROUND_NAME, root), new Color(0f, 0f, 0f, 0.55f));

        // The outline is a plain box behind the panel, 8 units larger in both directions, so (648
        // - 640) / 2 = 4 units show on each side. It must be created before the panel to stay
        // beneath it.
        RectTransform border = Ui.Centred("PrivacyPolicyPopupBorder", root, Vector2.Zero, new Vector2(648f, 388f));
        Ui.Picture(border, Outline).RaycastTarget = false;
        RectTransform main = Ui.Centred(PrivacyPolicyPopupController.MAIN_NAME, root, Vector2.Zero, new Vector2(640f, 380f));
        Ui.Picture(main, Panel);

        // A cloud with a red bar across: no connection, for those who cannot read.
        Ui.Picture(Ui.Centred("Cloud", main.SceneObject, new Vector2(0f, 90f), new Vector2(150f, 80f)), Cloud).RaycastTarget = false;
        Ui.Picture(Ui.Centred("CloudTop", main.SceneObject, new Vector2(-10f, 135f), new Vector2(80f, 50f)), Cloud).RaycastTarget = false;
        RectTransform bar = Ui.Centred("CloudCross", main.SceneObject, new Vector2(0f, 100f), new Vector2(190f, 14f));
        // Pi / 7 is about 25.7 degrees. Turned that far, the 190-unit bar still spans about 171
        // units across, so it sticks out on both sides of the 150-unit cloud.
        bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 7f);
        Ui.Picture(bar, Cross).RaycastTarget = false;
        Ui.Label(Ui.Centred("Message", main.SceneObject, new Vector2(0f, -15f), new Vector2(580f, 90f)),
            "No internet connection.\nConnect to the internet to read the privacy policy.", 26, Ink);

        // The panel's half size is 320 by 190. The button reaches 285 + 32 = 317 and 155 + 32 =
        // 187, and its rim adds 3, so the rim ends exactly in the panel's corner.
        Button(PrivacyPolicyPopupController.BTN_CLOSE_NAME, main.SceneObject, new Vector2(285f, 155f), new Vector2(64f, 64f), Close, "X", 34);
        Button(PrivacyPolicyPopupController.BTN_TRY_AGAIN_NAME, main.SceneObject, new Vector2(0f, -125f), new Vector2(260f, 76f), Again, "Try again", 30);

        root.AddComponent<PrivacyPolicyPopupController>();
        return root;
    }

    private static void Button(string name, SceneObject parent, Vector2 position, Vector2 size, Color color, string label, int fontSize)
    {
        // The rim is a sibling made before the face, 3 units larger on each side; as its child it
        // would be drawn over the face.
        RectTransform rim = Ui.Centred(name + "Rim", parent, position, size + new Vector2(6f));
        Ui.Picture(rim, Outline).RaycastTarget = false;
        RectTransform rect = Ui.Centred(name, parent, position, size);
        Ui.Picture(rect, color);
        Ui.Label(Ui.Filling("Label", rect.SceneObject), label, fontSize, Ink);

        // Neither the animation nor the click starts by itself: both wait on the button's own
        // object until something plays them.
        LegacyAnimation animation = rect.SceneObject.AddComponent<LegacyAnimation>();
        animation.PlayAutomatically = false;
        animation.Clip = new AnimationClip(PressClip, PressSeconds);
        AudioSource click = rect.SceneObject.AddComponent<AudioSource>();
        click.PlayOnAwake = false;
        click.Clip = new AudioClip("button", 0.1f);
    }
}
