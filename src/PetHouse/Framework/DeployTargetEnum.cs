/*
 * Gives two deploy targets explicit numbers, with Oppo as the enum's default value.
 */
namespace PetHouse.Framework;

public enum DeployTargetEnum
{
    Oppo = 0,
    WebHtml = 1,
}
