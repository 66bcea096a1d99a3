using System.Globalization;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Pulp.Game;
using RL = Raylib_cs.Raylib;

namespace Pulp.Bench;

/// <summary>
/// A frame-by-frame pixel comparison of the busy Arcade moment drawn twice per frame in the real
/// window: by the game's renderer, which lays splatters that stopped changing into the cached
/// backdrop, and by a second renderer that draws every splatter live. Each line of the trace is a
/// frame: how many quads came from the image and what the image needed, and how many pixels
/// differ between the two pictures and by how much at most. A splatter's whole life (its hold,
/// its fade, its last second and its removal) passes many times in the run.
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- settled-check [frames] [WxH] [trace.tsv]
/// </summary>
internal static class SettledQuadsCheck
{
    public static int Run(string[] args)
    {
        var (options, _) = FrameSamples.ForWindowRun(args);
        var trace = args.Length > 3 ? new StreamWriter(args[3]) : null;
        Comparison? comparison = null;
        var code = ArcadeWindowBench.RunBusyMoment(options, (w, settling) =>
            comparison = new Comparison(settling, new RaylibRenderer(w.Log) { SettleQuadsIntoBackdrop = false }, trace));
        trace?.Dispose();
        if (comparison is null || code != 0)
        {
            return code == 0 ? 1 : code;
        }

        comparison.Live.Dispose();
        Console.WriteLine(comparison.Summary());
        return comparison.DifferingFrames == 0 ? 0 : 1;
    }

    private sealed class Comparison(RaylibRenderer settling, RaylibRenderer live, StreamWriter? trace) : IFrameRenderer
    {
        private int _frames;
        private int _settledFrames;
        private long _settledQuads;
        private long _sorted;
        private int _redraws;
        private int _appends;

        public RaylibRenderer Live => live;

        public int DifferingFrames { get; private set; }

        public long DifferingPixels { get; private set; }

        public int MaxDifference { get; private set; }

        public void Render(World world)
        {
            // The world's picture alone: the interface is drawn once, after both.
            var ui = world.Services.Get<IInterfaceRenderer>();
            world.Services.Remove<IInterfaceRenderer>();
            settling.Render(world);
            var a = RL.LoadImageFromScreen();
            live.Render(world);
            var b = RL.LoadImageFromScreen();
            if (ui is not null)
            {
                world.Services.Set(ui);
                ui.Draw(world);
            }

            var (pixels, most) = Differ(a, b);

            RL.UnloadImage(a);
            RL.UnloadImage(b);

            _frames++;
            _sorted += settling.SortedLastFrame;
            var settled = settling.SettledLastFrame;
            if (settled > 0)
            {
                _settledFrames++;
                _settledQuads += settled;
            }

            _redraws += settling.SettledActionLastFrame == SettledAction.Redraw ? 1 : 0;
            _appends += settling.SettledActionLastFrame == SettledAction.Append ? 1 : 0;
            if (pixels > 0)
            {
                DifferingFrames++;
                DifferingPixels += pixels;
                MaxDifference = Math.Max(MaxDifference, most);
            }

            trace?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_frames}\t{settling.SortedLastFrame}\t{settled}\t{settling.SettledActionLastFrame}\t{pixels}\t{most}"));
        }

        public string Summary() => string.Create(CultureInfo.InvariantCulture,
            $"{_frames} frames compared: {_settledFrames} with quads from the image, {_settledQuads / (double)_frames:0.0} a frame of {_sorted / (double)_frames:0.0} blended draws; " +
            $"{_redraws} redraws, {_appends} additions; {DifferingFrames} frames differ ({DifferingPixels} pixels, at most {MaxDifference} levels)");

        private static unsafe (long Pixels, int Most) Differ(Raylib_cs.Image a, Raylib_cs.Image b)
        {
            var n = (long)a.Width * a.Height;
            var pa = (byte*)a.Data;
            var pb = (byte*)b.Data;
            long pixels = 0;
            var most = 0;
            for (long i = 0; i < n; i++)
            {
                var d = 0;
                for (var c = 0; c < 3; c++)
                {
                    d = Math.Max(d, Math.Abs(pa[(i * 4) + c] - pb[(i * 4) + c]));
                }

                if (d > 0)
                {
                    pixels++;
                    most = Math.Max(most, d);
                }
            }

            return (pixels, most);
        }
    }
}
