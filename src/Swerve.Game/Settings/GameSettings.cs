/*
 * Turns settings.json into a checked settings object. Load is the way in: it stops at once when
 * the file cannot be read or its root is not an object, since nothing further could be checked.
 * Otherwise it collects the problems of all sections in one list and throws them together, so a
 * single run shows everything to correct. A caller therefore gets either an object with every code
 * and link filled in or an exception, and UnitCode and Link rely on that.
 */
using System.Text.RegularExpressions;
using Swerve.Engine.Data;

namespace Swerve.Game.Settings;

/// <summary>
/// Settings of the build (assets/settings.json): the ad unit code of each video placement, the
/// web links of the gift panel and the car cards, and how the simulated video service behaves.
/// Read and checked at start; a problem is reported with its line and column.
/// </summary>
public sealed partial class GameSettings
{
    /// <summary>The placement tags that have a unit code.</summary>
    public static readonly string[] Placements = Ads.VideoTags.All;
    /// <summary>
    /// Load demands each of these names and rejects others, so a name added here must be added to
    /// settings.json as well.
    /// </summary>
    public static readonly string[] LinkNames = { "promotedGame", "picturePage", "storePage", "storeComment" };

    readonly Dictionary<string, string> _unitCodes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Uri> _links = new(StringComparer.Ordinal);

    /// <summary>Seconds a simulated video takes to load.</summary>
    public float VideoLoadSeconds { get; private set; } = 0.8f;
    /// <summary>Seconds a simulated video plays before its reward is earned.</summary>
    public float VideoWatchSeconds { get; private set; } = 5f;
    /// <summary>Make every simulated load fail (to see the failure paths).</summary>
    public bool VideoLoadsFail { get; set; }

    /// <summary>
    /// An unknown tag gives an empty text, whereas Link throws for a name that is not in LinkNames.
    /// </summary>
    public string UnitCode(string tag) => _unitCodes.TryGetValue(tag, out var c) ? c : "";
    public Uri Link(string name) => _links[name];

    [GeneratedRegex("^[0-9A-F]{30}$")]
    private static partial Regex UnitCodeForm();

    public static GameSettings Load(string assetsDir)
    {
        var path = Path.Combine(assetsDir, "settings.json");
        // The trailing slash has to go first, because GetFileName returns an empty text for a path
        // that ends in one: "game/assets/" becomes "assets/settings.json" in the messages.
        var file = Path.GetFileName(assetsDir.TrimEnd('/')) + "/settings.json";
        var problems = new List<string>();
        void Problem(JsonValue at, string message) => problems.Add($"{file}:{at.Line}:{at.Column}: {message}");
        // An unknown member is reported at its key.
        void ProblemAt(JsonMember at, string message) => problems.Add($"{file}:{at.Line}:{at.Column}: {message}");
        var doc = DataFile.Read(path, file, out var unreadable) ?? throw new AssetException(new[] { unreadable! });

        var s = new GameSettings();
        if (doc.Kind != JsonKind.Object) throw new AssetException(new[] { $"{file}:1:1: the settings must be one JSON object" });
        // The pattern also fails when "format" is missing, so the problem is placed at the root
        // object, which is there in either case. Checking goes on after it.
        if (doc["format"] is not { Kind: JsonKind.Number, Number: 1 }) Problem(doc, "\"format\" must be 1");
        foreach (var m in doc.Members)
            if (m.Key is not ("format" or "adUnitCodes" or "links" or "video")) ProblemAt(m, $"unknown setting \"{m.Key}\"");

        if (doc["adUnitCodes"] is not { Kind: JsonKind.Object } codes) Problem(doc, "\"adUnitCodes\" must hold one code per placement: " + string.Join(", ", Placements));
        else
        {
            // Walks the expected tags rather than the file's keys, which finds missing codes; the
            // loop after it finds surplus keys. A misspelt tag is thus reported twice, once as
            // missing and once as unknown.
            foreach (var tag in Placements)
            {
                var v = codes[tag];
                if (v == null) { Problem(codes, $"adUnitCodes: missing the code of \"{tag}\""); continue; }
                if (v.Kind != JsonKind.String || !UnitCodeForm().IsMatch(v.String)) { Problem(v, $"adUnitCodes.{tag}: a unit code is 30 upper-case hexadecimal characters"); continue; }
                // Only codes accepted so far are compared, so of two equal codes the placement
                // later in Placements gets the report.
                if (s._unitCodes.ContainsValue(v.String)) { Problem(v, $"adUnitCodes.{tag}: every placement needs its own code"); continue; }
                s._unitCodes[tag] = v.String;
            }
            foreach (var m in codes.Members) if (Array.IndexOf(Placements, m.Key) < 0) ProblemAt(m, $"adUnitCodes: unknown placement \"{m.Key}\"");
        }

        if (doc["links"] is not { Kind: JsonKind.Object } links) Problem(doc, "\"links\" must hold " + string.Join(", ", LinkNames));
        else
        {
            foreach (var name in LinkNames)
            {
                var v = links[name];
                if (v == null) { Problem(links, $"links: missing \"{name}\""); continue; }
                // The order matters: the scheme is read only after TryCreate has succeeded, as uri
                // is null otherwise.
                if (v.Kind != JsonKind.String || !Uri.TryCreate(v.String, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                { Problem(v, $"links.{name}: must be an http or https address"); continue; }
                s._links[name] = uri;
            }
            foreach (var m in links.Members) if (Array.IndexOf(LinkNames, m.Key) < 0) ProblemAt(m, $"links: unknown link \"{m.Key}\"");
        }

        // This section is optional: without it, or for a member left out, the defaults of the
        // properties stay.
        if (doc["video"] is { } video)
        {
            if (video.Kind != JsonKind.Object) Problem(video, "\"video\" must be an object");
            else foreach (var m in video.Members)
            {
                // A value that fails its guard falls to the unguarded label of the same key, which
                // reports it. For example, loadSeconds 0 is taken and 31 reported, while
                // watchSeconds 0 is reported because a video must last some time.
                switch (m.Key)
                {
                    case "loadSeconds" when m.Value is { Kind: JsonKind.Number, Number: >= 0 and <= 30 }: s.VideoLoadSeconds = (float)m.Value.Number; break;
                    case "watchSeconds" when m.Value is { Kind: JsonKind.Number, Number: > 0 and <= 60 }: s.VideoWatchSeconds = (float)m.Value.Number; break;
                    case "loadsFail" when m.Value.Kind == JsonKind.Bool: s.VideoLoadsFail = m.Value.Bool; break;
                    case "loadSeconds": case "watchSeconds": Problem(m.Value, $"video.{m.Key}: a number of seconds (load 0 to 30, watch above 0 up to 60)"); break;
                    case "loadsFail": Problem(m.Value, "video.loadsFail: true or false"); break;
                    default: ProblemAt(m, $"video: unknown setting \"{m.Key}\""); break;
                }
            }
        }
        // The partly filled object is dropped here if anything was wrong.
        if (problems.Count > 0) throw new AssetException(problems);
        return s;
    }
}
