using Engine.Testing;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The parental gate as a grown-up answers it on the page: reads the three number words and taps their digits.</summary>
internal static class GateOnThePage
{
    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    /// <summary>Waits for the gate, then taps the digits it names in words, in their order.</summary>
    public static async Task AnswerGateAsync(this PagePlay play)
    {
        await play.WaitForStill("text:Parents only");
        int[] digits = [];
        Deadline end = Deadline.In(TimeSpan.FromSeconds(10));
        while (digits.Length != 3)
        {
            Assert.False(end.Passed, "the gate names no three number words; drawn: " + await play.DrawnNames());
            foreach (Drawn label in await play.FindDrawn("text:"))
            {
                string[] parts = label.Texture["text:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 3 && parts.All(p => Array.IndexOf(Words, p) >= 0))
                {
                    digits = [.. parts.Select(p => Array.IndexOf(Words, p))];
                }
            }

            if (digits.Length != 3)
            {
                await Task.Delay(100);
            }
        }

        // Where the keys are, read while the answer slots are still blank: a slot that shows an
        // entered digit is drawn with the same text as its key. The keys are drawn last, over the
        // slots and whatever the gate dims.
        var keys = new Dictionary<int, Drawn>();
        var counts = new Dictionary<int, int>();
        foreach (int digit in digits.Distinct())
        {
            (keys[digit], counts[digit]) = await StillKey(play, digit);
        }

        for (int i = 0; i < digits.Length; i++)
        {
            int digit = digits[i];
            await play.Click(keys[digit].Centre);
            if (i == digits.Length - 1)
            {
                break;
            }

            // Taken once its digit shows in its slot: one more drawn text of that digit.
            counts[digit]++;
            Deadline taken = Deadline.In(TimeSpan.FromSeconds(10));
            while ((await Exact(play, digit)).Count < counts[digit])
            {
                Assert.False(taken.Passed, $"the gate did not take the digit {digit}; drawn: {await play.DrawnNames()}");
                await Task.Delay(50);
            }
        }
    }

    private static async Task<IReadOnlyList<Drawn>> Exact(PagePlay play, int digit)
    {
        string name = "text:" + digit;
        return [.. (await play.FindDrawn(name)).Where(d => d.Texture == name)];
    }

    /// <summary>The key of <paramref name="digit"/> once it stands still, and how many texts of that digit are drawn.</summary>
    private static async Task<(Drawn Key, int Count)> StillKey(PagePlay play, int digit)
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(10));
        Drawn? last = null;
        while (true)
        {
            IReadOnlyList<Drawn> all = await Exact(play, digit);
            Drawn? key = all.Count > 0 ? all.MaxBy(d => d.Order) : null;
            if (key is not null && last is not null && Math.Abs(key.Centre.X - last.Centre.X) < 1f && Math.Abs(key.Centre.Y - last.Centre.Y) < 1f)
            {
                return (key, all.Count);
            }

            Assert.False(end.Passed, $"the gate's key {digit} is not drawn still; drawn: {await play.DrawnNames()}");
            last = key;
            // The next look is at a later frame: a slow page shows one frame for longer, and a popping key in it is not still.
            await play.WaitForFrames(9);
        }
    }
}
