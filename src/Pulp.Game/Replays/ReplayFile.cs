/*
 * Turns a recorded round into one checksummed block of bytes and back. Encode runs the frames
 * through a FrameCoder, lets FramePacking shrink the result and has Write lay header, frames and
 * checksum into a ReplayBytes. Decode reads the same fields in the same order, so a change to
 * Write's layout needs the matching change there and a new FormatVersion. Decode signals a refusal
 * by throwing ReplayFormatException, which TryDecode turns into false and a line of text.
 */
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
    public const ushort FormatVersion = 2;

    /// <summary>The most frames a file may hold: over three hours at 240 frames a second.</summary>
    public const int MaxFrames = 3_000_000;

    /// <summary>
    /// In bytes, not characters: Write cuts a longer version to this and Decode refuses a longer
    /// one.
    /// </summary>
    internal const int MaxVersionLength = 40;

    /// <summary>
    /// In bytes too; Decode also refuses a length of 0, so a replay must name its language.
    /// </summary>
    internal const int MaxLanguageLength = 10;

    internal static ReadOnlySpan<byte> Magic => "PULPRPLY"u8;

    /// <summary>The most the coded frames may unpack to: far more than any round, and a bound on what a file can make the reader allocate.</summary>
    internal const int MaxCodedBytes = 32 * 1024 * 1024;

    /// <summary>The longest one frame codes to (every field changed at once).</summary>
    internal const int MaxFrameBytes = 64;

    /// <summary>Encodes the replay into a new array, its frames packed when that makes the file smaller.</summary>
    public static byte[] Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // Two bytes a frame is only a first guess at the size; the buffer grows when frames code
        // to more.
        var frames = new ReplayBytes(replay.Frames.Length * 2);
        // The coder carries state from frame to frame, so it must begin at the same Start that
        // Decode rebuilds from the header, and take the frames in order.
        var coder = new FrameCoder(replay.Start);
        foreach (var frame in replay.Frames)
        {
            coder.Write(frames, frame);
        }

        // Null means the frames are stored as coded. The header gets the coded length either way,
        // since the reader needs it to unpack.
        var packed = FramePacking.Pack(frames.Written);
        var file = new ReplayBytes(frames.Length + 128);
        var r = replay.Recorded;
        // The digest is text in the round's figures but eight raw bytes in the file; text that is
        // not hex goes in as 0.
        var header = new ReplayHeader(replay.GameVersion, replay.Language, replay.Mode, replay.Seed, r.Score, r.Cut, r.Missed, r.Combos, ParseDigest(r.Digest), replay.Start, replay.Clock, replay.Frames.Length);
        Write(file, header, frames.Length, packed is null ? FramePacking.AsCoded : FramePacking.Brotli, packed ?? frames.Written);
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
            // Only this exception type becomes a refusal, so a check added to Decode must throw it
            // to be reported as one.
            refusal = e.Message;
            return false;
        }
    }

    /// <summary>The header, then the frames as stored (coded, or packed by <paramref name="packing"/>), then the checksum.</summary>
    internal static void Write(ReplayBytes file, in ReplayHeader header, int codedLength, byte packing, ReadOnlySpan<byte> stored)
    {
        // The checksum covers the whole buffer, so bytes left from an earlier use must go first.
        file.Clear();
        file.Bytes(Magic);
        file.UInt16(FormatVersion);
        // The length byte and the bytes after it must agree. A 45-byte ASCII version gives min(45,
        // 40) = 40 here, and its first 40 characters encode to the 40 bytes written below.
        var version = Encoding.UTF8.GetByteCount(header.GameVersion);
        file.Byte((byte)Math.Min(version, MaxVersionLength));
        Span<byte> text = stackalloc byte[MaxVersionLength * 4];
        var n = Encoding.UTF8.GetBytes(header.GameVersion.AsSpan(0, Math.Min(header.GameVersion.Length, MaxVersionLength)), text);
        file.Bytes(text[..Math.Min(n, MaxVersionLength)]);
        n = Encoding.UTF8.GetBytes(header.Language.AsSpan(0, Math.Min(header.Language.Length, MaxLanguageLength)), text);
        file.Byte((byte)Math.Min(n, MaxLanguageLength));
        file.Bytes(text[..Math.Min(n, MaxLanguageLength)]);
        file.Byte((byte)header.Mode);
        file.Int32(header.Seed);
        // Signed, because a score can fall below 0: -5 zigzags to 9 and takes one byte.
        file.VarInt(header.Score);
        // A negative count cast to ulong would become a huge number that Count refuses on reading,
        // so it is written as 0.
        file.VarUInt((ulong)Math.Max(header.Cut, 0));
        file.VarUInt((ulong)Math.Max(header.Missed, 0));
        file.VarUInt((ulong)Math.Max(header.Combos, 0));
        file.UInt64(header.Digest);
        var start = header.Start;
        file.VarUInt((ulong)start.Width);
        file.VarUInt((ulong)start.Height);
        file.VarInt(start.X);
        file.VarInt(start.Y);
        file.Byte(start.Buttons);
        // The low 64 keys go first, then the high 64; Decode joins them again in that order.
        file.VarUInt((ulong)start.Keys);
        file.VarUInt((ulong)(start.Keys >> 64));
        // The clock is stored as raw bits, so each value comes back exactly, with no rounding
        // through text.
        file.UInt64(BitConverter.DoubleToUInt64Bits(header.Clock.GameTime));
        file.UInt64(BitConverter.DoubleToUInt64Bits(header.Clock.RealTime));
        file.UInt32(BitConverter.SingleToUInt32Bits(header.Clock.FixedStepCarry));
        file.UInt32(BitConverter.SingleToUInt32Bits(header.Clock.TimeScale));
        file.VarUInt((ulong)header.FrameCount);
        file.Byte(packing);
        file.VarUInt((ulong)codedLength);
        file.VarUInt((ulong)stored.Length);
        file.Bytes(stored);
        // The hash is taken before its own four bytes are appended, so it covers everything but
        // itself.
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
            // A short file that matches the start of the magic, such as "PULP", is called
            // truncated; one that does not is no replay at all.
            throw new ReplayFormatException(file.Length < Magic.Length && Magic.StartsWith(file) ? "truncated replay" : "not a Pulp replay");
        }

        // The last four bytes are the checksum; leaving them out keeps any field from being read
        // out of them.
        var reader = new ReplayReader(file[..^Math.Min(4, file.Length)]);
        reader.Bytes(Magic.Length);
        var format = reader.UInt16();
        // Checked before any later field, since another format may lay those out differently.
        if (format > FormatVersion)
        {
            throw new ReplayFormatException($"replay format {format} is newer than this game reads ({FormatVersion}); update Pulp");
        }

        if (format < FormatVersion)
        {
            throw new ReplayFormatException($"replay format {format} is older than this game reads ({FormatVersion})");
        }

        var versionLength = reader.Byte();
        if (versionLength > MaxVersionLength)
        {
            throw new ReplayFormatException("damaged replay (game version too long)");
        }

        var gameVersion = ReadText(reader.Bytes(versionLength), "game version");
        var languageLength = reader.Byte();
        if (languageLength is 0 or > MaxLanguageLength)
        {
            throw new ReplayFormatException("damaged replay (no language)");
        }

        var language = ReadText(reader.Bytes(languageLength), "language");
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
        // Arguments are evaluated left to right, so these reads follow the order Write used: game
        // time, real time, carry, scale.
        var clock = new ReplayClock(
            BitConverter.UInt64BitsToDouble(reader.UInt64()),
            BitConverter.UInt64BitsToDouble(reader.UInt64()),
            BitConverter.Int32BitsToSingle(reader.Int32()),
            BitConverter.Int32BitsToSingle(reader.Int32()));
        // Any bit pattern can arrive here, NaN and infinity included, and IsSound turns those
        // away.
        if (!clock.IsSound)
        {
            throw new ReplayFormatException("damaged replay (a clock no world can have)");
        }

        var frameCount = reader.VarUInt();
        if (frameCount > MaxFrames)
        {
            throw new ReplayFormatException($"damaged replay ({frameCount} frames)");
        }

        var packing = reader.Byte();
        if (packing is not (FramePacking.AsCoded or FramePacking.Deflate or FramePacking.Brotli))
        {
            throw new ReplayFormatException($"damaged replay (frames packed in an unknown way, {packing})");
        }

        var codedLength = reader.VarUInt();
        var storedLength = reader.VarUInt();
        // Each frame codes to at least one byte and at most 64, so 100 frames need 100 to 6,400
        // bytes. The frame count is already capped, so the product cannot overflow; above 524,288
        // frames MaxCodedBytes is the tighter limit.
        if (codedLength < frameCount || codedLength > frameCount * MaxFrameBytes || codedLength > MaxCodedBytes)
        {
            throw new ReplayFormatException($"damaged replay ({codedLength} bytes for {frameCount} frames)");
        }

        // Compared as ulong before the cast to int below, so a huge length is refused rather than
        // wrapped.
        if (storedLength > (ulong)reader.Remaining)
        {
            throw new ReplayFormatException("truncated replay");
        }

        if (packing == FramePacking.AsCoded && storedLength != codedLength)
        {
            throw new ReplayFormatException("damaged replay (frame bytes do not add up)");
        }

        var stored = reader.Bytes((int)storedLength);
        if (reader.Remaining != 0 || file.Length < 4)
        {
            throw new ReplayFormatException(file.Length < 4 ? "truncated replay" : "damaged replay (bytes after the frames)");
        }

        // The checksum is checked before any frame is read, so a damaged file never reaches the frame coder.
        if (Crc32.HashToUInt32(file[..^4]) != System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]))
        {
            throw new ReplayFormatException("bad checksum: the replay is damaged");
        }

        // Comes after the checksum, so a damaged version text is reported as damage and not as
        // another game's file.
        if (thisVersion is not null && gameVersion != thisVersion)
        {
            throw new ReplayFormatException($"made with Pulp {gameVersion}; this is {thisVersion}");
        }

        // Three held bits and three clicked bits make 63 the highest value.
        if (buttons > 63)
        {
            throw new ReplayFormatException("damaged replay (unknown mouse buttons)");
        }

        // The header carries no focus, so the start counts as focused; frame time and the other
        // flags keep their defaults.
        var start = new ReplayFrame { X = x, Y = y, Buttons = buttons, Keys = new UInt128(hi, lo), Width = width, Height = height, Focused = true };
        var frames = new ReplayFrame[(int)frameCount];
        var coder = new FrameCoder(start);
        var frameData = packing == FramePacking.AsCoded ? stored : FramePacking.Unpack(packing, stored, (int)codedLength);
        var framesReader = new ReplayReader(frameData);
        // Each frame is decoded as a change from the one before, so none can be skipped or read
        // out of order.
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
            Language = language,
            Mode = (GameModes)mode,
            Seed = seed,
            Recorded = new RoundFigures(score, cut, missed, combos, DigestText(digest)),
            Start = start,
            Clock = clock,
            Frames = frames,
        };
    }

    /// <summary>
    /// The range is checked on the ulong, so the cast to int cannot lose anything.
    /// </summary>
    private static int Count(ulong value, string what) =>
        value <= 100_000_000 ? (int)value : throw new ReplayFormatException($"damaged replay ({what} {value} is out of range)");

    /// <summary>
    /// Padded to 16 lowercase digits: 255 becomes 00000000000000ff.
    /// </summary>
    internal static string DigestText(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes bare hex digits only; a "0x" prefix, a space or a value over 64 bits gives 0.
    /// </summary>
    internal static ulong ParseDigest(string text) =>
        ulong.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0UL;

    /// <summary>
    /// Accepts printable ASCII only. The game version ends up in a one-line refusal, which a line
    /// break or control character would spoil.
    /// </summary>
    private static string ReadText(ReadOnlySpan<byte> bytes, string what)
    {
        foreach (var b in bytes)
        {
            if (b is < 0x20 or > 0x7E)
            {
                throw new ReplayFormatException($"damaged replay (unreadable {what})");
            }
        }

        return Encoding.ASCII.GetString(bytes);
    }
}
