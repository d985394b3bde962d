using System.Reflection;

namespace Swerve.Engine.Core;

/// <summary>
/// A handler bound in the scene data: a public method of a component on a target object,
/// with an optional argument (a number, a text, an object, or the pressing object itself).
/// Buttons and sliders call their bound handlers when pressed or changed.
/// </summary>
public sealed class BoundCall
{
    public BoundCall(Component target, MethodInfo method, object? argument, bool argumentIsSelf = false)
    {
        Target = target;
        Method = method;
        Argument = argument;
        ArgumentIsSelf = argumentIsSelf;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }
    public object? Argument { get; }
    /// <summary>The argument is the object that carries the button (filled at the call).</summary>
    public bool ArgumentIsSelf { get; }

    /// <summary>Calls the handler; <paramref name="self"/> is the object that carries the press.</summary>
    public void Invoke(SceneObject? self = null)
    {
        if (Target.IsDestroyed) return;
        var ps = Method.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            object? a = ArgumentIsSelf ? self : Argument;
            if (a is SceneObject so && ps[0].ParameterType != typeof(SceneObject))
                a = ps[0].ParameterType == typeof(Transform) ? so.Transform : so.GetComponent(ps[0].ParameterType);
            args = new[] { a };
        }
        try { Method.Invoke(Target, args); }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Target.World.Report(Target, Method.Name, ex.InnerException);
        }
    }

    public override string ToString() => $"{Target.Object.Path}:{Target.GetType().Name}.{Method.Name}";
}
