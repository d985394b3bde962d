using System.Numerics;
using System.Reflection;
using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>Where a piece of data stood: file, line and column.</summary>
public readonly record struct SourceSpot(string File, int Line, int Column)
{
    public override string ToString() => $"{File}:{Line}:{Column}";
}

/// <summary>One object of a scene or template as read from the data.</summary>
internal sealed class ObjectDef
{
    public string Name = "";
    public string? Tag;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public bool KeepAcrossLoads;
    public readonly List<ComponentDef> Components = new();
    public readonly List<ObjectDef> Children = new();
    /// <summary>Set when this object is a copy of a template.</summary>
    public ObjectTemplate? Template;
    public string? TemplateName;
    /// <summary>Where the "template" name stood.</summary>
    public SourceSpot TemplateSpot;
    /// <summary>Field values set on components inside a template copy.</summary>
    public readonly List<OverrideDef> Overrides = new();
    public SourceSpot Spot;
}

internal sealed class ComponentDef
{
    public Type Type = null!;
    public bool Enabled = true;
    public readonly List<FieldSet> Fields = new();
    public SourceSpot Spot;
}

internal sealed class OverrideDef
{
    public string Path = "";
    public Type Type = null!;
    public readonly List<FieldSet> Fields = new();
    public SourceSpot Spot;
}

/// <summary>A value the data gives one field.</summary>
internal sealed class FieldSet
{
    public DataField Field = null!;
    public ValueDef Value = null!;

    public Type FieldType => Field.Type;
    public void SetValue(object target, object? value) => Field.Set(target, value);
}

/// <summary>A field value: a ready value, or one that needs the built objects (a reference).</summary>
internal abstract class ValueDef
{
    public SourceSpot Spot;
    /// <summary>True when the value can be made without the built objects.</summary>
    public virtual bool IsConstant => true;
}

internal sealed class ConstantValue(object? value) : ValueDef
{
    public object? Value { get; } = value;
}

/// <summary>A reference to an object by path: to the object, its transform, or a component on it.</summary>
internal sealed class ObjectRefValue(string path, Type target) : ValueDef
{
    public string Path { get; } = path;
    public Type Target { get; } = target;
    public override bool IsConstant => false;
}

internal sealed class ArrayValue(Type elementType, bool isList, List<ValueDef> items) : ValueDef
{
    public Type ElementType { get; } = elementType;
    public bool IsList { get; } = isList;
    public List<ValueDef> Items { get; } = items;
    public override bool IsConstant => Items.TrueForAll(static v => v.IsConstant);
}

/// <summary>A plain data class or struct with public fields.</summary>
internal sealed class RecordValue(Type type, List<FieldSet> fields) : ValueDef
{
    public Type Type { get; } = type;
    public List<FieldSet> Fields { get; } = fields;
    public override bool IsConstant => Fields.TrueForAll(static f => f.Value.IsConstant);
}

internal sealed class CallValue : ValueDef
{
    public string TargetPath = "";
    public Type ComponentType = null!;
    public MethodInfo Method = null!;
    public ValueDef? Argument;
    public bool ArgumentIsSelf;
    public override bool IsConstant => false;
}
