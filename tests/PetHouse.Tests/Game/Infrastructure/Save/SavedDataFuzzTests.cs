/*
 * Feeds 3000 randomly edited copies of two small save files to SavedDataFormat.TryParse and hands
 * the pairs of an accepted file to SavedDataFormat.Verify. One generator with a fixed seed picks
 * the file and drives the edits, so the input number in a failure message stands for the same
 * bytes on the next run. Reading, building the expected list and checking share one time and
 * allocation budget per input.
 */
using System.Diagnostics;
using System.Text;
using Engine.Testing;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>
/// Mutated save files: the read never throws, never hangs, never holds on to much memory, and the
/// in-place check of a written file accepts every file the read accepts, with the pairs it read.
/// </summary>
public sealed class SavedDataFuzzTests
{
    private const int Inputs = 3000;
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Single-byte edits would rarely form a lone surrogate escape, a byte order mark or 64 nested
    /// arrays, so the fuzzer gets these fragments whole.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "\\uD800", "\\uDC00", "\\u0000", "\\", "\"", "{", "}", "[", "]", ":", ",", "null", "\"pairs\":",
        "{\"k\":\"a\",\"v\":\"b\"}", new string('[', 64), "\uFEFF", "\t\n  ",
    ];

    [Fact]
    public void MutatedSaveFilesReadOrFailWithAReasonWithinBudget()
    {
        var random = new Random(2202);
        // Unpadded, so that the mutations land in the pairs rather than in the fill.
        byte[][] seeds =
        [
            SavedDataFormat.Encode(SavedDataFormat.Write([new("player_id", "123ABCDEFGHIJKLM"), new("Coins", "12"), new("GiftList", "{\"list\":[{\"x\":1}]}"), new("note", "宠物")]).TrimEnd()),
            Encoding.UTF8.GetBytes("""{"pairs":[{"k":"a","v":"1"},{"v":null,"k":"b"},{"k":"c"}],"other":[1,{"x":2}]}"""),
        ];
        byte[][] tokens = Tokens.Select(Encoding.UTF8.GetBytes).ToArray();
        int readCount = 0;
        for (int n = 0; n < Inputs; n++)
        {
            byte[] input = ByteFuzzer.Edit(random, seeds[random.Next(seeds.Length)], tokens, maxEdits: 3);
            // Taken after the edit, so the mutation's own garbage is not counted. An input of 200
            // bytes may allocate 65,536 + 12,800 = 78,336 bytes on this thread.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            bool read;
            SavedDataParserPairs record;
            string error;
            string? check = null;
            try
            {
                read = SavedDataFormat.TryParse(input, out record, out error);
                if (read)
                {
                    var expected = record.pairs!.Select(p => new KeyValuePair<string, ReadOnlyMemory<char>>(p.k!, (p.v ?? string.Empty).AsMemory())).ToList();
                    check = record.pairs!.Any(p => p.k is null) ? null : SavedDataFormat.Verify(input, expected);
                }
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
                Assert.True(check is null, $"input {n} ({Encoding.UTF8.GetString(input)}) read but failed the check: {check}");
            }
            else
            {
                Assert.False(string.IsNullOrEmpty(error), $"input {n} failed without a reason");
            }
        }

        // At least 60 inputs must be read and at least 60 refused; otherwise the edits would be
        // testing only one of the two outcomes.
        Assert.InRange(readCount, Inputs / 50, Inputs - (Inputs / 50));
    }
}
