/*
 * Exchanges two variables in place through their references, by tuple assignment.
 */
namespace PetHouse.Framework.Files;

public static class Utility
{
    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);
}
