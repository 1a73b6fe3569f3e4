/*
 * Checks that named positions are written as bracketed entries with semicolons between the fields
 * and read back unchanged, and that a malformed entry is dropped without losing its neighbours.
 */
using System.Globalization;
using System.Numerics;
using PetHouse.Game.Toys.Seasonal;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Seasonal;

public sealed class TreeDecorationTextTests
{
    [Fact]
    public void ADecoratedTreeReadsBackAsWrittenWhateverTheDevicesCulture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting or parsing with the current culture would
        // turn 412.5 into 412,5 and fail here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            (string, Vector3)[] tree = [("Decoration1", new Vector3(412.5f, 360.25f, -0.01f)), ("Decoration3", new Vector3(-3f, 0f, -0.02f))];
            string text = TreeDecorationText.Write(tree);
            Assert.Equal("[Decoration1;412.5;360.25;-0.01][Decoration3;-3;0;-0.02]", text);
            Assert.Equal(tree, TreeDecorationText.Read(text));
            Assert.Empty(TreeDecorationText.Read(TreeDecorationText.Write([])));
        }
        finally
        {
            // Restored even when an assertion throws, so the German culture cannot leak into other
            // code run in this context.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("[A;1;2]")]
    [InlineData("[;1;2;3]")]
    [InlineData("[A;x;2;3]")]
    [InlineData("[A;1,5;2;3]")]
    [InlineData("[A;NaN;2;3]")]
    [InlineData("[A;1;2;3;4]")]
    public void ADamagedEntryIsSkippedAndTheEntriesAroundItAreKept(string damaged)
    {
        // Valid entries on both sides show that reading resumes after the bad one, whether it has
        // too few or too many fields, no name, or a coordinate that is not a plain finite number.
        List<(string Name, Vector3 Position)> read = TreeDecorationText.Read("[B;1;2;3]" + damaged + "[C;4;5;6]");
        Assert.Equal(["B", "C"], read.Select(e => e.Name));
        Assert.Equal(new Vector3(4f, 5f, 6f), read[1].Position);
    }
}
