namespace Swerve.Engine.Core;

/// <summary>
/// A named node of the running game: tag, active flag, transform, components and children.
/// It is shown when it and all its parents are active. Create objects through
/// <see cref="World.CreateObject"/> or by instantiating a template.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new(2);
    bool _activeSelf = true;
    bool _activeInHierarchy;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public SceneObject? Parent => Transform.Parent?.Object;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeptAcrossLoads { get; internal set; }
    /// <summary>True once <see cref="World.Destroy"/> was asked for this object or a parent.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True once the object is part of the world (false while a template is being built).</summary>
    internal bool Live { get; set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>Shown: this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Shows or hides the object. Enable and disable callbacks run at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void ParentChanged() => RefreshActive();

    /// <summary>Recomputes the shown state of this subtree and runs the enable/disable callbacks.</summary>
    internal void RefreshActive()
    {
        bool shown = Live && !IsDestroyed && _activeSelf && (Parent == null || Parent._activeInHierarchy);
        if (shown == _activeInHierarchy) return;
        _activeInHierarchy = shown;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Enabled) c.SetShown(shown);
        }
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++) children[i].Object.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.Object = this;
        _components.Add(c);
        if (Live) World.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Live) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Live) return;
        GetComponents(into);
        foreach (var child in Transform._children) child.Object.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Path from the scene root, such as "Canvas/ItemsMenu/UseShield".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
