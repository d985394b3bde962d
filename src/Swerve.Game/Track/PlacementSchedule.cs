using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>
/// The placement groups of a world that wait for the player: each waits in a queue ordered by the
/// z of its next event (its creation, or its removal once the player has passed), so a frame looks
/// only at the groups whose event the player has reached, however long the track. A group that is
/// due runs exactly the test a group makes every frame; groups due in one frame run in the order
/// of their creation, as their frame callbacks would. There is one queue per player object (the
/// one a group found at enable).
/// </summary>
internal sealed class PlacementSchedule : IWorldStep
{
    struct Entry
    {
        public float Key;
        public int Order;
        public int Version;
        public ObjectManager Group;
    }

    sealed class Queue(SceneObject player)
    {
        public readonly SceneObject Player = player;
        public Entry[] Heap = new Entry[64];
        public int Count;

        public void Push(in Entry e)
        {
            if (Count == Heap.Length) Array.Resize(ref Heap, Count * 2);
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (!Less(e, Heap[p])) break;
                Heap[i] = Heap[p];
                i = p;
            }
            Heap[i] = e;
        }

        public Entry Pop()
        {
            var top = Heap[0];
            var last = Heap[--Count];
            Heap[Count] = default;
            if (Count > 0)
            {
                int i = 0, half = Count >> 1;
                while (i < half)
                {
                    int c = 2 * i + 1, r = c + 1;
                    if (r < Count && Less(Heap[r], Heap[c])) c = r;
                    if (!Less(Heap[c], last)) break;
                    Heap[i] = Heap[c];
                    i = c;
                }
                Heap[i] = last;
            }
            return top;
        }

        static bool Less(in Entry a, in Entry b) => a.Key < b.Key || (a.Key == b.Key && a.Order < b.Order);
    }

    readonly List<Queue> _queues = new();
    readonly List<Entry> _due = new();
    World? _world;
    int _nextOrder;

    public static PlacementSchedule Of(World world)
    {
        var s = world.System<PlacementSchedule>();
        if (s._world == null)
        {
            s._world = world;
            ObstacleSteps.Of(world);   // the obstacles' frame part runs before groups bring copies in
            world.AddStep(s);
        }
        return s;
    }

    /// <summary>The place of a new group among all groups: the order of their frame callbacks.</summary>
    public int NextOrder() => _nextOrder++;

    /// <summary>Puts the group in its player's queue at its next event, if it has one.</summary>
    public void Schedule(ObjectManager group)
    {
        int version = ++group._scheduleVersion;
        var player = group.Player;
        if (player == null || player.IsDestroyed) return;
        float key = group.NextEventZ();
        if (float.IsPositiveInfinity(key)) return;
        Queue? queue = null;
        foreach (var q in _queues) if (q.Player == player) { queue = q; break; }
        if (queue == null) _queues.Add(queue = new Queue(player));
        queue.Push(new Entry { Key = key, Order = group._order, Version = version, Group = group });
    }

    /// <summary>Takes the group out of every queue (its entries are dropped when they come up).</summary>
    public static void Unschedule(ObjectManager group) => group._scheduleVersion++;

    public void Update()
    {
        for (int qi = _queues.Count - 1; qi >= 0; qi--)
        {
            var queue = _queues[qi];
            if (queue.Player.IsDestroyed) { _queues.RemoveAt(qi); continue; }
            if (queue.Count == 0) continue;
            float z = queue.Player.Transform.Position.Z;
            while (queue.Count > 0 && queue.Heap[0].Key <= z)
            {
                var e = queue.Pop();
                if (e.Version == e.Group._scheduleVersion) _due.Add(e);
            }
        }
        if (_due.Count == 0) return;
        // In creation order (insertion sort: there are seldom more than a few).
        for (int i = 1; i < _due.Count; i++)
        {
            var e = _due[i];
            int j = i - 1;
            while (j >= 0 && _due[j].Order > e.Order) { _due[j + 1] = _due[j]; j--; }
            _due[j + 1] = e;
        }
        for (int i = 0; i < _due.Count; i++)
        {
            var g = _due[i].Group;
            if (g._scheduleVersion != _due[i].Version || !g.IsActiveAndEnabled) continue;
            g.FrameCheck();
            if (g._scheduleVersion == _due[i].Version) Schedule(g);
        }
        _due.Clear();
    }
}
