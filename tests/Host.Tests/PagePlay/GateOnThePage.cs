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
        DateTime end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (digits.Length != 3)
        {
            Assert.True(DateTime.UtcNow < end, "the gate names no three number words; drawn: " + await play.DrawnNames());
            foreach (Drawn label in await play.FindDrawn("text:"))
            {
                string[] parts = label.Texture["text:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 3 && parts.All(p => Array.IndexOf(Words, p) >= 0))
                {
                    digits = [.. parts.Select(p => Array.IndexOf(Words, p))];
                }
            }

            await Task.Delay(100);
        }

        foreach (int digit in digits)
        {
            Drawn button = await play.WaitForDrawn("text:" + digit, where: d => d.Texture == "text:" + digit);
            await play.Click(button.Centre);
            await Task.Delay(150);
        }
    }
}
