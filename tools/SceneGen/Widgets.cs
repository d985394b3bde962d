using System.Text.Json.Nodes;

namespace Swerve.SceneGen;

/// <summary>
/// The one vocabulary the scenes are built from: objects, components and handler calls, and the
/// widgets of the user interface (placement, image, text, label, push button). Layout is in
/// reference pixels of the 720 x 1280 play area (origin top-left, y down).
/// </summary>
public static class W
{
    // ---- scene format ----

    public static JsonArray V(params Num[] v)
    {
        var a = new JsonArray();
        foreach (var n in v) a.Add(n.ToNode());
        return a;
    }

    public static JsonArray Names(params string[] names)
    {
        var a = new JsonArray();
        foreach (var n in names) a.Add(n);
        return a;
    }

    public static JsonArray Names(IEnumerable<string> names) => Names(names.ToArray());

    public static JsonArray Arr(IEnumerable<JsonNode> items)
    {
        var a = new JsonArray();
        foreach (var i in items) a.Add(i);
        return a;
    }

    /// <summary>A component: its type and fields (pairs of name and value), in that order.</summary>
    public static JsonObject C(string type, params (string Name, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (n, v) in fields) o[n] = v;
        return o;
    }

    /// <summary>An object: its name, then (when inactive) "active", then the <paramref name="more"/>
    /// fields in their order (tag, position, rotation, template, ...), its components and children.</summary>
    public static JsonObject Obj(string name, IEnumerable<JsonObject>? components = null, IEnumerable<JsonObject>? children = null,
        bool active = true, params (string Name, JsonNode? Value)[] more)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        foreach (var (n, v) in more) o[n] = v;
        var comps = components?.ToList();
        if (comps is { Count: > 0 }) o["components"] = Arr(comps);
        var kids = children?.ToList();
        if (kids is { Count: > 0 }) o["children"] = Arr(kids);
        return o;
    }

    public static (string, JsonNode?) Tag(string tag) => ("tag", tag);
    public static (string, JsonNode?) Position(params Num[] v) => ("position", V(v));
    public static (string, JsonNode?) Rotation(params Num[] v) => ("rotation", V(v));

    /// <summary>A handler call: target object path, component, method and an optional argument.</summary>
    public static JsonObject Call(string target, string component, string method, JsonNode? arg = null)
    {
        var o = new JsonObject { ["target"] = target, ["component"] = component, ["method"] = method };
        if (arg != null) o["arg"] = arg;
        return o;
    }

    public static JsonArray Calls(params JsonObject[] calls) => Arr(calls);

    /// <summary>A button component that makes <paramref name="calls"/> when pressed.</summary>
    public static JsonObject OnClick(params JsonObject[] calls) => C("Button", ("OnClick", Calls(calls)));

    /// <summary>A 3D shape of the given size and colour.</summary>
    public static JsonObject Mesh(string shape, Num[] size, Num[] color) => C("MeshRenderer", ("Shape", shape), ("Size", V(size)), ("Color", V(color)));

    // ---- placement ----

    public static JsonObject Rect(Num[] amin, Num[] amax, Num[] pivot, Num w, Num h, Num x = default, Num y = default) =>
        C("UIRect", ("AnchorMin", V(amin)), ("AnchorMax", V(amax)), ("Pivot", V(pivot)), ("Size", V(w, h)), ("Offset", V(x, y)));

    /// <summary>At (x, y) from the parent's top-left corner.</summary>
    public static JsonObject Box(Num x, Num y, Num w, Num h) => Rect(new Num[] { 0, 0 }, new Num[] { 0, 0 }, new Num[] { 0, 0 }, w, h, x, y);

    /// <summary>Centred in the parent, moved by (x, y).</summary>
    public static JsonObject Centre(Num w, Num h, Num x = default, Num y = default) =>
        Rect(new Num[] { 0.5, 0.5 }, new Num[] { 0.5, 0.5 }, new Num[] { 0.5, 0.5 }, w, h, x, y);

    /// <summary>Centred across, its top <paramref name="y"/> below the parent's top.</summary>
    public static JsonObject AtTop(Num w, Num h, Num y, Num x = default) => Rect(new Num[] { 0.5, 0 }, new Num[] { 0.5, 0 }, new Num[] { 0.5, 0 }, w, h, x, y);

    /// <summary>Centred across, its bottom at <paramref name="y"/> from the parent's bottom.</summary>
    public static JsonObject AtBottom(Num w, Num h, Num y, Num x = default) => Rect(new Num[] { 0.5, 1 }, new Num[] { 0.5, 1 }, new Num[] { 0.5, 1 }, w, h, x, y);

    /// <summary>The whole parent, less <paramref name="inset"/> on every side.</summary>
    public static JsonObject Fill(int inset = 0) => Rect(new Num[] { 0, 0 }, new Num[] { 1, 1 }, new Num[] { 0.5, 0.5 }, -2 * inset, -2 * inset);

    // ---- widgets ----

    public static JsonObject Image(Num[] color, Num radius = default, string sprite = "", bool raycast = true, string? fillMethod = null)
    {
        var c = C("Image", ("Color", V(color)));
        if (!radius.IsZero) c["CornerRadius"] = radius.ToNode();
        if (sprite.Length > 0) c["Sprite"] = sprite;
        if (!raycast) c["RaycastTarget"] = false;
        if (fillMethod != null) c["FillMethod"] = fillMethod;
        return c;
    }

    public static JsonObject Text(string text, Num size, Num[] color, bool bold = false, string align = "Center")
    {
        var c = C("TextLabel", ("Text", text), ("FontSize", size.ToNode()), ("Color", V(color)));
        if (TextKeys.Find(text) is { } key)
        {
            c["Key"] = key.Key;
            if (key.Arg.Length > 0) c["Arg"] = key.Arg;
        }
        if (bold) c["Bold"] = true;
        if (align != "Center") c["Align"] = align;
        return c;
    }

    public static JsonObject Label(string name, JsonObject rect, string text, Num size, Num[] color, bool bold = false, string align = "Center", bool active = true) =>
        Obj(name, new[] { rect, Text(text, size, color, bold, align) }, active: active);

    /// <summary>A rounded push button with a bold caption (inset from its edges) and any further children.</summary>
    public static JsonObject Push(string name, JsonObject rect, Num[] color, Num radius, string caption, Num size, Num[] captionColor, int inset,
        JsonObject[] calls, IEnumerable<JsonObject>? children = null, bool active = true)
    {
        var kids = new List<JsonObject> { Label("Label", Fill(inset), caption, size, captionColor, bold: true) };
        if (children != null) kids.AddRange(children);
        return Obj(name, new[] { rect, Image(color, radius), OnClick(calls) }, kids, active);
    }
}
