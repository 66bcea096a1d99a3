namespace Pulp.Game.Replays;

/// <summary>A running 64-bit FNV-1a hash of a round's events: the same events in the same frames give the same digest.</summary>
internal struct RoundDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash;
    private bool _started;

    public readonly ulong Value => _started ? _hash : Offset;

    public void Add(int value)
    {
        if (!_started)
        {
            _hash = Offset;
            _started = true;
        }

        for (var i = 0; i < 4; i++)
        {
            _hash ^= (byte)(value >> (8 * i));
            _hash *= Prime;
        }
    }
}
