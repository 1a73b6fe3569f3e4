/*
 * Fills the recipe list: Init walks the items and passes both parents and the result to Refresh,
 * which gives each picture its kind's skin and a tint that depends on the World. Awake registers
 * the popup with ButtonMachineScheme, and OnDestroy withdraws it.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Breeding;

/// <summary>The list of breeding recipes; kinds grown in the house are drawn solid, the others faded.</summary>
public class PopupMatchingScheme : PopupBase, IMachineSchemePopup
{
    public static readonly Color Owned = Color.White;
    public static readonly Color NotOwned = Color.White with { A = 0.5f };

    public DisplayMatchingSchemeListItem[] items = [];

    public bool IsOpen => SceneObject.ActiveInHierarchy && state is PopupState.BeginShow or PopupState.Active;

    protected override void Awake() => ButtonMachineScheme.machineSchemePopup = this;

    protected override void OnDestroy()
    {
        // Clears the link only while it still points here, so a popup that registered later is
        // kept.
        if (ReferenceEquals(ButtonMachineScheme.machineSchemePopup, this))
        {
            ButtonMachineScheme.machineSchemePopup = null;
        }
    }

    public override void Init()
    {
        foreach (DisplayMatchingSchemeListItem item in items)
        {
            if (item is null)
            {
                continue;
            }

            Refresh(item.skeloObject1, item.type1);
            Refresh(item.skeloObject2, item.type2);
            Refresh(item.skeloResult, item.result);
        }
    }

    private static void Refresh(SkeletonGraphic? image, AnimalTypes kind)
    {
        if (image is null)
        {
            return;
        }

        if (!image.Valid)
        {
            image.Initialize();
        }

        string name = kind.ToString();
        if (image.Skeleton is { } skeleton)
        {
            // The skin is looked up by the enum member's name, and must be set before the pose is
            // reset so that the setup pose is taken with the new skin.
            skeleton.SetSkin(name);
            skeleton.SetToSetupPose();
        }

        image.Color = World.instance?.IsSkinActive(name) == true ? Owned : NotOwned;
    }
}
