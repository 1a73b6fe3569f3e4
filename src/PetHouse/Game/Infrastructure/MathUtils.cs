/*
 * Parses decimal text under fixed en-US rules, so the device's locale plays no part.
 */
using System.Globalization;

namespace Quoxabee;

public static class MathUtils
{
    public static readonly CultureInfo culture_info = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Reads a number the same on every device: commas count as decimal points.</summary>
    public static float ParseFloat(string? input, float defaultValue)
    {
        if (string.IsNullOrEmpty(input))
        {
            return defaultValue;
        }

        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        // "1,5" reads as 1.5, but "1,234.5" becomes "1.234.5", which does not parse and gives 0,
        // as does NaN.
        if (!float.TryParse(input.Replace(',', '.'), style, culture_info, out float value) || float.IsNaN(value))
        {
            return 0f;
        }

        return value;
    }
}
