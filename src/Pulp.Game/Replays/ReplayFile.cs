using System.IO.Hashing;
using System.Text;

namespace Pulp.Game.Replays;

/// <summary>
/// The .pulpreplay format (docs/replays.md): magic, format version, game version, header, the
/// frames coded as changes (<see cref="FrameCoder"/>), and a CRC-32 of everything before it.
/// Reading never trusts the file: every count and value is checked before it is used.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".pulpreplay";

    /// <summary>The format this game writes and the newest it reads.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>The most frames a file may hold: over three hours at 240 frames a second.</summary>
    public const int MaxFrames = 3_000_000;

    internal const int MaxVersionLength = 40;

    internal static ReadOnlySpan<byte> Magic => "PULPRPLY"u8;

    /// <summary>Encodes the replay into a new array.</summary>
    public static byte[] Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var frames = new ReplayBytes(replay.Frames.Length * 2);
        var coder = new FrameCoder(replay.Start);
        foreach (var frame in replay.Frames)
        {
            coder.Write(frames, frame);
        }

        var file = new ReplayBytes(frames.Length + 128);
        Write(file, replay.GameVersion, replay.Mode, replay.Seed, replay.Recorded.Score, replay.Recorded.Cut, replay.Recorded.Missed, replay.Recorded.Combos, ParseDigest(replay.Recorded.Digest), replay.Start, replay.Frames.Length, frames.Written);
        return file.Written.ToArray();
    }

    /// <summary>
    /// Reads a file. On any fault (truncated, bad checksum, a newer format, another game version,
    /// values no round can have) returns false with one line saying why; it never throws for the file.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out Replay? replay, out string refusal) =>
        TryDecode(file, GameVersion.Current, out replay, out refusal);

    /// <summary>As <see cref="TryDecode(ReadOnlySpan{byte}, out Replay?, out string)"/>; a null version accepts a file of any game version.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, string? thisVersion, out Replay? replay, out string refusal)
    {
        replay = null;
        refusal = "";
        try
        {
            replay = Decode(file, thisVersion);
            return true;
        }
        catch (ReplayFormatException e)
        {
            refusal = e.Message;
            return false;
        }
    }

    /// <summary>The header and the frames already coded; the frames' bytes follow the header as they are.</summary>
    internal static void Write(ReplayBytes file, string gameVersion, GameModes mode, int seed, int score, int cut, int missed, int combos, ulong digest, in ReplayFrame start, int frameCount, ReadOnlySpan<byte> frames)
    {
        file.Clear();
        file.Bytes(Magic);
        file.UInt16(FormatVersion);
        var version = Encoding.UTF8.GetByteCount(gameVersion);
        file.Byte((byte)Math.Min(version, MaxVersionLength));
        Span<byte> text = stackalloc byte[MaxVersionLength * 4];
        var n = Encoding.UTF8.GetBytes(gameVersion, text);
        file.Bytes(text[..Math.Min(n, MaxVersionLength)]);
        file.Byte((byte)mode);
        file.Int32(seed);
        file.VarInt(score);
        file.VarUInt((ulong)Math.Max(cut, 0));
        file.VarUInt((ulong)Math.Max(missed, 0));
        file.VarUInt((ulong)Math.Max(combos, 0));
        file.UInt64(digest);
        file.VarUInt((ulong)start.Width);
        file.VarUInt((ulong)start.Height);
        file.VarInt(start.X);
        file.VarInt(start.Y);
        file.Byte(start.Buttons);
        file.VarUInt((ulong)start.Keys);
        file.VarUInt((ulong)(start.Keys >> 64));
        file.VarUInt((ulong)frameCount);
        file.VarUInt((ulong)frames.Length);
        file.Bytes(frames);
        file.UInt32(Crc32.HashToUInt32(file.Written));
    }

    private static Replay Decode(ReadOnlySpan<byte> file, string? thisVersion)
    {
        if (file.IsEmpty)
        {
            throw new ReplayFormatException("empty file: not a Pulp replay");
        }

        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException(file.Length < Magic.Length && Magic.StartsWith(file) ? "truncated replay" : "not a Pulp replay");
        }

        var reader = new ReplayReader(file[..^Math.Min(4, file.Length)]);
        reader.Bytes(Magic.Length);
        var format = reader.UInt16();
        if (format > FormatVersion)
        {
            throw new ReplayFormatException($"replay format {format} is newer than this game reads ({FormatVersion}); update Pulp");
        }

        if (format == 0)
        {
            throw new ReplayFormatException("damaged replay (format 0)");
        }

        var versionLength = reader.Byte();
        if (versionLength > MaxVersionLength)
        {
            throw new ReplayFormatException("damaged replay (game version too long)");
        }

        var gameVersion = ReadVersion(reader.Bytes(versionLength));
        var mode = reader.Byte();
        if (ModeTable.Find((GameModes)mode) is null)
        {
            throw new ReplayFormatException($"damaged replay (no mode {mode})");
        }

        var seed = reader.Int32();
        var score = reader.VarInt(-1_000_000, 100_000_000, "score");
        var cut = Count(reader.VarUInt(), "cut count");
        var missed = Count(reader.VarUInt(), "missed count");
        var combos = Count(reader.VarUInt(), "combo count");
        var digest = reader.UInt64();
        var width = FrameCoder.ViewSize(reader.VarUInt());
        var height = FrameCoder.ViewSize(reader.VarUInt());
        var x = reader.VarInt(-PointerGrid.Limit, PointerGrid.Limit, "pointer");
        var y = reader.VarInt(-PointerGrid.Limit, PointerGrid.Limit, "pointer");
        var buttons = reader.Byte();
        var lo = reader.VarUInt();
        var hi = reader.VarUInt();
        var frameCount = reader.VarUInt();
        var frameBytes = reader.VarUInt();
        if (frameCount > MaxFrames)
        {
            throw new ReplayFormatException($"damaged replay ({frameCount} frames)");
        }

        if (frameBytes > (ulong)reader.Remaining)
        {
            throw new ReplayFormatException("truncated replay");
        }

        if (frameBytes < frameCount)
        {
            throw new ReplayFormatException("damaged replay (fewer bytes than frames)");
        }

        var frameData = reader.Bytes((int)frameBytes);
        if (reader.Remaining != 0 || file.Length < 4)
        {
            throw new ReplayFormatException(file.Length < 4 ? "truncated replay" : "damaged replay (bytes after the frames)");
        }

        // The checksum is checked before any frame is read, so a damaged file never reaches the frame coder.
        if (Crc32.HashToUInt32(file[..^4]) != System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]))
        {
            throw new ReplayFormatException("bad checksum: the replay is damaged");
        }

        if (thisVersion is not null && gameVersion != thisVersion)
        {
            throw new ReplayFormatException($"made with Pulp {gameVersion}; this is {thisVersion}");
        }

        if (buttons > 63)
        {
            throw new ReplayFormatException("damaged replay (unknown mouse buttons)");
        }

        var start = new ReplayFrame { X = x, Y = y, Buttons = buttons, Keys = new UInt128(hi, lo), Width = width, Height = height, Focused = true };
        var frames = new ReplayFrame[(int)frameCount];
        var coder = new FrameCoder(start);
        var framesReader = new ReplayReader(frameData);
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = coder.Read(ref framesReader);
        }

        if (framesReader.Remaining != 0)
        {
            throw new ReplayFormatException("damaged replay (bytes after the last frame)");
        }

        return new Replay
        {
            GameVersion = gameVersion,
            Mode = (GameModes)mode,
            Seed = seed,
            Recorded = new RoundFigures(score, cut, missed, combos, DigestText(digest)),
            Start = start,
            Frames = frames,
        };
    }

    private static int Count(ulong value, string what) =>
        value <= 100_000_000 ? (int)value : throw new ReplayFormatException($"damaged replay ({what} {value} is out of range)");

    internal static string DigestText(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    internal static ulong ParseDigest(string text) =>
        ulong.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0UL;

    private static string ReadVersion(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            if (b is < 0x20 or > 0x7E)
            {
                throw new ReplayFormatException("damaged replay (unreadable game version)");
            }
        }

        return Encoding.ASCII.GetString(bytes);
    }
}
