using System.Globalization;

namespace PetHouse.Game.House;

/// <summary>
/// The texts of saved coordinates ("0.00": hundredths of the room), each made once: pets and
/// things save their place every second and keep coming back to the same few thousand values.
/// The room's own band is made when the room is laid out, so play itself makes none of them, and
/// the start's warm-up makes them all on a spare core beforehand. A slot holds nothing or a whole
/// text of its value, so a text made by the warm-up and one made by the engine thread at the same
/// time serve alike.
/// </summary>
internal static class CoordinateTexts
{
    // Hundredths either side of 0 that are kept; a text beyond is made each time, as before.
    private const int Reach = 100 * 100;

    private static readonly string?[] texts = new string?[(2 * Reach) + 1];

    // "-0.00" (a place just left of the middle) has its own slot: sharing zero's would make a
    // new text each time a pet steps across the middle.
    private static string? negativeZero;

    /// <summary>Makes the texts of every coordinate the table keeps that are not made yet.</summary>
    public static void PrefillAll() => Prefill(-Reach / 100f, Reach / 100f);

    /// <summary>Makes the texts of every coordinate from <paramref name="min"/> to <paramref name="max"/> not made yet.</summary>
    public static void Prefill(float min, float max)
    {
        Span<char> buffer = stackalloc char[32];
        int from = Math.Clamp((int)MathF.Floor(min * 100f), -Reach, Reach);
        int to = Math.Clamp((int)MathF.Ceiling(max * 100f), -Reach, Reach);
        for (int h = from; h <= to; h++)
        {
            if (texts[h + Reach] is null)
            {
                Of(h / 100f, buffer);
            }
        }

        if (from <= 0 && to >= 0 && negativeZero is null)
        {
            Of(-0f, buffer);
        }
    }

    /// <summary>The coordinate's text, formatted as it always was; the same text is handed back each time.</summary>
    public static string Of(float value, Span<char> buffer)
    {
        if (!value.TryFormat(buffer, out int length, "0.00", CultureInfo.InvariantCulture))
        {
            return value.ToString("0.00", CultureInfo.InvariantCulture);
        }

        ReadOnlySpan<char> text = buffer[..length];
        if (!TryHundredths(text, out int h) || h < -Reach || h > Reach)
        {
            return text.ToString();
        }

        ref string? slot = ref h == 0 && text[0] == '-' ? ref negativeZero : ref texts[h + Reach];
        if (slot is null || !text.SequenceEqual(slot))
        {
            slot = text.ToString();
        }

        return slot;
    }

    // "-12.34" -> -1234; anything else is not a coordinate text of this table.
    private static bool TryHundredths(ReadOnlySpan<char> text, out int hundredths)
    {
        hundredths = 0;
        bool negative = text.Length > 0 && text[0] == '-';
        int digits = 0;
        for (int i = negative ? 1 : 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '.' && i == text.Length - 3)
            {
                continue;
            }

            if (c is < '0' or > '9' || ++digits > 7)
            {
                return false;
            }

            hundredths = (hundredths * 10) + (c - '0');
        }

        hundredths = negative ? -hundredths : hundredths;
        return digits >= 3;
    }
}
