using System.Globalization;

namespace Swerve.Engine.Data;

/// <summary>
/// Where in the data a value is, as a problem names it ("object 'Canvas/Panel', component Image,
/// field 'Color'"): the place it is in, and the words that follow (and an array index). The text is
/// made only when a problem asks for it, so reading data that is right makes none.
/// </summary>
internal sealed class DataPlace(DataPlace? outer, string a, string? b = null, string? c = null, string? d = null, int index = -1)
{
    string? _text;

    /// <summary>The place of item <paramref name="i"/> of the array at <paramref name="outer"/>: "…[i]".</summary>
    public static DataPlace Item(DataPlace outer, int i) => new(outer, "", index: i);

    public override string ToString() =>
        _text ??= string.Concat(outer?.ToString(), a, b, c, d) + (index >= 0 ? "[" + index.ToString(CultureInfo.CurrentCulture) + "]" : "");
}
