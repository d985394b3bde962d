using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Swerve.Game.Records;

/// <summary>Writes every record and every ghost's size as one JSON object, for support and scripts.</summary>
public static class RecordDump
{
    /// <summary>
    /// <c>{ "records": { map: { car: { coins, bestProgress, wins, fewestShieldCrashes, cleanWin } } },
    /// "ghosts": { map: { car, coins, shieldCrashes, steps, bytes } }, and "rivals" (as "ghosts") when there are any }</c>, maps and cars sorted
    /// (ordinal); <c>fewestShieldCrashes</c> is null before a win without a continue; a ghost row
    /// that cannot be read shows only its <c>bytes</c>.
    /// </summary>
    /// <remarks>
    /// Each map also has <c>top</c>, its five best runs over every car, and each car of it its own
    /// (<c>[{ coins, progress, won, clean, shieldCrashes, car, date }]</c>, best first; <c>date</c>
    /// is null for a run kept from before the tables).
    /// </remarks>
    public static string ToJson(RecordBook book)
    {
        ArgumentNullException.ThrowIfNull(book);
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var json = new Utf8JsonWriter(buffer, options))
        {
            json.WriteStartObject();
            json.WriteStartObject("records");
            var all = book.All().ToList();
            foreach (var m in book.TopMaps())
            {
                json.WriteStartObject(m);
                foreach (var (_, car, r) in all.Where(x => x.Map == m))
                {
                    json.WriteStartObject(car);
                    json.WriteNumber("coins", r.Coins);
                    json.WriteNumber("bestProgress", r.BestProgress);
                    json.WriteNumber("wins", r.Wins);
                    if (r.FewestShieldCrashes is int f) json.WriteNumber("fewestShieldCrashes", f);
                    else json.WriteNull("fewestShieldCrashes");
                    json.WriteBoolean("cleanWin", r.CleanWin);
                    Top(json, book.Top(m, car));
                    json.WriteEndObject();
                }
                Top(json, book.Top(m));
                json.WriteEndObject();
            }
            json.WriteEndObject();

            Ghosts(json, "ghosts", book.GhostRows());
            // Only a store with rivals lists them, so a dump without any reads as it always did.
            if (book.RivalRows().Any()) Ghosts(json, "rivals", book.RivalRows());
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void Ghosts(Utf8JsonWriter json, string name, IEnumerable<(string Map, byte[] Row)> rows)
    {
        json.WriteStartObject(name);
        foreach (var (key, row) in rows)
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
    }

    static void Top(Utf8JsonWriter json, List<TopRun> table)
    {
        json.WriteStartArray("top");
        foreach (var r in table)
        {
            json.WriteStartObject();
            json.WriteNumber("coins", r.Coins);
            json.WriteNumber("progress", r.Progress);
            json.WriteBoolean("won", r.Won);
            json.WriteBoolean("clean", r.Clean);
            json.WriteNumber("shieldCrashes", r.ShieldCrashes);
            json.WriteString("car", r.Car);
            if (r.Date.Length > 0) json.WriteString("date", r.Date);
            else json.WriteNull("date");
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
