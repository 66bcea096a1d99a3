using System.Diagnostics;
using System.Text.Json;

namespace Pulp.Engine;

/// <summary>
/// The longest frames of a run and what each did: its time, the world's frame in it (update and
/// drawing; the rest is the flush and present), the world's drawing in that, the process's CPU time
/// over all threads (well under the frame's time when the frame waited for a core, not for work),
/// the <see cref="FrameWork"/> counted in it, the collections in it, the scene it showed and
/// whether it ended with the screen covered (a scene change, where a long frame is no stall a
/// player sees).
/// Kept in fixed arrays, so watching every frame allocates nothing.
/// </summary>
public sealed class LongFrames
{
    /// <summary>How many of the longest frames are kept.</summary>
    public const int Kept = 8;

    private readonly Entry[] _entries = new Entry[Kept];
    private readonly int[] _work = new int[Kept * FrameWork.KindCount];
    private readonly int[] _countsAtLastFrame = new int[FrameWork.KindCount];
    private int _collectionsAtLastFrame;
    private long _drawTicksAtLastFrame;
    private int _count;

    /// <summary>Made on the frame's thread: its counters are made with it.</summary>
    public LongFrames() => FrameWork.Ready();

    /// <summary>Frames kept so far, longest first once <see cref="Ordered"/> has run.</summary>
    public int Count => _count;

    /// <summary>
    /// Closes one frame: what the counters moved by since the last call is this frame's. Frames that
    /// are not <paramref name="counted"/> (the warm-up) only move the marks on.
    /// </summary>
    public void EndFrame(int frame, double seconds, double ms, double stepMs, double cpuMs, string scene, bool covered, bool counted)
    {
        var drawTicks = FrameWork.DrawTicks;
        var collections = GC.CollectionCount(0);
        var slot = counted ? SlotFor(ms) : -1;
        if (slot >= 0)
        {
            _entries[slot] = new Entry(frame, seconds, ms, stepMs, cpuMs,
                Stopwatch.GetElapsedTime(_drawTicksAtLastFrame, drawTicks).TotalMilliseconds,
                collections - _collectionsAtLastFrame, scene, covered);
        }

        for (var k = 0; k < FrameWork.KindCount; k++)
        {
            var now = FrameWork.Read((FrameWorkKind)k);
            if (slot >= 0)
            {
                _work[(slot * FrameWork.KindCount) + k] = now - _countsAtLastFrame[k];
            }

            _countsAtLastFrame[k] = now;
        }

        _collectionsAtLastFrame = collections;
        _drawTicksAtLastFrame = drawTicks;
    }

    /// <summary>The i-th kept frame's time in milliseconds (for tests and tools).</summary>
    public double MsAt(int i) => _entries[i].Ms;

    /// <summary>How much of a kind of work the i-th kept frame did.</summary>
    public int WorkAt(int i, FrameWorkKind kind) => _work[(i * FrameWork.KindCount) + (int)kind];

    /// <summary>Sorts the kept frames longest first (at the end of a run: a few swaps).</summary>
    public void Ordered()
    {
        for (var i = 1; i < _count; i++)
        {
            for (var j = i; j > 0 && _entries[j].Ms > _entries[j - 1].Ms; j--)
            {
                Swap(j, j - 1);
            }
        }
    }

    /// <summary>The kept frames as a JSON array, longest first.</summary>
    public void Write(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Ordered();
        writer.WriteStartArray();
        for (var i = 0; i < _count; i++)
        {
            var e = _entries[i];
            writer.WriteStartObject();
            writer.WriteNumber("frame", e.Frame);
            writer.WriteNumber("s", Math.Round(e.Seconds, 2));
            writer.WriteNumber("ms", Math.Round(e.Ms, 2));
            writer.WriteNumber("stepMs", Math.Round(e.StepMs, 2));
            writer.WriteNumber("drawMs", Math.Round(e.DrawMs, 2));
            writer.WriteNumber("cpuMs", Math.Round(e.CpuMs, 2));
            writer.WriteString("scene", e.Scene);
            if (e.Covered)
            {
                writer.WriteBoolean("covered", true);
            }

            for (var k = 0; k < FrameWork.KindCount; k++)
            {
                var n = _work[(i * FrameWork.KindCount) + k];
                if (n != 0)
                {
                    writer.WriteNumber(FrameWork.NameOf((FrameWorkKind)k), n);
                }
            }

            if (e.Collections != 0)
            {
                writer.WriteNumber("collections", e.Collections);
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    // The slot a frame of this length takes: a free one, else the shortest kept if it is shorter; -1 for none.
    private int SlotFor(double ms)
    {
        if (_count < Kept)
        {
            return _count++;
        }

        var shortest = 0;
        for (var i = 1; i < Kept; i++)
        {
            if (_entries[i].Ms < _entries[shortest].Ms)
            {
                shortest = i;
            }
        }

        return ms > _entries[shortest].Ms ? shortest : -1;
    }

    private void Swap(int a, int b)
    {
        (_entries[a], _entries[b]) = (_entries[b], _entries[a]);
        for (var k = 0; k < FrameWork.KindCount; k++)
        {
            var ia = (a * FrameWork.KindCount) + k;
            var ib = (b * FrameWork.KindCount) + k;
            (_work[ia], _work[ib]) = (_work[ib], _work[ia]);
        }
    }

    private readonly record struct Entry(int Frame, double Seconds, double Ms, double StepMs, double CpuMs, double DrawMs, int Collections, string Scene, bool Covered);
}
