/*
 * Exercises the replay file format from both sides: a synthetic replay must survive encoding and
 * decoding unchanged, and damaged files must be refused with an exact line. Damage builds one
 * broken file for each named case, while Mutated and Resealed feed the random tests. Resealing
 * matters because a wrong checksum would otherwise stop most mutants before the frame parser sees
 * them. The last test also plays back mutants that still decode.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Shared by all the tests and only read; whoever needs a variation goes through Copy or edits
    /// a freshly encoded array.
    /// </summary>
    private static readonly Replay Small = Synthetic(120);

    /// <summary>
    /// The left string is a key into the switch in Damage, and the right one is the full refusal
    /// text, so rewording a message in the decoder means changing it here too.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "empty", "empty file: not a Pulp replay" },
        { "text", "not a Pulp replay" },
        { "magic only", "truncated replay" },
        { "half", "truncated replay" },
        { "last byte gone", "truncated replay" },
        { "checksum flipped", "bad checksum: the replay is damaged" },
        { "frame byte flipped", "bad checksum: the replay is damaged" },
        { "newer format", "replay format 2 is newer than this game reads (1); update Pulp" },
        { "other game", $"made with Pulp 0.0.9; this is {GameVersion.Current}" },
        { "no such mode", "damaged replay (no mode 7)" },
        { "millions of frames", "damaged replay (10000000 frames)" },
        { "frame of five seconds", "damaged replay (a frame of 5 s)" },
        { "view of no pixels", "damaged replay (a view 0 pixels wide)" },
        { "bytes after the frames", "damaged replay (bytes after the last frame)" },
    };

    [Fact]
    public void AnEncodedReplayDecodesToTheSameReplay()
    {
        var file = ReplayFile.Encode(Small);

        // The refusal is passed as the assertion message, so a failure tells why the decoder said
        // no.
        Assert.True(ReplayFile.TryDecode(file, out var replay, out var refusal), refusal);
        Assert.Equal(Small.Frames, replay!.Frames);
        Assert.Equal(Small.Start, replay.Start);
        Assert.Equal(Small.Recorded, replay.Recorded);
        Assert.Equal((Small.GameVersion, Small.Mode, Small.Seed), (replay.GameVersion, replay.Mode, replay.Seed));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedReplayIsRefusedWithItsLine(string damage, string line)
    {
        var file = Damage(damage);

        Assert.False(ReplayFile.TryDecode(file, out var replay, out var refusal));
        Assert.Null(replay);
        Assert.Equal(line, refusal);
        // The verifier must hand on the decoder's line unchanged, and not fail in its own way on a
        // file it cannot read.
        Assert.Equal(line, ReplayVerifier.Verify(file).Refusal);
    }

    /// <summary>Random and mutated files, some with their checksum made right so the parser itself is tried: never a throw.</summary>
    [Fact]
    public void RandomAndMutatedFilesAreRefusedOrReadNeverThrown()
    {
        // A fixed seed makes the cases the same on each run, so the case number in a failure
        // message is enough to find the file again.
        var random = new Random(20270102);
        var good = ReplayFile.Encode(Small);
        var accepted = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Four kinds in turn, a thousand of each: random bytes, mutants, mutants with a
            // matching checksum, and cut files with a matching checksum. Since i % 8 is 0 for
            // every second random file, half of those ask for the magic. The shortest cut is 12
            // bytes, just the eight of the magic and four of checksum.
            var file = (i % 4) switch
            {
                0 => RandomBytes(random, random.Next(0, 300), withMagic: i % 8 == 0),
                1 => Mutated(random, good),
                2 => Resealed(Mutated(random, good)),
                _ => Resealed(good.AsSpan(0, random.Next(12, good.Length)).ToArray()),
            };

            var ok = ReplayFile.TryDecode(file, out var replay, out var refusal);
            // Exactly one outcome is allowed: read with an empty refusal, or refused with a
            // reason.
            Assert.True(ok != (refusal.Length > 0), $"case {i}");
            if (ok)
            {
                accepted++;
                // Whatever is accepted must still hold frames of at most 0.1 seconds and views 1
                // to 16384 pixels wide, however the bytes were changed.
                Assert.All(replay!.Frames, f => Assert.True(f.Seconds is >= 0f and <= 0.1f && f.Width is >= 1 and <= 16384));
            }
        }

        Assert.True(accepted < 4000);
    }

    [Fact]
    public void ResealedMutantsThatReadPlayBackWithoutAFault()
    {
        var random = new Random(7);
        var good = ReplayFile.Encode(Small);
        var played = 0;
        // Stops after five mutants that decode, or after 400 tries.
        for (var i = 0; i < 400 && played < 5; i++)
        {
            var file = Resealed(Mutated(random, good));
            if (ReplayFile.TryDecode(file, out _, out _))
            {
                // Only the refusal is checked, not Matches, since a changed frame or figure may
                // rightly give a different result.
                Assert.Null(ReplayVerifier.Verify(file).Refusal);
                played++;
            }
        }

        // Without this the test would pass even if no mutant had ever been decoded and played.
        Assert.True(played > 0);
    }

    private static byte[] Damage(string damage)
    {
        var good = ReplayFile.Encode(Small);
        switch (damage)
        {
            case "empty":
                return [];
            case "text":
                return "hello, this is not a replay"u8.ToArray();
            case "magic only":
                return "PULPRPLY"u8.ToArray();
            // Both cut files must be reported as truncated and not as a bad checksum, although
            // their last four bytes no longer match either.
            case "half":
                return good[..(good.Length / 2)];
            case "last byte gone":
                return good[..^1];
            case "checksum flipped":
                good[^1] ^= 0x40;
                return good;
            case "frame byte flipped":
                // Twenty bytes from the end is 16 bytes before the four of the checksum, so the
                // checksum itself stays whole and the data no longer agrees with it.
                good[good.Length - 20] ^= 0x01;
                return good;
            case "newer format":
                // Byte 8 is the first after the eight-letter magic. The checksum is left stale, so
                // the expected line also requires the format to be judged before the checksum; a
                // newer format may not keep it in the same place.
                good[8] = 2;
                return good;
            case "other game":
                return ReplayFile.Encode(Copy(Small, gameVersion: "0.0.9"));
            case "no such mode":
                return ReplayFile.Encode(Copy(Small, mode: (GameModes)7));
            case "millions of frames":
                // Encode takes its count from the frames it is given, so a false count has to go
                // through Write: ten million frames declared over a single byte of data.
                var bytes = new ReplayBytes(256);
                var frames = new ReplayBytes(64);
                frames.Byte(0);
                ReplayFile.Write(bytes, GameVersion.Current, GameModes.Arcade, 1, 0, 0, 0, 0, 0, Small.Start, 10_000_000, frames.Written);
                return bytes.Written.ToArray();
            case "frame of five seconds":
                return ReplayFile.Encode(Copy(Small, frames: [Small.Frames[0] with { Seconds = 5f }]));
            case "view of no pixels":
                // The first frame is good, so the check has to be made on later frames too.
                return ReplayFile.Encode(Copy(Small, frames: [Small.Frames[0], Small.Frames[1] with { Width = 0 }]));
            case "bytes after the frames":
                var more = new ReplayBytes(256);
                var coded = new ReplayBytes(64);
                var coder = new FrameCoder(Small.Start);
                coder.Write(coded, Small.Frames[0]);
                coder.Write(coded, Small.Frames[1]);
                // Two frames are coded but only one is declared, which leaves the second as
                // surplus bytes.
                ReplayFile.Write(more, GameVersion.Current, GameModes.Arcade, 1, 0, 0, 0, 0, 0, Small.Start, 1, coded.Written);
                return more.Written.ToArray();
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Varies one thing after another so that each field changes somewhere: the button is down in
    /// frames 21 to 69, a key in 90, the view grows at 100, focus is lost in 110, Held covers 112
    /// to 114 and ReducedMotion 116 to 119.
    /// </summary>
    private static Replay Synthetic(int count)
    {
        var frames = new ReplayFrame[count];
        for (var i = 0; i < count; i++)
        {
            frames[i] = new ReplayFrame
            {
                Seconds = i % 7 == 0 ? 1f / 60f : ReplayRecorder.RoundFrameTime(0.0166f + (i % 3 * 0.0004f)),
                X = 1000 + (i * 350),
                Y = 30000 - (i * 90),
                Buttons = (byte)(i is > 20 and < 70 ? 1 : 0),
                Keys = i == 90 ? UInt128.One << 27 : UInt128.Zero,
                Width = i < 100 ? 1280 : 1600,
                Height = i < 100 ? 720 : 900,
                Focused = i != 110,
                Held = i is > 111 and < 115,
                ReducedMotion = i > 115,
            };
        }

        // Seed and score are negative, so a format that lost the sign would fail the round trip.
        return new Replay
        {
            GameVersion = GameVersion.Current,
            Mode = GameModes.Arcade,
            Seed = -123456,
            Recorded = new RoundFigures(-10, 3, 1, 0, "00112233445566ff"),
            Start = new ReplayFrame { X = 500, Y = 600, Width = 1280, Height = 720, Focused = true },
            Frames = frames,
        };
    }

    /// <summary>
    /// A null argument keeps the value of the given replay; the frames array is then shared, not
    /// copied.
    /// </summary>
    private static Replay Copy(Replay r, string? gameVersion = null, GameModes? mode = null, ReplayFrame[]? frames = null) => new()
    {
        GameVersion = gameVersion ?? r.GameVersion,
        Mode = mode ?? r.Mode,
        Seed = r.Seed,
        Recorded = r.Recorded,
        Start = r.Start,
        Frames = frames ?? r.Frames,
    };

    private static byte[] RandomBytes(Random random, int length, bool withMagic)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        if (withMagic && length >= 8)
        {
            "PULPRPLY"u8.CopyTo(bytes);
        }

        return bytes;
    }

    private static byte[] Mutated(Random random, byte[] good)
    {
        var bytes = (byte[])good.Clone();
        for (var n = random.Next(1, 5); n > 0; n--)
        {
            // Starts at index 8 to leave the magic alone, since without it the file would be
            // turned away at once. One to four bytes are written; a write may repeat the old value
            // or land in the checksum, so a mutant can still be a good file.
            bytes[random.Next(8, bytes.Length)] = (byte)random.Next(256);
        }

        return bytes;
    }

    /// <summary>The checksum made right again, so what lies before it is what gets tried.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        // Files too short to hold a checksum are returned as they are. Longer ones are changed in
        // place, the last four bytes being overwritten with the CRC-32 of all before them.
        if (bytes.Length >= 4)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        }

        return bytes;
    }
}
