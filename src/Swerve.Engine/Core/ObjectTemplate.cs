using Swerve.Engine.Data;

namespace Swerve.Engine.Core;

/// <summary>A stored object with its children and components from which copies are created.
/// Its name is the name of its root object (the identity of a car).</summary>
public sealed class ObjectTemplate
{
    internal ObjectTemplate(string name, string file) { Name = name; File = file; }

    public string Name { get; }
    public string File { get; }
    internal ObjectDef Root { get; set; } = null!;

    /// <summary>The local scale a copy starts with.</summary>
    public System.Numerics.Vector3 LocalScale
    {
        get
        {
            for (var d = Root; ; d = d.Template.Root)
            {
                if (d.Scale is { } s) return s;
                if (d.Template == null) return System.Numerics.Vector3.One;
            }
        }
    }

    /// <summary>The tag a copy starts with.</summary>
    public string Tag
    {
        get
        {
            for (var d = Root; ; d = d.Template.Root)
            {
                if (d.Tag != null) return d.Tag;
                if (d.Template == null) return "Untagged";
            }
        }
    }

    public override string ToString() => Name;
}
