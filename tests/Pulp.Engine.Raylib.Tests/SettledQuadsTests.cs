using System.Numerics;

namespace Pulp.Engine.Raylib.Tests;

public sealed class SettledQuadsTests : IDisposable
{
    private readonly KeyValueStore _store;
    private readonly World _world;
    private readonly Mesh _quad = MeshFactory.Quad(1f, 1f);
    private readonly Material _juice = new(Shader.Unlit) { BlendMode = BlendMode.Transparent };

    public SettledQuadsTests()
    {
        var log = new Log(TextWriter.Null);
        _store = KeyValueStore.InMemory(log);
        _world = new World(log, new SeededRandom(1), _store);
    }

    public void Dispose() => _store.Dispose();

    private MeshRenderer Quad() => _world.CreateObject("Splatter").AddComponent<MeshRenderer>();

    private QuadLook Look(float alpha = 0.7f, float x = 0f) =>
        new(Matrix4x4.CreateTranslation(x, 0f, 55f), _quad, _quad.Version, _juice, Color.White.WithAlpha(alpha), null, 0, BlendMode.Transparent);

    private static ViewRect At(float x) => new(x - 1f, -1f, x + 1f, 1f);

    private static void Frame(SettledQuads quads, bool imageLost, params (Renderer R, ViewRect Bounds, QuadLook? Look)[] draws)
    {
        quads.Begin();
        foreach (var (r, bounds, look) in draws)
        {
            quads.Add(r, bounds, look);
        }

        quads.Plan(imageLost);
    }

    private static int[] Settled(SettledQuads quads, int count) =>
        Enumerable.Range(0, count).Where(quads.IsSettled).ToArray();

    [Fact]
    public void AQuadSettlesFromItsSecondUnchangedFrameAndTheNewestGoesOnTopOfTheImage()
    {
        var quads = new SettledQuads();
        var old = Quad();
        var next = Quad();

        Frame(quads, false, (old, At(0f), Look()));
        Assert.Equal(SettledAction.None, quads.Action); // seen once: not known to be still

        Frame(quads, false, (old, At(0f), Look()));
        Assert.Equal(SettledAction.Redraw, quads.Action);
        Assert.Equal([0], Settled(quads, 1));

        Frame(quads, false, (old, At(0f), Look()), (next, At(0.5f), Look()));
        Assert.Equal(SettledAction.Keep, quads.Action); // the newcomer is drawn live in its first frame
        Assert.Equal([0], Settled(quads, 2));

        Frame(quads, false, (old, At(0f), Look()), (next, At(0.5f), Look()));
        Assert.Equal(SettledAction.Append, quads.Action);
        Assert.Equal(1, quads.AppendFrom);
        Assert.Same(next, quads.SettledAt(1));

        Frame(quads, true, (old, At(0f), Look()), (next, At(0.5f), Look()));
        Assert.Equal(SettledAction.Redraw, quads.Action); // the backdrop under them was drawn again
    }

    [Fact]
    public void AFadingQuadTakesWhatLiesOverItAndOverlapsItBackToLiveDrawingButNotTheRest()
    {
        var quads = new SettledQuads();
        var fading = Quad();
        var over = Quad();
        var apart = Quad();
        (Renderer, ViewRect, QuadLook?)[] Draws(float alpha) =>
            [(fading, At(0f), Look(alpha)), (over, At(1.5f), Look(x: 1.5f)), (apart, At(10f), Look(x: 10f))];

        Frame(quads, false, Draws(0.7f));
        Frame(quads, false, Draws(0.7f));
        Assert.Equal([0, 1, 2], Settled(quads, 3));

        Frame(quads, false, Draws(0.6f));
        Assert.Equal(SettledAction.Redraw, quads.Action);
        Assert.Equal([2], Settled(quads, 3));

        Frame(quads, false, Draws(0.5f));
        Assert.Equal(SettledAction.Keep, quads.Action);

        // Still again (the faded last second): everything settles, the fading one first, so afresh.
        Frame(quads, false, Draws(0.5f));
        Assert.Equal(SettledAction.Redraw, quads.Action);
        Assert.Equal([0, 1, 2], Settled(quads, 3));
        Assert.Same(fading, quads.SettledAt(0));
    }

    [Fact]
    public void WhatCannotGoIntoTheImageOrWasMissedForAFrameIsDrawnLive()
    {
        var quads = new SettledQuads();
        var sprite = Quad(); // stands for anything without a look: a sprite, a lit or custom program, a quad in front of the fruit
        var quad = Quad();

        Frame(quads, false, (sprite, At(0f), null), (quad, At(1f), Look(x: 1f)));
        Frame(quads, false, (sprite, At(0f), null), (quad, At(1f), Look(x: 1f)));
        Assert.Empty(Settled(quads, 2)); // the live one under it overlaps it

        Frame(quads, false, (sprite, At(-5f), null), (quad, At(1f), Look(x: 1f)));
        Assert.Equal([1], Settled(quads, 2));

        // An opaque mesh in front that lets what is beneath show through must find the quad not yet drawn.
        quads.Begin();
        quads.Block(At(1.5f));
        quads.Add(sprite, At(-5f), null);
        quads.Add(quad, At(1f), Look(x: 1f));
        quads.Plan(imageLost: false);
        Assert.Empty(Settled(quads, 2));

        Frame(quads, false, (sprite, At(-5f), null));
        Assert.Equal(SettledAction.None, quads.Action);
        Frame(quads, false, (sprite, At(-5f), null), (quad, At(1f), Look(x: 1f)));
        Assert.Equal(SettledAction.None, quads.Action); // back after a frame away: seen once again
    }
}
