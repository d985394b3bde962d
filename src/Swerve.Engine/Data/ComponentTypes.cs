using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>
/// The component types that the data may name, by class name: the engine's own always, plus those
/// of the build-time tables given (the game's: Swerve.Game.Generated.DataTypes.All), or of other
/// assemblies found by reflection (tests).
/// </summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public ComponentTypes() => Add(Swerve.Engine.Generated.DataTypes.All);

    public ComponentTypes(params DataTypeSet[] tables) : this()
    {
        foreach (var t in tables) Add(t);
    }

    [RequiresUnreferencedCode("finds the component types of the assemblies by reflection; pass their build-time tables instead")]
    public ComponentTypes(params Assembly[] assemblies) : this()
    {
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>Every component type of a build-time table; its types' fields are looked up there too.</summary>
    public void Add(DataTypeSet table)
    {
        DataTypeRegistry.Add(table);
        foreach (var t in table.Types) if (t.IsComponent) AddChecked(t.Type);
    }

    [RequiresUnreferencedCode("finds the component types of the assembly by reflection; pass its build-time table instead")]
    public void Add(Assembly assembly)
    {
        if (assembly == typeof(Component).Assembly) return;   // the engine's table is always there
        foreach (var t in DataReflection.ComponentTypes(assembly)) AddChecked(t);
    }

    public void Add(Type t) => _byName[t.Name] = t;

    void AddChecked(Type t)
    {
        if (_byName.TryGetValue(t.Name, out var other) && other != t)
            throw new InvalidOperationException($"two component types are named {t.Name}: {other.FullName} and {t.FullName}");
        _byName[t.Name] = t;
    }

    public Type? Find(string name) => _byName.TryGetValue(name, out var t) ? t : null;
}
