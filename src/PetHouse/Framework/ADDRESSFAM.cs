/*
 * Tells IPv4 from IPv6; an unset value reads as IPv4.
 */
namespace PetHouse.Framework;

public enum ADDRESSFAM
{
    IPv4 = 0,
    IPv6 = 1,
}
