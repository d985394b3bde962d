using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Swerve.Game.Records;

/// <summary>Writes every record and every ghost's size as one JSON object, for support and scripts.</summary>
public static class RecordDump
{
    /// <summary>
    /// <c>{ "records": { map: { car: { coins, bestProgress, wins, fewestShieldCrashes, cleanWin } } },
    /// "ghosts": { map: { car, coins, shieldCrashes, steps, bytes } } }</c>, maps and cars sorted
    /// (ordinal); <c>fewestShieldCrashes</c> is null before a win without a continue; a ghost row
    /// that cannot be read shows only its <c>bytes</c>.
    /// </summary>
    public static string ToJson(RecordBook book)
    {
        ArgumentNullException.ThrowIfNull(book);
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var json = new Utf8JsonWriter(buffer, options))
        {
            json.WriteStartObject();
            json.WriteStartObject("records");
            string? map = null;
            foreach (var (m, car, r) in book.All())
            {
                if (m != map)
                {
                    if (map != null) json.WriteEndObject();
                    json.WriteStartObject(m);
                    map = m;
                }
                json.WriteStartObject(car);
                json.WriteNumber("coins", r.Coins);
                json.WriteNumber("bestProgress", r.BestProgress);
                json.WriteNumber("wins", r.Wins);
                if (r.FewestShieldCrashes is int f) json.WriteNumber("fewestShieldCrashes", f);
                else json.WriteNull("fewestShieldCrashes");
                json.WriteBoolean("cleanWin", r.CleanWin);
                json.WriteEndObject();
            }
            if (map != null) json.WriteEndObject();
            json.WriteEndObject();

            json.WriteStartObject("ghosts");
            foreach (var (key, row) in book.GhostRows())
            {
                json.WriteStartObject(key);
                if (GhostRun.FromBytes(row) is { } run)
                {
                    json.WriteString("car", run.Car);
                    json.WriteNumber("coins", run.Coins);
                    json.WriteNumber("shieldCrashes", run.ShieldCrashes);
                    json.WriteNumber("steps", run.Steps);
                }
                json.WriteNumber("bytes", row.Length);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
