using System.Globalization;

namespace Swerve.Game.Race;

/// <summary>
/// The texts of whole numbers, made once and kept, so the race's labels (distance, coins, counts)
/// make no new text while a race runs. Whole numbers are written with the digits 0 to 9 in every
/// culture; only a negative number would need the culture's minus sign, so those are not kept.
/// </summary>
internal static class NumberText
{
    const int Kept = 1 << 16;
    static readonly string?[] Texts = new string?[Kept];

    /// <summary>The plain decimal text of <paramref name="value"/> (the same in every culture for 0 and above).</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Kept) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text of <paramref name="value"/> in the current culture's number format "0".</summary>
    public static string OfCurrentCulture(int value) =>
        value >= 0 ? Of(value) : value.ToString("0", CultureInfo.CurrentCulture);
}
