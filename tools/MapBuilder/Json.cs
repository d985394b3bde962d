/*
 * Builds the JSON nodes of a scene and turns them into text. The array helpers V, Names and Arr
 * and the component helper C make the pieces that Obj puts together, Call and Calls describe
 * handler calls, and Write prints the finished tree. A call returns a new container, ready to be
 * placed in one parent.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Swerve.MapBuilder;

/// <summary>Small helpers that build the scene format's objects.</summary>
static class J
{
    public static JsonArray V(params float[] v)
    {
        var a = new JsonArray();
        // Three decimals: 1.23456 becomes 1.235, which keeps float noise out of the written
        // scenes.
        foreach (var f in v) a.Add(JsonValue.Create(MathF.Round(f, 3)));
        return a;
    }

    public static JsonArray Names(params string[] names)
    {
        var a = new JsonArray();
        foreach (var n in names) a.Add(n);
        return a;
    }

    public static JsonArray Arr(IEnumerable<JsonNode> items)
    {
        var a = new JsonArray();
        // A JsonNode has one parent at most: an item that already sits in another tree makes Add
        // throw.
        foreach (var i in items) a.Add(i);
        return a;
    }

    /// <summary>A component: its type and fields (pairs of name and value).</summary>
    public static JsonObject C(string type, params (string Name, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (n, v) in fields) o[n] = v;
        return o;
    }

    public static JsonObject Obj(string name, JsonObject[]? components = null, IEnumerable<JsonObject>? children = null,
        float[]? position = null, float[]? rotation = null, string? tag = null, bool active = true)
    {
        // Null or empty parts and active = true are left out of the object, not written as null.
        var o = new JsonObject { ["name"] = name };
        if (tag != null) o["tag"] = tag;
        if (!active) o["active"] = false;
        if (position != null) o["position"] = V(position);
        if (rotation != null) o["rotation"] = V(rotation);
        if (components is { Length: > 0 }) o["components"] = Arr(components);
        // Made a list so that a lazy sequence runs once, not once to count and again to add.
        var kids = children?.ToList();
        if (kids is { Count: > 0 }) o["children"] = Arr(kids);
        return o;
    }

    /// <summary>A handler call: target object path, component, method and an optional argument.</summary>
    public static JsonObject Call(string target, string component, string method, JsonNode? arg = null)
    {
        var o = new JsonObject { ["target"] = target, ["component"] = component, ["method"] = method };
        if (arg != null) o["arg"] = arg;
        return o;
    }

    public static JsonArray Calls(params JsonObject[] calls) => Arr(calls);

    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true, IndentSize = 1 };

    public static string Write(JsonNode node) => node.ToJsonString(Options) + "\n";
}
