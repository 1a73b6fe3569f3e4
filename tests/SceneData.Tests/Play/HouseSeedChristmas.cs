using Quoxabee;

namespace SceneData.Tests.Play;

/// <summary>Store contents of a house that has had its Christmas.</summary>
internal static class HouseSeedChristmas
{
    /// <summary>The Christmas gift has been opened: the toy car stands in the house.</summary>
    public static void CarClaimed() => SavedData.SetInt("Item_ToyCar_claimed", 1);
}
