using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>
/// The fixed steps of every running <see cref="ObstacleManager"/> of a world, done by one loop at
/// the start of each fixed step instead of one callback each. The obstacles are kept in the order
/// they were created (a child obstacle steps after its parent, as their callbacks did); one that
/// stops running leaves a gap that the next step closes. Their frame part (blinking, the start
/// delay) runs after the components' frame callbacks and before the placement groups bring new
/// copies in, so a copy's first frame part comes in the frame after it appears, as a first frame
/// callback would.
/// </summary>
internal sealed class ObstacleSteps : IWorldStep
{
    ObstacleManager?[] _items = new ObstacleManager?[64];
    int _count, _gaps, _nextOrder;
    GameTime? _time;

    public static ObstacleSteps Of(World world)
    {
        var s = world.System<ObstacleSteps>();
        s._time ??= world.Time;
        world.AddStep(s);   // once; the placement groups add theirs after it
        return s;
    }

    public int NextOrder() => _nextOrder++;

    /// <summary>Running obstacles (for tests).</summary>
    public int Count => _count - _gaps;

    public void Add(ObstacleManager m)
    {
        if (m._stepSlot >= 0) return;
        if (_count == _items.Length) { Close(); if (_count == _items.Length) Array.Resize(ref _items, _count * 2); }
        int i = _count;
        // Usually the newest comes last; one shown again after a later one finds its place.
        while (i > 0 && (_items[i - 1] == null || _items[i - 1]!._order > m._order))
        {
            var prev = _items[i - 1];
            _items[i] = prev;
            if (prev != null) prev._stepSlot = i;
            i--;
        }
        _items[i] = m;
        m._stepSlot = i;
        _count++;
    }

    public void Remove(ObstacleManager m)
    {
        int i = m._stepSlot;
        if (i < 0) return;
        _items[i] = null;
        m._stepSlot = -1;
        _gaps++;
    }

    void Close()
    {
        if (_gaps == 0) return;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var m = _items[i];
            if (m == null) continue;
            _items[n] = m;
            m._stepSlot = n;
            n++;
        }
        Array.Clear(_items, n, _count - n);
        _count = n;
        _gaps = 0;
    }

    public void FixedStep()
    {
        Close();
        var items = _items;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var m = items[i];
            // One that an earlier one hid in this loop is skipped, as the frame skips it.
            if (m != null) m.Step();
        }
    }

    public void Update()
    {
        float dt = _time!.DeltaTime;
        var items = _items;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var m = items[i];
            if (m != null) m.FrameStep(dt);
        }
    }
}
