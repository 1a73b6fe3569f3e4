/*
 * Gives the doll code its shared names: the form names go into template paths, texture paths and
 * preference keys, and the ending of a category name picks its form and particle.
 */
using Engine.Core;

namespace PetHouse.Game.Dressup;

/// <summary>The dressed character's common part: its voice keys and the names of its forms and categories.</summary>
public abstract class ModelBase : Behaviour
{
    /// <summary>
    /// Saved outfits are stored under keys built from these names, so changing one leaves the
    /// outfits already stored unread.
    /// </summary>
    public const string kModelWumbi = "wumbi";
    public const string kModelMguest1 = "mguest001";
    public const string kModelMguest2 = "mguest002";
    public const string kModelWumbiM = "wumbi_m";
    public const string kWumbiHair = "p001_hair";
    public const string kWumbiHat = "p001_hat";
    public const string kWumbiDress = "p001_dress";
    public const string kWumbiShoes = "p001_shoes";
    public const string kWumbiMask = "p001_mask";
    public const string kWumbiTop = "p001_top";
    public const string kWumbiTail = "p001_tail";
    public const string kWumbiWaist = "p001_waist";
    public const string kWumbiWing = "p001_wing";

    public string m_autoSound = string.Empty;
    public string m_clickSound = string.Empty;
}
