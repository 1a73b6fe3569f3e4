using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Infrastructure;
using SceneData.Art;
using Button = Engine.UI.Button;

namespace SceneData.House;

/// <summary>
/// What the title menu carries besides Play: the health notice (hidden on the Huawei family of
/// stores) and the privacy button, whose notice window leads to the developer's privacy page.
/// </summary>
public static class HouseMenu
{
    public const string HealthNoticeName = "HealthNotice";
    public const string PrivacyButtonName = "PrivacyButton";
    public const string PrivacyWindowName = "PrivacyPolicy";
    public const string ReadPolicyName = "ReadPolicy";

    public static void Build(World world, SceneObject canvas, SceneObject menu)
    {
        RectTransform notice = Ui.Rect(HealthNoticeName, menu, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(800f, 36f));
        Ui.Label(notice, "Playing with care keeps the fun healthy.", 22, Color.White);
        notice.SceneObject.AddComponent<VorlixHealthNotice>();
        world.healthNotice = notice.SceneObject;

        // Above the for-parents button, clear of it and of the health notice along the bottom.
        Button open = Ui.Button(PrivacyButtonName, menu, new Vector2(0f, 0f), new Vector2(130f, 150f), new Vector2(220f, 70f), HouseTuning.Button, "Privacy", () => { });
        open.OnClick.AddPersistentListener(world, nameof(World.PrivacyPolicy));

        // The notice is the privacy window of the popup templates, placed here once and kept for reuse.
        SceneObject window = SceneObject.Instantiate(PopupTemplates.LoadAll()[(int)Popups.PrivacyPolicy]!, canvas.Transform);
        window.Name = PrivacyWindowName;
        Button read = Ui.Button(ReadPolicyName, window, new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(300f, 70f), HouseTuning.Button, "Read the policy", () => { });
        HandlePrivacyPolicy policy = read.SceneObject.AddComponent<HandlePrivacyPolicy>();
        read.OnClick.AddPersistentListener(policy, nameof(HandlePrivacyPolicy.ShowPrivacyPolicy));
        window.SetActive(false);
        world.privacyPolicy = window.GetComponent<PopupController>();
    }
}
