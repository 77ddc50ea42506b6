namespace Vollmire.Engine.Physics;

/// <summary>
/// The contact and trigger pairs touching now, kept across steps so each step's set difference (enters and
/// exits) costs one lookup per touching pair. Entries live in a dense array in the order they began; an open
/// addressing index over it is rebuilt after each dispatch. Arrays grow to the scene's size, then are reused.
/// </summary>
internal sealed class ContactTable
{
    internal struct Entry
    {
        public long Key;
        public Collider A;
        public Collider B;
        public int GenerationA;
        public int GenerationB;
        public int Seen;
        public bool IsNew;
        public bool Trigger;

        /// <summary>False once either side has been forgotten (deactivated, disabled or removed) since it began.</summary>
        public readonly bool IsCurrent => A.Generation == GenerationA && B.Generation == GenerationB;
    }

    private Entry[] _entries = new Entry[256];
    private int _count;
    private int[] _index = new int[512];
    private int _mask = 511;
    private int _step = 1;

    public int Count => _count;

    public ref Entry this[int i] => ref _entries[i];

    /// <summary>Records that the pair touches in this step (<paramref name="a"/> has the lower id).</summary>
    public void Touch(Collider a, Collider b, bool trigger)
    {
        var key = ((long)a.Id << 32) | (uint)b.Id;
        if (trigger) key |= long.MinValue;
        var slot = Slot(key);
        while (true)
        {
            var at = _index[slot] - 1;
            if (at < 0) break;
            ref var entry = ref _entries[at];
            if (entry.Key == key)
            {
                if (entry.Seen == _step) return;
                if (entry.GenerationA != a.Generation || entry.GenerationB != b.Generation)
                {
                    // Forgotten since: the old contact ends silently and this is a fresh one.
                    entry.GenerationA = a.Generation;
                    entry.GenerationB = b.Generation;
                    entry.IsNew = true;
                }
                entry.Seen = _step;
                return;
            }
            slot = (slot + 1) & _mask;
        }
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count] = new Entry
        {
            Key = key, A = a, B = b, GenerationA = a.Generation, GenerationB = b.Generation, Seen = _step, IsNew = true, Trigger = trigger,
        };
        _count++;
        if (_count * 2 > _index.Length) RebuildIndex(grow: true);
        else _index[slot] = _count;
    }

    public bool SeenThisStep(in Entry entry) => entry.Seen == _step;

    /// <summary>Drops the pairs not touched in this step, clears the new marks and starts the next step.</summary>
    public void EndStep()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref _entries[i];
            if (entry.Seen != _step) continue;
            entry.IsNew = false;
            if (kept != i) _entries[kept] = entry;
            kept++;
        }
        var dropped = kept != _count;
        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
        _step++;
        // every pair still at its place: the index still points right
        if (dropped) RebuildIndex(grow: false);
    }

    private void RebuildIndex(bool grow)
    {
        if (grow)
        {
            var size = _index.Length;
            while (_count * 2 > size) size *= 2;
            _index = new int[size];
            _mask = size - 1;
        }
        else
        {
            Array.Clear(_index);
        }
        for (var i = 0; i < _count; i++)
        {
            var slot = Slot(_entries[i].Key);
            while (_index[slot] != 0) slot = (slot + 1) & _mask;
            _index[slot] = i + 1;
        }
    }

    private int Slot(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & _mask;
    }
}
