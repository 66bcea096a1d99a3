/*
 * Counts GPU work rather than time. Run hands ArcadeWindowBench a callback that wraps three
 * renderers in one Counting, which then stands in as the frame's renderer. Each frame,
 * Counting.Render draws the same world once per renderer, with two GL queries around each draw,
 * and adds the results to per-renderer totals once the warm-up is over. After the run, Summary
 * turns the totals into averages and ratios. The order of the renderer array ties everything
 * together: totals, row labels and disposal go by index.
 */
using System.Globalization;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Pulp.Game;

namespace Pulp.Bench;

/// <summary>
/// How many pixels the busy Arcade moment shades a frame (fragment shader invocations, counted by
/// the driver), the world drawn three ways in the same frames: opaque groups by mesh and material
/// with every splatter live (as before), opaque groups in depth order, and depth order with
/// settled splatters in the cached backdrop. A count of work, so it holds on a busy machine where
/// frame times do not. Needs ARB_pipeline_statistics_query (Mesa's llvmpipe has it).
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- shaded [frames] [WxH]
/// </summary>
internal static unsafe class ShadedPixelsBench
{
    /// <summary>
    /// Shader invocations are the pixels worked on; samples passed are those that survive the depth
    /// test. The gap between the two is shading that never reached the image.
    /// </summary>
    private const int FragmentShaderInvocations = 0x82F4;
    private const int SamplesPassed = 0x8914;
    private const int QueryResult = 0x8866;

    private static readonly delegate* unmanaged<int, uint*, void> GenQueries = (delegate* unmanaged<int, uint*, void>)GlLibrary.Resolve("glGenQueries");
    private static readonly delegate* unmanaged<int, uint, void> BeginQuery = (delegate* unmanaged<int, uint, void>)GlLibrary.Resolve("glBeginQuery");
    private static readonly delegate* unmanaged<int, void> EndQuery = (delegate* unmanaged<int, void>)GlLibrary.Resolve("glEndQuery");
    private static readonly delegate* unmanaged<uint, int, ulong*, void> GetQueryResult = (delegate* unmanaged<uint, int, ulong*, void>)GlLibrary.Resolve("glGetQueryObjectui64v");
    private static readonly delegate* unmanaged<int> GetError = (delegate* unmanaged<int>)GlLibrary.Resolve("glGetError");

    public static int Run(string[] args)
    {
        // GetError is left out here because Render tests it for null itself; without the other
        // four nothing can be counted.
        if (GenQueries == null || BeginQuery == null || EndQuery == null || GetQueryResult == null)
        {
            Console.Error.WriteLine("shaded: the GL library offers no queries");
            return 1;
        }

        var (options, _) = FrameSamples.ForWindowRun(args);
        Counting? counting = null;
        var code = ArcadeWindowBench.RunBusyMoment(options, (w, now) =>
        {
            var before = new RaylibRenderer(w.Log) { SettleQuadsIntoBackdrop = false, DepthOrderedOpaque = false };
            var ordered = new RaylibRenderer(w.Log) { SettleQuadsIntoBackdrop = false };
            // Index 0 is the baseline that Summary divides by, and index 2 is the renderer the run
            // passed in.
            return counting = new Counting([before, ordered, now]);
        });
        // A run that ends with code 0 but never asked for a renderer has no figures, so it still
        // returns 1.
        if (counting is null || code != 0)
        {
            return code == 0 ? 1 : code;
        }

        counting.DisposeExtras();
        Console.WriteLine(counting.Summary(options.Width, options.Height));
        return 0;
    }

    private sealed class Counting(RaylibRenderer[] renderers) : IFrameRenderer
    {
        private const int Warmup = 60;
        private readonly ulong[] _totals = new ulong[renderers.Length];
        private readonly ulong[] _passed = new ulong[renderers.Length];
        private uint _query;
        private uint _passQuery;
        private int _frames;

        public void Render(World world)
        {
            // The query names are made at the first Render, when a GL context is current; GL never
            // hands out 0 as a name, so 0 means not made yet.
            if (_query == 0)
            {
                uint* queries = stackalloc uint[2];
                GenQueries(2, queries);
                _query = queries[0];
                _passQuery = queries[1];
            }

            // The world alone: the interface is drawn once, after the three.
            var ui = world.Services.Get<IInterfaceRenderer>();
            world.Services.Remove<IInterfaceRenderer>();
            _frames++;
            for (var i = 0; i < renderers.Length; i++)
            {
                // Flushes what was batched earlier, or those pixels would be charged to this
                // renderer. The flush after Render does the reverse: it gets this renderer's own
                // batch drawn before the queries end.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                BeginQuery(FragmentShaderInvocations, _query);
                // GL allows one active query for each target, so two different targets can span
                // the same draw.
                BeginQuery(SamplesPassed, _passQuery);
                renderers[i].Render(world);
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                EndQuery(SamplesPassed);
                EndQuery(FragmentShaderInvocations);
                ulong shaded, passed;
                // Asking for the result waits until the GPU has finished. That stall would spoil a
                // timing but does not change a count.
                GetQueryResult(_query, QueryResult, &shaded);
                GetQueryResult(_passQuery, QueryResult, &passed);
                // _frames was already raised, so frame 61 is the first one added.
                if (_frames > Warmup)
                {
                    _totals[i] += shaded;
                    _passed[i] += passed;
                }
            }

            if (GetError != null && GetError() != 0 && _frames == 1)
            {
                Console.Error.WriteLine("shaded: the driver refused the query");
            }

            if (ui is not null)
            {
                world.Services.Set(ui);
                ui.Draw(world);
            }
        }

        /// <summary>
        /// Only the two renderers made in Run are disposed; the third came from the run.
        /// </summary>
        public void DisposeExtras()
        {
            renderers[0].Dispose();
            renderers[1].Dispose();
        }

        public string Summary(int width, int height)
        {
            // With 300 frames rendered, n is 240. The floor of 1 keeps a run no longer than the
            // warm-up from dividing by zero or less.
            var n = Math.Max(1, _frames - Warmup);
            var window = (double)width * height;
            // In a 1280x720 window (921,600 pixels), an average of 1,843,200 invocations a frame
            // prints as 2.000: each pixel shaded twice on average. The second and fourth figures
            // are relative to row 0.
            string Row(string name, int i) => string.Create(CultureInfo.InvariantCulture,
                $"{name,-34} {_totals[i] / (double)n / window,8:0.000} {_totals[i] / (double)_totals[0],7:0.000} {_passed[i] / (double)n / window,8:0.000} {_passed[i] / (double)_passed[0],7:0.000}");
            return $"{width}x{height}, {n} frames after the first second; a frame, in windows of pixels and against before:\n"
                + $"{"",-34} {"shaded",8} {"",7} {"written",8}\n"
                + Row("by mesh and material, all live", 0) + "\n"
                + Row("in depth order, all live", 1) + "\n"
                + Row("in depth order, settled splatters", 2);
        }
    }
}
