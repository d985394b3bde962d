namespace Swerve.Engine.Rendering;

/// <summary>
/// What there is to draw in one world (<c>World.System&lt;RenderLists&gt;()</c>): the running
/// cameras, lights, mesh renderers and sprite renderers. Components join when they are enabled and
/// leave when disabled, so a renderer walks short lists instead of searching the scene every frame.
/// </summary>
public sealed class RenderLists
{
    public readonly Registry<Camera> Cameras = new();
    public readonly Registry<DirectionalLight> Lights = new();
    public readonly Registry<MeshRenderer> Meshes = new();
    public readonly Registry<SpriteRenderer> Sprites = new();
}

/// <summary>An unordered list with constant-time removal (the item keeps its own slot number).</summary>
public sealed class Registry<T> where T : class, IRegistered
{
    T[] _items = new T[16];
    public int Count { get; private set; }
    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        item.Slot = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= Count || !ReferenceEquals(_items[i], item)) return;
        var last = _items[--Count];
        _items[i] = last;
        last.Slot = i;
        _items[Count] = null!;
        item.Slot = -1;
    }
}

public interface IRegistered
{
    int Slot { get; set; }
}
