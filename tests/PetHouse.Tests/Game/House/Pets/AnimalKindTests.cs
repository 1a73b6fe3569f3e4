/*
 * Checks how animal kinds are looked up by name and how height becomes drawing order.
 */
using PetHouse.Game.House.Pets;
using Xunit;

namespace PetHouse.Tests.Game.House.Pets;

public sealed class AnimalKindTests
{
    /// <summary>
    /// Unknown names share index 0 with "None"; only the null name tells them apart.
    /// </summary>
    [Theory]
    [InlineData("cat", 2, "cat")]
    [InlineData("Cat", 0, null)]
    [InlineData("None", 0, "None")]
    [InlineData("polarBear", 19, "polarBear")]
    [InlineData("", 0, null)]
    public void KindNamesMatchExactly(string text, int index, string? name)
    {
        Assert.Equal(index, AnimalData.GetAnimalKindIndexByString(text));
        Assert.Equal(name, AnimalData.GetAnimalKindByString(text));
    }

    /// <summary>
    /// Orders fall as y rises, from 99 down to 0.
    /// </summary>
    [Theory]
    [InlineData(-8f, 99)]
    [InlineData(0f, 50)]
    [InlineData(0.5f, 47)]
    [InlineData(8f, 0)]
    public void HigherObjectsAreDrawnBehind(float y, int order) => Assert.Equal(order, AnimalSorter.OrderForY(y));
}
