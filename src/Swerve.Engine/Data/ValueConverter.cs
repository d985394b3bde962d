/*
 * Converts parsed JSON into ValueDef trees, steered by the type of the field that receives each
 * value. Field finds the member's field and hands its JSON to Value, which branches on the type
 * and recurses: into itself for array items, into Field for record members, into Call for
 * handlers. A failure is reported to the shared DataProblems and comes back as null, so the
 * enclosing value is dropped too. Object paths are only stored; ReferenceChecker tests them later
 * and ObjectBuilder looks them up in each tree it builds. Templates and named assets are looked up
 * at once, so both lookups must be able to answer during conversion.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>
/// Turns JSON values into the values of fields: numbers, texts, enums, vectors, colours, object
/// references, templates, handlers, arrays and lists, named assets and data records. A value that
/// does not fit its field is a problem at the value's place; references are only recorded here and
/// checked later against the whole tree.
/// </summary>
internal sealed class ValueConverter(
    DataProblems problems,
    ComponentTypes types,
    Func<string, ObjectTemplate?> findTemplate,
    IReadOnlyDictionary<Type, Func<string, object?>> named)
{
    /// <summary>The value of member <paramref name="m"/> for the field of the same name on
    /// <paramref name="owner"/>; an unknown field is a problem at the member's key.</summary>
    public FieldSet? Field(Type owner, JsonMember m, DataPlace where)
    {
        var field = DataMembers.Field(owner, m.Key);
        if (field == null) { problems.At(m, $"{where}: unknown field '{m.Key}'"); return null; }
        var v = Value(m.Value, field.Type, new DataPlace(where, ", field '", m.Key, "'"));
        return v == null ? null : new FieldSet { Field = field, Value = v };
    }

    /// <summary>
    /// Checks the length and every item before converting, so callers may index the result up to n
    /// - 1 without a test of their own. Null means the problem is already reported.
    /// </summary>
    public float[]? Vector(JsonValue v, int n, DataPlace where, string field)
    {
        if (v.Kind != JsonKind.Array || v.Items.Count != n || !v.Items.TrueForAll(static i => i.Kind == JsonKind.Number))
        {
            problems.At(v, $"{where}: \"{field}\" must be an array of {n} numbers");
            return null;
        }
        return Floats(v.Items);
    }

    /// <summary>
    /// Callers must have checked that every item is a number, since the kind is not tested here.
    /// The cast rounds each double to the nearest float.
    /// </summary>
    static float[] Floats(List<JsonValue> items)
    {
        var a = new float[items.Count];
        for (int i = 0; i < a.Length; i++) a[i] = (float)items[i].Number;
        return a;
    }

    /// <summary>
    /// A constant holding null is a valid value (the data said null), while a null ValueDef means
    /// failure. Keep the two apart: returning plain null for a JSON null would drop the field
    /// without any message.
    /// </summary>
    static ValueDef Const(object? o, SourceSpot spot) => new ConstantValue(o) { Spot = spot };

    /// <summary>
    /// The result is null in every case, which lets a caller report and fail in a single return
    /// expression.
    /// </summary>
    ValueDef? Wrong(JsonValue v, DataPlace where, string expected)
    {
        problems.At(v, $"{where}: expected {expected}, found {v.Describe()}");
        return null;
    }

    /// <summary>
    /// The order of the tests matters: the first match wins, and the record test stands near the
    /// end so that more specific readings of a type go first. Every path that returns null has
    /// reported a problem.
    /// </summary>
    public ValueDef? Value(JsonValue v, Type t, DataPlace where)
    {
        var spot = problems.Spot(v);

        var nullable = Nullable.GetUnderlyingType(t);
        // For an int? field, null ends here as a constant null, while 5 goes on as a plain int. A
        // null for a plain int gets no such exit and is reported by WholeNumber.
        if (nullable != null) { if (v.Kind == JsonKind.Null) return Const(null, spot); t = nullable; }

        if (t == typeof(int) || t == typeof(long) || t == typeof(short)) return WholeNumber(v, t, where, spot);
        if (t == typeof(float)) return v.Kind == JsonKind.Number ? Const((float)v.Number, spot) : Wrong(v, where, "a number");
        if (t == typeof(double)) return v.Kind == JsonKind.Number ? Const(v.Number, spot) : Wrong(v, where, "a number");
        if (t == typeof(bool)) return v.Kind == JsonKind.Bool ? Const(v.Bool, spot) : Wrong(v, where, "true or false");
        if (t == typeof(string)) return v.Kind == JsonKind.String ? Const(v.String, spot) : v.Kind == JsonKind.Null ? Const(null, spot) : Wrong(v, where, "a text");
        if (t.IsEnum) return EnumValue(v, t, where, spot);
        if (t == typeof(Vector2)) return Vector(v, 2, where, "value") is { } a2 ? Const(new Vector2(a2[0], a2[1]), spot) : null;
        if (t == typeof(Vector3)) return Vector(v, 3, where, "value") is { } a3 ? Const(new Vector3(a3[0], a3[1], a3[2]), spot) : null;
        // Rotations are written as three Euler angles, not as the four parts of a quaternion.
        if (t == typeof(Quaternion)) return Vector(v, 3, where, "value (Euler angles)") is { } e3 ? Const(Rotations.Euler(e3[0], e3[1], e3[2]), spot) : null;
        if (t == typeof(Color)) return ColourValue(v, where, spot);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
        {
            if (v.Kind == JsonKind.Null) return Const(null, spot);
            if (v.Kind != JsonKind.String) return Wrong(v, where, "an object path such as \"Canvas/Panel\"");
            // The path is kept instead of an object because each copy of a template has to resolve
            // it within its own tree. The field's type goes along to tell ObjectBuilder whether to
            // deliver the object, its Transform or a component.
            return new ObjectRefValue(v.String, t) { Spot = spot };
        }
        if (t == typeof(ObjectTemplate))
        {
            if (v.Kind == JsonKind.Null) return Const(null, spot);
            if (v.Kind != JsonKind.String) return Wrong(v, where, "a template name");
            if (findTemplate(v.String) is not { } tm) { problems.At(v, $"{where}: no template named '{v.String}'"); return null; }
            return Const(tm, spot);
        }
        if (t == typeof(BoundCall)) return Call(v, where);
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            if (v.Kind != JsonKind.Array) return Wrong(v, where, "an array");
            var items = new List<ValueDef>();
            bool ok = true;
            for (int i = 0; i < v.Items.Count; i++)
            {
                var item = Value(v.Items[i], et, DataPlace.Item(where, i));
                // A bad item does not stop the loop, so one pass reports the problems of all
                // items; the array as a whole is then rejected. An empty array is valid.
                if (item == null) ok = false; else items.Add(item);
            }
            return ok ? new ArrayValue(et, !t.IsArray, items) { Spot = spot } : null;
        }
        // Tested before records, so a type registered here is read as an asset name even if it
        // could also be read as a record.
        if (named.TryGetValue(t, out var resolve))
        {
            if (v.Kind == JsonKind.Null) return Const(null, spot);
            if (v.Kind != JsonKind.String) return Wrong(v, where, $"the name of a {t.Name}");
            var asset = resolve(v.String);
            if (asset == null) { problems.At(v, $"{where}: no {t.Name} named '{v.String}'"); return null; }
            return Const(asset, spot);
        }
        if (DataMembers.IsRecord(t))
        {
            if (v.Kind != JsonKind.Object) return Wrong(v, where, $"an object with the fields of {t.Name}");
            var fields = new List<FieldSet>();
            bool ok = true;
            foreach (var m in v.Members)
            {
                var fs = Field(t, m, new DataPlace(where, ".", t.Name));
                if (fs == null) ok = false; else fields.Add(fs);
            }
            return ok ? new RecordValue(t, fields) { Spot = spot } : null;
        }
        problems.At(v, $"{where}: fields of type {t.Name} cannot be set from the data");
        return null;
    }

    ValueDef? WholeNumber(JsonValue v, Type t, DataPlace where, SourceSpot spot)
    {
        // 3.0 passes as whole and 3.5 does not. NaN is refused here as well, since it never equals
        // itself.
        if (v.Kind != JsonKind.Number || v.Number != Math.Floor(v.Number)) return Wrong(v, where, "a whole number");
        // The upper limit for long is the largest double below 2^63. long.MaxValue itself would
        // round up to 2^63 as a double, let that value through the range test and make the
        // conversion below overflow. For a short, 40000 exceeds 32767 and is reported.
        var (min, max, bits) = t == typeof(int) ? (int.MinValue, int.MaxValue, 32) : t == typeof(short) ? (short.MinValue, short.MaxValue, 16) : (-9.2233720368547758E18, 9.2233720368547748E18, 64);
        if (v.Number < min || v.Number > max) { problems.At(v, $"{where}: {v.Number.ToString(CultureInfo.InvariantCulture)} does not fit a {bits}-bit integer"); return null; }
        // Boxes the number as exactly the field's type, not as the double it was read as.
        return Const(Convert.ChangeType(v.Number, t, CultureInfo.InvariantCulture), spot);
    }

    ValueDef? EnumValue(JsonValue v, Type t, DataPlace where, SourceSpot spot)
    {
        if (v.Kind == JsonKind.Array && t.GetCustomAttribute<FlagsAttribute>() != null)
        {
            // A flags enum may be written as a list of names: ["FreezePositionX", "FreezeRotationY"].
            long bits = 0;
            foreach (var item in v.Items)
            {
                if (item.Kind != JsonKind.String || !IsName(t, item.String, out var flag))
                { problems.At(item, $"{where}: {item.Describe()} is not one of {string.Join(", ", Enum.GetNames(t))}"); return null; }
                // Flags are joined by OR: names worth 2 and 16 give 18, a repeated name changes
                // nothing, and an empty list gives 0.
                bits |= Convert.ToInt64(flag, CultureInfo.InvariantCulture);
            }
            return Const(Enum.ToObject(t, bits), spot);
        }
        if (v.Kind != JsonKind.String) return Wrong(v, where, $"one of {string.Join(", ", Enum.GetNames(t))}");
        if (!IsName(t, v.String, out var e)) { problems.At(v, $"{where}: '{v.String}' is not one of {string.Join(", ", Enum.GetNames(t))}"); return null; }
        return Const(e, spot);
    }

    /// <summary>
    /// Case matters. TryParse also accepts numeric text, so IsDefined is needed to turn away
    /// numbers that match no member; it runs only after a successful parse, when value is set.
    /// </summary>
    static bool IsName(Type t, string text, out object? value) =>
        Enum.TryParse(t, text, false, out value) && Enum.IsDefined(t, value!);

    ValueDef? ColourValue(JsonValue v, DataPlace where, SourceSpot spot)
    {
        if (v.Kind != JsonKind.Array || (v.Items.Count != 3 && v.Items.Count != 4) || !v.Items.TrueForAll(static i => i.Kind == JsonKind.Number))
            return Wrong(v, where, "a colour [r, g, b] or [r, g, b, a] with values 0 to 1");
        var c = Floats(v.Items);
        // The range is tested after rounding to float, so a number a hair above 1 that rounds to 1
        // is accepted.
        if (c.Any(static x => x < 0 || x > 1)) { problems.At(v, $"{where}: colour values must be between 0 and 1"); return null; }
        // Without a fourth number alpha is 1: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        return Const(new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f), spot);
    }

    ValueDef? Call(JsonValue v, DataPlace where)
    {
        if (v.Kind != JsonKind.Object) { problems.At(v, $"{where}: a handler must be {{\"target\", \"component\", \"method\", \"arg\"?}}"); return null; }
        DataReader.CheckUnknown(problems, v, "handler", "target", "component", "method", "arg");
        var call = new CallValue { Spot = problems.Spot(v) };
        var target = v["target"]; var comp = v["component"]; var method = v["method"];
        // A missing member gives a null kind here, so absent and wrongly typed members share this
        // message.
        if (target?.Kind != JsonKind.String || comp?.Kind != JsonKind.String || method?.Kind != JsonKind.String)
        { problems.At(v, $"{where}: a handler needs \"target\", \"component\" and \"method\" texts"); return null; }
        var type = types.Find(comp.String);
        if (type == null) { problems.At(comp, $"{where}: unknown component type '{comp.String}'"); return null; }
        var arg = v["arg"];
        // Whether an argument is present decides which form of the method is looked for, so the
        // parameter read further down exists whenever arg does.
        var chosen = DataMembers.Handler(type, method.String, withArgument: arg != null);
        if (chosen == null)
        {
            problems.At(method, $"{where}: {type.Name} has no public method {method.String}({(arg == null ? "" : "one argument")})");
            return null;
        }
        call.TargetPath = target.String;
        call.ComponentType = type;
        call.Method = chosen;
        if (arg != null)
        {
            var pt = chosen.GetParameters()[0].ParameterType;
            // "$self" is special only where the parameter can take an object, Transform or
            // component; for a string parameter it stays ordinary text. Argument then remains null
            // and the flag alone is passed on to the BoundCall.
            if (arg.Kind == JsonKind.String && arg.String == "$self" && (pt == typeof(SceneObject) || pt == typeof(Transform) || typeof(Component).IsAssignableFrom(pt)))
                call.ArgumentIsSelf = true;
            else
            {
                // Converted by the parameter's own type, so an argument may itself be an object
                // path that is resolved later.
                call.Argument = Value(arg, pt, new DataPlace(where, ", argument of ", method.String));
                if (call.Argument == null) return null;
            }
        }
        return call;
    }
}
