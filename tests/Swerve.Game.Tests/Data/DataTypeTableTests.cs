using System.Reflection;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Xunit;

namespace Swerve.Game.Tests.Data;

/// <summary>
/// The build-time table of the data's types (what the native build reads instead of reflection)
/// against what reflection says of the same assemblies: every component and [DataRecord] type is
/// in it, with exactly the members the loader's rule allows (public writable fields, non-public
/// fields marked [DataField], public properties with a public setter), each of the right type,
/// and each setter writes its own member and no other.
/// </summary>
public sealed class DataTypeTableTests
{
    public static TheoryData<string> Assemblies => new() { "Swerve.Engine", "Swerve.Game" };

    static (Assembly Assembly, DataTypeSet Table) Of(string name) => name switch
    {
        "Swerve.Engine" => (typeof(Component).Assembly, Swerve.Engine.Generated.DataTypes.All),
        "Swerve.Game" => (typeof(GameSetup).Assembly, Swerve.Game.Generated.DataTypes.All),
        _ => throw new ArgumentException(name),
    };

    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The loader's rule, by reflection: what the data may set on a type, by name.</summary>
    static Dictionary<string, Type> Settable(Type t)
    {
        var result = new Dictionary<string, Type>();
        var blocked = new HashSet<string>();
        for (var b = t; b != null; b = b.BaseType)
            foreach (var f in b.GetFields(Instance | BindingFlags.DeclaredOnly))
            {
                if (b != t && f.IsPrivate) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!blocked.Add(f.Name)) continue;
                if (!f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(DataFieldAttribute)))) result[f.Name] = f.FieldType;
            }
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (!blocked.Contains(p.Name) && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !result.ContainsKey(p.Name))
                result[p.Name] = p.PropertyType;
        return result;
    }

    static bool IsDataType(Type t) =>
        !t.IsAbstract && !t.IsGenericTypeDefinition && (typeof(Component).IsAssignableFrom(t) || t.IsDefined(typeof(DataRecordAttribute)));

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_data_type_is_in_the_table_with_the_members_the_loader_may_set(string assembly)
    {
        var (asm, table) = Of(assembly);
        var expected = asm.GetTypes().Where(IsDataType).Select(t => t.FullName).Order().ToList();
        Assert.Equal(expected, table.Types.Select(t => t.Type.FullName).Order().ToList());
        foreach (var info in table.Types)
        {
            Assert.Equal(typeof(Component).IsAssignableFrom(info.Type), info.IsComponent);
            var want = Settable(info.Type).Select(kv => $"{kv.Key}: {kv.Value}").Order().ToList();
            var have = info.Fields.Select(f => $"{f.Name}: {f.Type}").Order().ToList();
            Assert.True(want.SequenceEqual(have), $"{info.Type.Name}: reflection has [{string.Join(", ", want)}], the table [{string.Join(", ", have)}]");
        }
    }

    /// <summary>A value of the type unlike <paramref name="current"/>, for the kinds of member the data sets most.</summary>
    static object? Probe(Type t, object? current)
    {
        var u = Nullable.GetUnderlyingType(t) ?? t;
        object? v = u == typeof(int) ? 7 : u == typeof(float) ? 2.5f : u == typeof(double) ? 3.25 : u == typeof(long) ? 9L
            : u == typeof(bool) ? !(current as bool? ?? false) : u == typeof(string) ? "probe"
            : u.IsEnum ? Enum.GetValues(u).Cast<object>().LastOrDefault(e => !e.Equals(current))
            : u == typeof(Color) ? new Color(0.1f, 0.2f, 0.3f, 0.4f) : null;
        return v != null && v.Equals(current) ? null : v;
    }

    static object? Read(Type t, string name, object target) =>
        t.GetField(name, Instance) is { } f ? f.GetValue(target) : t.GetProperty(name)!.GetValue(target);

    static void Write(Type t, string name, object target, object? value)
    {
        if (t.GetField(name, Instance) is { } f) f.SetValue(target, value);
        else t.GetProperty(name)!.SetValue(target, value);
    }

    /// <summary>Each member set through the table leaves an instance just as setting it by reflection does.</summary>
    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Each_setter_writes_its_own_member_and_no_other(string assembly)
    {
        var (_, table) = Of(assembly);
        int checkedMembers = 0;
        foreach (var info in table.Types.Where(i => i.Create != null))
        {
            var members = info.Fields.Where(m => m.Type.IsValueType || m.Type == typeof(string)).ToList();
            foreach (var field in members)
            {
                var viaTable = info.Create!();
                var viaReflection = info.Create!();
                var value = Probe(field.Type, Read(info.Type, field.Name, viaTable));
                if (value == null) continue;
                try { Write(info.Type, field.Name, viaReflection, value); }
                catch (TargetInvocationException) { continue; }   // the setter needs a live object
                field.Set(viaTable, value);
                foreach (var m in members)
                    Assert.True(Equals(Read(info.Type, m.Name, viaReflection), Read(info.Type, m.Name, viaTable)),
                        $"{info.Type.Name}: setting {field.Name} through the table left {m.Name} unlike reflection does");
                checkedMembers++;
            }
        }
        Assert.True(checkedMembers > 0);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_array_and_list_a_field_holds_can_be_made(string assembly)
    {
        var (_, table) = Of(assembly);
        var elements = table.Types.SelectMany(t => t.Fields).Select(f => f.Type)
            .Select(t => t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null)
            .OfType<Type>().Distinct().ToList();
        foreach (var e in elements)
        {
            var c = table.Collections.SingleOrDefault(c => c.ElementType == e);
            Assert.True(c != null, $"no collection of {e.Name}");
            Assert.Equal(e.MakeArrayType(), c.NewArray(3).GetType());
            Assert.Equal(3, c.NewArray(3).Length);
            Assert.Equal(typeof(List<>).MakeGenericType(e), c.NewList().GetType());
        }
    }
}
