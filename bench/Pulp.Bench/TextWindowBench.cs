/*
 * Times frames of a window filled with outlined, shadowed text. Run opens the window through
 * RaylibHost; its Opened callback calls Build, which lays out one object per entry of Lines and
 * hands back the two texts that change. After that the frame callback steps the world and rewrites
 * those two from the frame count, while the sampler collects frame times for the line printed at
 * the end.
 */
using System.Globalization;
using System.Numerics;
using Pulp.Engine;
using Pulp.Engine.Raylib;

namespace Pulp.Bench;

/// <summary>
/// A text-heavy interface in the real window, vsync off: 30 white texts with outline and shadow
/// (five scripts among them, a clock that changes once a second and a score a few times a
/// second) over a plain background. Reports frame time p50 and p99 in milliseconds.
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- text [frames] [WxH] [screenshot.png]
/// </summary>
internal static class TextWindowBench
{
    /// <summary>
    /// Positions matter here: Build makes entry 2 the clock and entry 29, the last, the score, and
    /// lays entry 4 out as the wide line. Inserting or reordering entries means changing those
    /// indices too.
    /// </summary>
    private static readonly string[] Lines =
    [
        "SCORE", "BEST 1250", "0:42", "COMBO x5", "Pulp · Привет · 你好 · สวัสดี · नमस्ते",
        "PLAY", "OPTIONS", "QUIT", "Classic", "Arcade", "Zen", "Nouveau record !", "Neuer Rekord!",
        "Новый рекорд!", "新纪录！", "สถิติใหม่!", "नया रिकॉर्ड!", "¡Nuevo récord!", "Yeni rekor!",
        "Nuovo record!", "新記録！", "신기록!", "Nowy rekord!", "Novo recorde!", "Νέο ρεκόρ!",
        "Rekor baru!", "Kỷ lục mới!", "Uusi ennätys!", "Nytt rekord!", "+10",
    ];

    public static int Run(string[] args)
    {
        var (options, samples) = FrameSamples.ForWindowRun(args, args.Length > 3 ? args[3] : null);
        var world = new World(new Log(TextWriter.Null), new SeededRandom(7));
        // Both stay null until Opened has run Build; the frame callback dereferences them without
        // a check, so it relies on that order.
        Text? clock = null;
        Text? score = null;
        var code = RaylibHost.Run(world, options, new WindowCallbacks
        {
            Opened = w => (clock, score) = Build(w),
            RunFrame = dt =>
            {
                world.Frame(dt);
                var n = (int)world.Time.FrameCount;
                // Driven by frames rather than elapsed time, so the same text changes fall on the
                // same frames at any speed: frame 150 gives clock 2 ("0:02") and score 10.
                clock!.Value = Clock(n / 60);
                score!.Value = Score(n / 15);
            },
            FrameMsObserved = samples.Observe,
        });
        if (code != 0)
        {
            return code;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"text {options.Width}x{options.Height}, {Lines.Length} outlined texts, {samples.Summary()}"));
        return 0;
    }

    // The clock and score strings are interned per value, so their changes are the only strings made.
    private static readonly Dictionary<int, string> Strings = [];

    private static string Clock(int seconds) => Cached(seconds, static s => string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}"));

    /// <summary>
    /// The offset keeps scores apart from clock seconds in the shared dictionary: score 10 is
    /// stored under 100010, clock second 10 under 10. This holds while the seconds stay below
    /// 100000.
    /// </summary>
    private static string Score(int points) => Cached(100000 + points, static p => (p - 100000).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The key is passed to the maker, so the lambdas can be static and a lookup allocates no
    /// closure.
    /// </summary>
    private static string Cached(int key, Func<int, string> make)
    {
        if (!Strings.TryGetValue(key, out var s))
        {
            s = make(key);
            Strings[key] = s;
        }

        return s;
    }

    private static (Text Clock, Text Score) Build(World world)
    {
        var background = world.CreateObject("Background");
        var canvas = background.AddComponent<Canvas>();
        background.AddComponent<RectTransform>();
        var plate = world.CreateObject("Plate", canvas.Transform);
        plate.AddComponent<RectTransform>().Stretch();
        plate.AddComponent<Image>().Color = new Color(0.45f, 0.3f, 0.18f);

        Text? clock = null;
        Text? score = null;
        for (var i = 0; i < Lines.Length; i++)
        {
            var obj = world.CreateObject("Text" + i, canvas.Transform);
            var rect = obj.AddComponent<RectTransform>();
            var wide = i == 4;
            var column = wide ? 0 : i % 3;
            // Three columns, with integer division giving the row: entry 5 is column 2, row 1, at
            // (1590, -245). Entry 4 sits above the grid and leaves its own cell empty.
            var position = wide ? new Vector2(960f, -60f) : new Vector2(330f + (column * 630f), -150f - (i / 3 * 95f));
            rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), position, new Vector2(wide ? 1800f : 600f, 90f));
            var text = obj.AddComponent<Text>();
            // Four sizes in turn, 48, 54, 60 and 66; outline and shadow scale with them, so size
            // 60 gets an outline of 3 and a shadow offset of -3.6.
            var fontSize = wide ? 60f : 48f + (i % 4 * 6f);
            text.Value = Lines[i];
            text.FontSize = fontSize;
            text.Color = i % 5 == 3 ? new Color(1f, 0.86f, 0.25f) : Color.White;
            text.OutlineWidth = MathF.Max(2f, fontSize * 0.05f);
            text.OutlineColor = new Color(0.08f, 0.04f, 0.02f, 0.9f);
            text.ShadowOffset = new Vector2(0f, -fontSize * 0.06f);
            text.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
            text.RaycastTarget = false;
            if (i == 2)
            {
                clock = text;
            }
            else if (i == 29)
            {
                score = text;
            }
        }

        return (clock!, score!);
    }
}
