namespace Pulp.Engine.Raylib;

/// <summary>
/// The order of a frame's opaque draws, chosen so the depth test rejects hidden pixels before they
/// are shaded. Draws are kept in groups (one mesh and material, drawn instanced); inside a group the
/// nearest comes first. Groups whose program writes its own depth (the impostors) come first: a
/// rasteriser can only test such pixels after shading them, so being hidden saves them nothing,
/// while what they cover is rejected early by everything drawn after. The other groups follow,
/// nearest first. Preallocated keys, sorted in place: a frame allocates nothing once the arrays
/// have grown to the busiest frame.
/// </summary>
internal sealed class OpaqueOrder
{
    private Entry[] _entries = new Entry[256];
    private int[] _members = new int[256];
    private Group[] _groups = new Group[64];

    public OpaqueOrder()
    {
        // The first sort of a kind of key makes the runtime's sorter for it: here, not in play.
        Add(1, writesDepth: false, 1f);
        Add(0, writesDepth: true, 0f);
        Sort();
        Clear();
    }

    /// <summary>Draws added since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Groups found by the last <see cref="Sort"/>.</summary>
    public int GroupCount { get; private set; }

    public void Clear()
    {
        Count = 0;
        GroupCount = 0;
    }

    /// <summary>
    /// Adds draw number <see cref="Count"/>: its group (draws sharing it are drawn together),
    /// whether that group's program writes its own depth, and its distance along the view.
    /// </summary>
    public void Add(long group, bool writesDepth, float depth)
    {
        var n = Count;
        if (n == _entries.Length)
        {
            Array.Resize(ref _entries, n * 2);
            Array.Resize(ref _members, n * 2);
        }

        _entries[n] = new Entry(group, writesDepth, depth);
        _members[n] = n;
        Count = n + 1;
    }

    /// <summary>Groups the draws and puts groups and members in drawing order.</summary>
    public void Sort()
    {
        var count = Count;
        Array.Sort(_entries, _members, 0, count);
        var groups = 0;
        var start = 0;
        while (start < count)
        {
            var end = start + 1;
            while (end < count && _entries[end].Group == _entries[start].Group)
            {
                end++;
            }

            if (groups == _groups.Length)
            {
                Array.Resize(ref _groups, groups * 2);
            }

            // Members are sorted nearest first, so the group's nearest is its first.
            _groups[groups] = new Group(!_entries[start].WritesDepth, _entries[start].Depth, start, end);
            groups++;
            start = end;
        }

        Array.Sort(_groups, 0, groups);
        GroupCount = groups;
    }

    /// <summary>The <paramref name="i"/>th group in drawing order: its positions, first and past the last.</summary>
    public (int Start, int End) GroupAt(int i) => (_groups[i].Start, _groups[i].End);

    /// <summary>The draw (its number in the order added) at a position of the sorted order.</summary>
    public int MemberAt(int position) => _members[position];

    private readonly record struct Entry(long Group, bool WritesDepth, float Depth) : IComparable<Entry>
    {
        public int CompareTo(Entry other)
        {
            var byGroup = Group.CompareTo(other.Group);
            return byGroup != 0 ? byGroup : Depth.CompareTo(other.Depth);
        }
    }

    private readonly record struct Group(bool TestedEarly, float Depth, int Start, int End) : IComparable<Group>
    {
        public int CompareTo(Group other)
        {
            var byKind = TestedEarly.CompareTo(other.TestedEarly);
            if (byKind != 0)
            {
                return byKind;
            }

            var byDepth = Depth.CompareTo(other.Depth);
            return byDepth != 0 ? byDepth : Start.CompareTo(other.Start);
        }
    }
}
