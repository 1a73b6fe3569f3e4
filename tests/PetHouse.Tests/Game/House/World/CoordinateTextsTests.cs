/*
 * Checks CoordinateTexts, which turns a coordinate into its two-decimal invariant text and hands
 * the same string out again for values within 100 of zero. Expected texts come from the ordinary
 * float formatting, and reference equality tells a kept string from a newly made one. Prefill and
 * PrefillAll make texts ahead of demand, and the tests check that they do not replace strings
 * already handed out and may run beside calls to Of.
 */
using System.Globalization;
using PetHouse.Game.House;
using Xunit;

namespace PetHouse.Tests.Game.House;

public sealed class CoordinateTextsTests
{
    /// <summary>
    /// The values sit on rounding edges, at the ends of the kept range and beyond it: 99.996 rounds
    /// up to "100.00" and is still kept, while 150.5, NaN and the infinity are formatted anew on
    /// each call.
    /// </summary>
    [Theory]
    [InlineData(0.005f)]
    [InlineData(1.005f)]
    [InlineData(-12.345f)]
    [InlineData(99.994f)]
    [InlineData(99.996f)]
    [InlineData(-100f)]
    [InlineData(150.5f)]
    [InlineData(-2500.25f)]
    [InlineData(1e12f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void TextsAreTheFormattedCoordinateAndKeptWhereTheRoomReaches(float value)
    {
        Span<char> buffer = stackalloc char[64];
        string expected = value.ToString("0.00", CultureInfo.InvariantCulture);

        // Asked for before the prefill, so that a text made on demand must survive the filling of
        // its band.
        string first = CoordinateTexts.Of(value, buffer);
        CoordinateTexts.Prefill(-3f, 3f);
        string again = CoordinateTexts.Of(value, buffer);

        Assert.Equal(expected, first);
        Assert.Equal(expected, again);
        // A comparison with NaN is false, so the same expression also expects two separate strings
        // for NaN.
        Assert.Equal(MathF.Abs(value) <= 100f, ReferenceEquals(first, again));
    }

    // A pet stepping to and fro across the middle saves "-0.00" and "0.00" in turn.
    [Fact]
    public void NegativeAndPositiveZeroEachReadAsWrittenAndAreKept()
    {
        Span<char> buffer = stackalloc char[64];
        CoordinateTexts.Prefill(-1f, 1f);
        string zero = CoordinateTexts.Of(0f, buffer);
        string belowZero = CoordinateTexts.Of(-0.001f, buffer);
        // Small values round to zero but keep their sign: -0.004 and -0f read "-0.00", 0.004 reads
        // "0.00". The two texts need separate places in the table, or one would be returned for
        // the other.
        foreach (float value in new[] { 0f, -0.001f, 0.001f, -0f, 0.004f, -0.004f })
        {
            string text = CoordinateTexts.Of(value, buffer);
            Assert.Equal(value.ToString("0.00", CultureInfo.InvariantCulture), text);
            Assert.Same(text[0] == '-' ? belowZero : zero, text);
        }
    }

    [Fact]
    public void ThePrefilledBandIsHandedOutAsMade()
    {
        Span<char> buffer = stackalloc char[64];
        CoordinateTexts.Prefill(-20f, 20f);
        string made = CoordinateTexts.Of(-7.25f, buffer);

        CoordinateTexts.Prefill(-20f, 20f);

        Assert.Same(made, CoordinateTexts.Of(-7.25f, buffer));
        Assert.Equal("-7.25", made);
    }

    // The warm-up fills the table on a worker while the engine thread may already save places.
    [Fact]
    public async Task TheWholeTableMadeOnAWorkerBesideTheEngineThreadHandsOutEachValuesText()
    {
        // Multiples of 7 hundredths from -99.96 to 99.96, 2857 values spread across the table.
        float[] values = [.. Enumerable.Range(-10000, 20001).Where(h => h % 7 == 0).Select(h => h / 100f)];
        Task filling = Task.Run(CoordinateTexts.PrefillAll);
        var first = new string[values.Length];
        // An array and not a stack span, since the buffer is used again after the await.
        char[] buffer = new char[64];
        for (int i = 0; i < values.Length; i++)
        {
            first[i] = CoordinateTexts.Of(values[i], buffer);
        }

        // The time limit turns a stuck worker into a failure, and awaiting also brings out an
        // exception thrown there.
        await filling.WaitAsync(TimeSpan.FromSeconds(60));
        for (int i = 0; i < values.Length; i++)
        {
            string expected = values[i].ToString("0.00", CultureInfo.InvariantCulture);
            Assert.Equal(expected, first[i]);
            // Identity is asked for once the filling has ended; texts taken during it are compared
            // by content alone.
            string kept = CoordinateTexts.Of(values[i], buffer);
            Assert.Equal(expected, kept);
            Assert.Same(kept, CoordinateTexts.Of(values[i], buffer));
        }
    }
}
