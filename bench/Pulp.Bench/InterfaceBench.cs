/*
 * Setup builds a tree of buttons and a mixer full of looping voices, and the two benchmarks then
 * use them independently. InterfacePass drives the event system with a pointer that moves and
 * clicks by a frame counter, without running World.Frame. MixOneBuffer refills one buffer made in
 * Setup, so that buffer adds nothing to the allocation figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pulp.Engine;

namespace Pulp.Bench;

/// <summary>
/// The interface pass of one frame with 200 graphics on two canvases under canvas groups
/// (layout, draw list, hit test, hover and press), and one device buffer of the voice mixer
/// (1024 stereo frames, 16 voices at mixed pitches).
/// </summary>
[MemoryDiagnoser]
public class InterfaceBench
{
    private World _world = null!;
    private EventSystem _events = null!;
    private VoiceMixer _mixer = null!;
    private float[] _buffer = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(Log.Silent(), new SeededRandom(1));
        _events = _world.CreateObject("EventSystem").AddComponent<EventSystem>();
        for (var c = 0; c < 2; c++)
        {
            var canvas = _world.CreateObject("Canvas" + c).AddComponent<Canvas>();
            canvas.SortOrder = c;
            var panel = _world.CreateObject("Panel", canvas.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            // Each button brings an Image and a Text, so 2 canvases × 50 buttons × 2 give the 200
            // graphics.
            for (var i = 0; i < 50; i++)
            {
                var button = _world.CreateObject("Button" + i, panel.Transform);
                var rect = button.AddComponent<RectTransform>();
                // Ten buttons to a row, going down from the top-left anchor: i = 23 is column 3,
                // row 2, at (570, -400).
                rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2((i % 10) * 190f, -(i / 10) * 200f), new Vector2(180f, 180f));
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                var label = _world.CreateObject("Label", button.Transform);
                label.AddComponent<RectTransform>().Stretch();
                label.AddComponent<Text>().Value = "Button " + i;
            }
        }

        _mixer = new VoiceMixer(44100);
        var samples = Synth.Buffer(2f);
        var random = new SynthRandom(3);
        Synth.WhiteNoise(samples, ref random);
        var clip = new AudioClip("noise", samples, 1, 44100);
        for (var v = 0; v < 16; v++)
        {
            // Looping keeps all 16 voices sounding however many buffers are mixed; the two-second
            // clip would otherwise run out.
            _mixer.Play(clip, 0.5f, 0.5f + (v * 0.1f), (v / 8f) - 1f, loop: true);
        }

        _buffer = new float[2048];
    }

    [Benchmark]
    public int InterfacePass()
    {
        _frame++;
        // 17 columns and 5 rows share no factor, so the pointer path repeats only after 85 calls.
        var point = new Vector2(100f + (_frame % 17 * 97f), 900f - (_frame % 5 * 180f));
        _events.ProcessPointer(point, _frame % 10 == 0, true, _frame % 10 == 5);
        return InterfaceSystem.Of(_world).Elements.Count;
    }

    [Benchmark]
    public float MixOneBuffer()
    {
        _mixer.Mix(_buffer);
        return _buffer[100];
    }
}
