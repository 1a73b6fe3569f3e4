using System.Diagnostics;

namespace Engine.Testing;

/// <summary>
/// Seeded mutation of sample inputs for parser tests: each input is a few random edits of one
/// sample (bit flips, boundary bytes, cuts, repeats, splices), so a failing case is reproduced by
/// its seed and index alone. Every input runs under a time budget and an allocation cap.
/// </summary>
public static class ByteFuzzer
{
    private static readonly byte[] Boundary = { 0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, (byte)'"', (byte)'{', (byte)'[', (byte)'\\', (byte)'}', (byte)']', (byte)':', (byte)',' };

    /// <summary>The input number <paramref name="index"/> of <paramref name="seed"/>.</summary>
    /// <param name="tokens">Whole words to insert as well, such as "null" for text formats.</param>
    public static byte[] Mutate(IReadOnlyList<byte[]> samples, int seed, int index, IReadOnlyList<string>? tokens = null)
    {
        // Not HashCode.Combine: its seed changes with every process, and a failing case must replay.
        var random = new Random(unchecked((seed * 1_000_003) + index));
        var data = new List<byte>(samples[random.Next(samples.Count)]);
        int edits = 1 + random.Next(6);
        for (int i = 0; i < edits; i++)
        {
            int at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(tokens is null ? 8 : 9))
            {
                case 8:
                {
                    string token = tokens![random.Next(tokens.Count)];
                    if (random.Next(2) == 0 && data.Count > 0)
                    {
                        data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(12)));
                    }

                    data.InsertRange(Math.Min(at, data.Count), System.Text.Encoding.UTF8.GetBytes(token));
                    break;
                }

                case 0 when data.Count > 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = (byte)random.Next(256);
                    break;
                case 2 when data.Count > 0:
                    data[at] = Boundary[random.Next(Boundary.Length)];
                    break;
                case 3:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                    break;
                case 4:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 5 when data.Count > 0:
                {
                    int length = Math.Min(data.Count - at, 1 + random.Next(64));
                    byte[] part = data.GetRange(at, length).ToArray();
                    int times = 1 + random.Next(random.Next(2) == 0 ? 4 : 200);
                    for (int t = 0; t < times; t++)
                    {
                        data.InsertRange(at, part);
                    }

                    break;
                }

                case 6:
                {
                    byte[] other = samples[random.Next(samples.Count)];
                    if (other.Length > 0)
                    {
                        int from = random.Next(other.Length);
                        data.InsertRange(at, other.Skip(from).Take(1 + random.Next(32)));
                    }

                    break;
                }

                default:
                    data.Insert(at, Boundary[random.Next(Boundary.Length)]);
                    break;
            }
        }

        return data.ToArray();
    }

    /// <summary>
    /// One to <paramref name="maxEdits"/> edits of <paramref name="seed"/> drawn from
    /// <paramref name="random"/>: a byte changed, a high byte (a stray UTF-8 lead) inserted, a cut,
    /// a whole token inserted, the tail dropped, or a piece of the input repeated. For store files,
    /// where a run walks one random sequence over all its inputs.
    /// </summary>
    public static byte[] Edit(Random random, byte[] seed, IReadOnlyList<byte[]> tokens, int maxEdits)
    {
        var bytes = new List<byte>(seed);
        int edits = 1 + random.Next(maxEdits);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0 when at < bytes.Count:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.Insert(at, (byte)random.Next(0x80, 0x100));
                    break;
                case 2 when at < bytes.Count:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8)));
                    break;
                case 3:
                    bytes.InsertRange(at, tokens[random.Next(tokens.Count)]);
                    break;
                case 4 when at < bytes.Count:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    int from = random.Next(bytes.Count + 1);
                    int length = Math.Min(bytes.Count - from, random.Next(16));
                    bytes.InsertRange(at, bytes.GetRange(from, length));
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>Words that stress JSON readers: nulls, empty and mistyped values.</summary>
    public static readonly IReadOnlyList<string> JsonTokens = new[] { "null", "[]", "{}", "\"\"", "-1", "1e999", "true", "[null]", "{\"\":null}" };

    /// <summary>
    /// Runs <paramref name="parse"/> on <paramref name="count"/> mutated inputs. Throws naming the
    /// seed and index when an input runs past <paramref name="budget"/>, allocates more than
    /// <paramref name="maxAllocatedBytes"/>, or throws anything <paramref name="allowed"/> refuses.
    /// </summary>
    public static int Run(IReadOnlyList<byte[]> samples, int seed, int count, TimeSpan budget, long maxAllocatedBytes, Action<byte[]> parse, Func<Exception, bool>? allowed = null, IReadOnlyList<string>? tokens = null)
    {
        for (int index = 0; index < count; index++)
        {
            byte[] input = Mutate(samples, seed, index, tokens);
            long before = GC.GetTotalAllocatedBytes();
            var watch = Stopwatch.StartNew();
            Task work = Task.Run(() => parse(input));
            // Waits without rethrowing: a fault is judged below, a hang is named here.
            if (!((IAsyncResult)work).AsyncWaitHandle.WaitOne(budget + TimeSpan.FromSeconds(5)))
            {
                throw new TimeoutException($"seed {seed} input {index}: still running after {budget.TotalMilliseconds} ms ({input.Length} bytes)");
            }

            watch.Stop();
            if (work.Exception is { } failed)
            {
                Exception inner = failed.InnerException ?? failed;
                if (allowed is null || !allowed(inner))
                {
                    throw new InvalidOperationException($"seed {seed} input {index}: {inner.GetType().Name} {inner.Message}", inner);
                }
            }

            if (watch.Elapsed > budget)
            {
                throw new TimeoutException($"seed {seed} input {index}: took {watch.Elapsed.TotalMilliseconds:0} ms ({input.Length} bytes)");
            }

            long allocated = GC.GetTotalAllocatedBytes() - before;
            if (allocated > maxAllocatedBytes)
            {
                throw new InsufficientMemoryException($"seed {seed} input {index}: allocated {allocated / (1024 * 1024)} MB ({input.Length} bytes)");
            }
        }

        return count;
    }
}
