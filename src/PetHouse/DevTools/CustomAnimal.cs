/*
 * Builds a mixed pet skin from developer buttons. NextBaseAnimal and NextCombineAnimal each step a
 * counter and dress a preview skeleton plus a donor skeleton; Combine then copies donorA's skin,
 * replaces attachments slot by slot from the two previews, and puts the copy on skeletonAnimation.
 * Combine does nothing until donorA has a skin, which NextBaseAnimal gives it. Scene references
 * may be missing, and the helpers then skip the work quietly.
 */
using Engine.Core;
using Engine.Randomness;
using Engine.Skeletal;
using Engine.UI;

namespace PetHouse.DevTools;

/// <summary>
/// The developers' pet skin combiner: two preview pets are cycled through the skins, and the chosen
/// slots of the second are laid over the first on a third skeleton.
/// </summary>
public sealed class CustomAnimal : Behaviour
{
    public const string ResetSkin = "bear";

    /// <summary>The preview cycles the skins below this index; the last skin only comes up through <see cref="ChangeBaseAnimal"/>.</summary>
    public const int CycledSkins = 17;

    public Text? baseAnimalText;
    public Text? combineAnimalText;
    public List<Toggle?> slotFilterToggle = [];
    public List<string> slotFilter = [];
    public SkeletonAnimation? skeletonAnimation;
    public SkeletonAnimation? baseAnimal;
    public SkeletonAnimation? combineAnimal;
    public SkeletonAnimation? donorA;
    public SkeletonAnimation? donorB;
    public Skin? generatedSkin;
    public int baseAnimalNum;
    public int combineAnimalNum;

    /// <summary>
    /// The enum member's name doubles as the skin name, so renaming a member of AnimalSkin changes
    /// which skin is looked up. An index with no member gives its digits instead of a name.
    /// </summary>
    public static string GetAnimalKindByIndex(int index) => ((AnimalSkin)index).ToString();

    [MessageHandler]
    public void NextBaseAnimal()
    {
        // The counter holds the index to show next, not the one on screen: after skin 16 it stands
        // at 17, and the next press wraps it to 0.
        if (baseAnimalNum > CycledSkins - 1)
        {
            baseAnimalNum = 0;
        }

        string name = GetAnimalKindByIndex(baseAnimalNum);
        SetSkin(donorA, name, refresh: false);
        SetSkin(baseAnimal, name, refresh: true);
        SetText(baseAnimalText, "Base Animal: " + name);
        baseAnimalNum++;
    }

    [MessageHandler]
    public void NextCombineAnimal()
    {
        if (combineAnimalNum > CycledSkins - 1)
        {
            combineAnimalNum = 0;
        }

        string name = GetAnimalKindByIndex(combineAnimalNum);
        SetSkin(donorB, name, refresh: false);
        SetSkin(combineAnimal, name, refresh: true);
        SetText(combineAnimalText, "Base Animal: " + name);
        combineAnimalNum++;
    }

    [MessageHandler]
    public void ChangeBaseAnimal()
    {
        string name = GetAnimalKindByIndex(Rng.Range(0, CycledSkins + 1));
        SetSkin(combineAnimal, name, refresh: true);
        SetText(baseAnimalText, "Change Base To: " + name);
    }

    [MessageHandler]
    public void Combine()
    {
        Skeleton? result = Alive(skeletonAnimation)?.Skeleton;
        Skin? donorSkin = Alive(donorA)?.Skeleton?.Skin;
        if (result is null || donorSkin is null)
        {
            return;
        }

        // A copy: the donor's skin belongs to the shared skeleton data every pet of that kind draws with.
        generatedSkin = donorSkin.GetUnsharedCopy(donorSkin.Name + "_combined", null);
        slotFilter = slotFilterToggle.Where(t => IsAlive(t) && t!.IsOn).Select(t => t!.SceneObject.Name).ToList();
        Skeleton? fromCombine = Alive(combineAnimal)?.Skeleton;
        Skeleton? fromBase = Alive(baseAnimal)?.Skeleton;
        foreach (Slot slot in result.Slots)
        {
            if (slot.Attachment is null)
            {
                continue;
            }

            string n = slot.Name;
            // The slot name serves as the attachment name too. A ticked slot takes the second
            // pet's part and falls back to the base pet's; when neither has one, the entry copied
            // from the donor stays.
            Attachment? found = slotFilter.Contains(n) ? fromCombine?.GetAttachment(n, n) : null;
            found ??= fromBase?.GetAttachment(n, n);
            if (found is not null)
            {
                generatedSkin.SetAttachment(slot.Index, n, found);
            }
        }

        // The slots are reset after the skin change so that they pick up the new skin's
        // attachments, and the zero step refreshes the skeleton without advancing the animation.
        result.SetSkin(generatedSkin);
        result.SetSlotsToSetupPose();
        skeletonAnimation!.Update(0f);
    }

    [MessageHandler]
    public void Reset() => SetSkin(skeletonAnimation, ResetSkin, refresh: true);

    private static void SetSkin(SkeletonAnimation? animation, string name, bool refresh)
    {
        if (Alive(animation)?.Skeleton is not { } skeleton)
        {
            return;
        }

        skeleton.SetSkin(name);
        if (refresh)
        {
            skeleton.SetSlotsToSetupPose();
            animation!.Update(0f);
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (IsAlive(label))
        {
            label!.Value = value;
        }
    }

    private static SkeletonAnimation? Alive(SkeletonAnimation? animation) => IsAlive(animation) ? animation : null;
}
