using Engine.UI;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Breeding;

/// <summary>One recipe in the breeding scheme list: two parents and their result.</summary>
public class DisplayMatchingSchemeListItem : DisplayBase
{
    public SkeletonGraphic? skeloObject1;
    public SkeletonGraphic? skeloObject2;
    public SkeletonGraphic? skeloResult;
    public AnimalTypes type1;
    public AnimalTypes type2;
    public AnimalTypes result;
}
