namespace Swerve.Engine.Physics;

/// <summary>
/// The trigger pairs of the physics: those of the last step, in the order they were found, and
/// those found so far in this one. A pair found again costs one look-up (it notes that it is still
/// there), a new one an insertion; once a step's queries are done, the last step's pairs not found
/// again are its exits, in the order they were found, with no look-up each. Keys are the two slots
/// of the pair, lower one in the high half, so every key is at least 0.
/// </summary>
internal sealed class PairTable
{
    struct Entry
    {
        public long Key;        // -1: empty
        public int Step;        // the step that last found it
        public int Order;       // its place in that step's list
    }

    internal struct Listed
    {
        public long Key;
        public bool FoundAgain; // found in the step after the one that listed it
        public bool Gone;       // ended by a collider that went away (its exit is already on its way)
    }

    Entry[] _entries = NewEntries(64);
    int _mask = 63, _count;
    int _step;
    Listed[] _last = new Listed[16], _found = new Listed[16];
    int _lastCount, _foundCount;

    static Entry[] NewEntries(int size)
    {
        var e = new Entry[size];
        for (int i = 0; i < size; i++) e[i].Key = -1;
        return e;
    }

    /// <summary>The last step's pairs, in the order they were found (see <see cref="Listed"/>).</summary>
    public ReadOnlySpan<Listed> Last => _last.AsSpan(0, _lastCount);

    /// <summary>A new step of queries begins.</summary>
    public void BeginStep()
    {
        _step++;
        _foundCount = 0;
    }

    /// <summary>Notes that the pair is there in this step; true when it is new (it was not there in the last one).</summary>
    public bool Found(long key)
    {
        int i = Slot(key);
        while (true)
        {
            ref var e = ref _entries[i];
            if (e.Key == key)
            {
                if (e.Step == _step) return false;
                _last[e.Order].FoundAgain = true;     // a pair of the last step, still there
                e.Step = _step;
                e.Order = Append(key);
                return false;
            }
            if (e.Key < 0) break;
            i = (i + 1) & _mask;
        }
        if ((_count + 1) * 2 > _entries.Length) { Grow(); i = Free(key); }
        ref var n = ref _entries[i];
        n.Key = key;
        n.Step = _step;
        n.Order = Append(key);
        _count++;
        return true;
    }

    /// <summary>Ends the step: the last step's pairs not found again leave the table and are
    /// handed to <paramref name="exit"/> in their order; this step's pairs become the last step's.</summary>
    public void EndStep<TExit>(ref TExit exit) where TExit : struct, IPairExit
    {
        for (int k = 0; k < _lastCount; k++)
        {
            ref var l = ref _last[k];
            if (l.FoundAgain || l.Gone) continue;
            Delete(l.Key);
            exit.Exit(l.Key);
        }
        (_last, _found) = (_found, _last);
        _lastCount = _foundCount;
        _foundCount = 0;
    }

    /// <summary>Ends a pair of the last step now (a collider went away): it leaves the table and is
    /// not reported again when the step ends.</summary>
    public void End(int listed)
    {
        ref var l = ref _last[listed];
        if (l.Gone) return;
        l.Gone = true;
        Delete(l.Key);
    }

    public void Clear()
    {
        if (_count > 0) Array.Fill(_entries, new Entry { Key = -1 });
        _count = 0;
        _lastCount = _foundCount = 0;
    }

    int Append(long key)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        _found[_foundCount] = new Listed { Key = key };
        return _foundCount++;
    }

    int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> 40) & _mask;

    int Free(long key)
    {
        int i = Slot(key);
        while (_entries[i].Key >= 0) i = (i + 1) & _mask;
        return i;
    }

    void Grow()
    {
        var old = _entries;
        _entries = NewEntries(old.Length * 2);
        _mask = _entries.Length - 1;
        foreach (var e in old)
            if (e.Key >= 0) _entries[Free(e.Key)] = e;
    }

    void Delete(long key)
    {
        int i = Slot(key);
        while (_entries[i].Key != key)
        {
            if (_entries[i].Key < 0) return;
            i = (i + 1) & _mask;
        }
        // Linear probing: move later entries of the run back into the hole.
        int j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            if (_entries[j].Key < 0) break;
            int home = Slot(_entries[j].Key);
            bool between = i <= j ? home > i && home <= j : home > i || home <= j;
            if (between) continue;
            _entries[i] = _entries[j];
            i = j;
        }
        _entries[i].Key = -1;
        _count--;
    }
}

/// <summary>What the physics does with a pair that ended in a step.</summary>
internal interface IPairExit
{
    void Exit(long key);
}
