using System.Diagnostics;
using System.Text;
using Engine.Storage;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>
/// Mutated preferences files: reading one never throws, never hangs and never holds on to much
/// memory; what it reads is always a well-typed value.
/// </summary>
public sealed class PreferencesFuzzTests
{
    private const int Inputs = 4000;
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(250);

    private static readonly string[] Seeds =
    [
        "{\"i\":{\"t\":\"i\",\"v\":-12},\"f\":{\"t\":\"f\",\"v\":\"NaN\"},\"s\":{\"t\":\"s\",\"v\":\"小猫 \\\"q\\\"\\n\"},\"e\":{\"t\":\"s\",\"v\":\"\"}}",
        "\uFEFF{\"music\":{\"t\":\"i\",\"v\":1},\"lang\":{\"t\":\"s\",\"v\":\"en\"}}",
        "{}",
    ];

    // Fragments that reach the reader's corners: escapes, surrogates, nesting, huge numbers.
    private static readonly string[] Tokens =
    [
        "\\uD800", "\\uDC00", "\\u0000", "\\", "\"", "{", "}", "[", "]", ":", ",", "1e999", "-0", "null",
        "{\"t\":\"i\",\"v\":1}", new string('[', 64), "\uFEFF",
    ];

    /// <summary>Inputs that once escaped the reader: a file that is not UTF-8 is damaged as a whole.</summary>
    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "a stray byte in a key", [(byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'{', (byte)'}', (byte)'}'] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void FoundInputsReadAsDamagedWithoutThrowing(string what, byte[] input)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        bool read = PreferencesStore.TryRead(input, values, out string? problem, out _);
        Assert.False(read, what);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Empty(values);
    }

    /// <summary>
    /// Found by the mutator (seed 2201, inputs 1004 and 1424): an escaped half of a surrogate pair in a value or
    /// a name costs only its own entry.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":4},\"f\":{\"t\":\"s\",\"v\":\"\\uD800NaN\"}}", "f")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":4},\"\\uDC00\":{\"t\":\"i\",\"v\":1}}", "(a name that is not text)")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":4},\"g\":{\"t\":\"\\uD800\",\"v\":1}}", "g")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":4},\"h\":{\"\\uDC00t\":\"f\",\"v\":\"NaN\"}}", "h")]
    public void AHalfSurrogateCostsOnlyItsEntry(string file, string skippedName)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        Assert.True(PreferencesStore.TryRead(Encoding.UTF8.GetBytes(file), values, out _, out List<string> skipped));
        Assert.Equal(4, values["a"]);
        Assert.Single(values);
        Assert.Equal([skippedName], skipped);
    }

    [Fact]
    public void MutatedFilesReadOrFailWithAReasonWithinBudget()
    {
        var random = new Random(2201);
        byte[][] seeds = Seeds.Select(s => Encoding.UTF8.GetBytes(s)).ToArray();
        byte[][] tokens = Tokens.Select(s => Encoding.UTF8.GetBytes(s)).ToArray();
        int readCount = 0;
        for (int n = 0; n < Inputs; n++)
        {
            byte[] input = ByteFuzzer.Edit(random, seeds[random.Next(seeds.Length)], tokens, maxEdits: 4);
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            bool read;
            string? problem;
            try
            {
                read = PreferencesStore.TryRead(input, values, out problem, out _);
            }
            catch (Exception e)
            {
                Assert.Fail($"input {n} ({Convert.ToHexString(input)}) threw {e.GetType().Name}: {e.Message}");
                return;
            }

            Assert.True(clock.Elapsed < Budget, $"input {n} took {clock.Elapsed.TotalMilliseconds} ms");
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 64 * 1024 + (input.Length * 64L), $"input {n} allocated too much");
            if (read)
            {
                readCount++;
                Assert.Null(problem);
                Assert.All(values.Values, v => Assert.True(v is int or float or string, $"input {n}: {v.GetType().Name}"));
            }
            else
            {
                Assert.False(string.IsNullOrEmpty(problem), $"input {n} failed without a reason");
                Assert.Empty(values);
            }
        }

        // The mutations must leave some files readable, or the entry-level paths went untried.
        Assert.InRange(readCount, Inputs / 50, Inputs - (Inputs / 50));
    }
}
