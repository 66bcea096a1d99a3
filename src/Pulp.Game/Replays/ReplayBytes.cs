using System.Buffers.Binary;

namespace Pulp.Game.Replays;

/// <summary>A growable byte buffer with the replay format's little-endian and varint writes; reused between rounds.</summary>
internal sealed class ReplayBytes(int capacity)
{
    private byte[] _buffer = new byte[Math.Max(capacity, 16)];

    public int Length { get; private set; }

    public int Capacity => _buffer.Length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, Length);

    public void Clear() => Length = 0;

    /// <summary>Makes room for <paramref name="bytes"/> more ahead of time, so the writes after it never grow the buffer.</summary>
    public void Reserve(int bytes) => Ensure(bytes);

    public void Byte(byte value)
    {
        Ensure(1);
        _buffer[Length++] = value;
    }

    public void UInt16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Room(2), value);
        Advance(2);
    }

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);
        Advance(4);
    }

    public void UInt32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Room(4), value);
        Advance(4);
    }

    public void UInt64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Room(8), value);
        Advance(8);
    }

    public void VarUInt(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            _buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _buffer[Length++] = (byte)value;
    }

    /// <summary>A signed number, zigzagged so small magnitudes of either sign take one byte.</summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Room(bytes.Length));
        Advance(bytes.Length);
    }

    /// <summary>Room for <paramref name="bytes"/> more, to be written in place and then <see cref="Advance"/>d.</summary>
    public Span<byte> Room(int bytes)
    {
        Ensure(bytes);
        return _buffer.AsSpan(Length, bytes);
    }

    public void Advance(int written) => Length += written;

    private void Ensure(int more)
    {
        if (Length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + more));
        }
    }
}

/// <summary>Reads what <see cref="ReplayBytes"/> wrote; every read past the end or out of range throws <see cref="ReplayFormatException"/>.</summary>
internal ref struct ReplayReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;

    public int Position { get; private set; }

    public readonly int Remaining => _data.Length - Position;

    public byte Byte()
    {
        Need(1);
        return _data[Position++];
    }

    public ushort UInt16()
    {
        Need(2);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(_data[Position..]);
        Position += 2;
        return v;
    }

    public int Int32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(_data[Position..]);
        Position += 4;
        return v;
    }

    public ulong UInt64()
    {
        Need(8);
        var v = BinaryPrimitives.ReadUInt64LittleEndian(_data[Position..]);
        Position += 8;
        return v;
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new ReplayFormatException("damaged replay (a number runs on)");
    }

    public long VarInt()
    {
        var raw = VarUInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A signed number that must lie in the range; <paramref name="what"/> names it in the refusal.</summary>
    public int VarInt(long min, long max, string what)
    {
        var v = VarInt();
        if (v < min || v > max)
        {
            throw new ReplayFormatException($"damaged replay ({what} {v} is out of range)");
        }

        return (int)v;
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        Need(count);
        var span = _data.Slice(Position, count);
        Position += count;
        return span;
    }

    private readonly void Need(int count)
    {
        if (count < 0 || Remaining < count)
        {
            throw new ReplayFormatException("truncated replay");
        }
    }
}

/// <summary>A replay file that cannot be read; the message is the one line shown for it.</summary>
internal sealed class ReplayFormatException(string message) : Exception(message);
