using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Swerve.Engine.Storage;

/// <summary>Writes a whole store as one JSON object, for debugging and support.</summary>
public static class StoreDump
{
    /// <summary>
    /// The store as an indented JSON object sorted by key (ordinal): int keys as JSON numbers,
    /// string keys as JSON strings. Quotes, backslashes and control characters are escaped;
    /// other characters (accents, CJK, emoji) are written as they are, so the dump stays readable.
    /// </summary>
    public static string ToJson(IPlayerStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
            // The dump is never embedded in HTML, so HTML-sensitive characters need no escaping.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        using (var json = new Utf8JsonWriter(buffer, options))
        {
            json.WriteStartObject();
            foreach (var (key, value) in store.Snapshot())
            {
                switch (value)
                {
                    case int i: json.WriteNumber(key, i); break;
                    case string s: json.WriteString(key, s); break;
                    default: throw new InvalidOperationException($"Store key '{key}' has a value of unexpected type {value?.GetType().Name ?? "null"}.");
                }
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
