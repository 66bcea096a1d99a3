/*
 * Connects a world to the open window for as long as the session lives. Attach runs the
 * constructor, which remembers the world's input source and renderer, puts the Raylib ones in
 * their place and registers the window's services. Dispose first detaches the world from these
 * objects, then frees them, and closes the window last. The window must therefore be open before
 * Attach and stay open until Dispose.
 */
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// What the open window lends a world: the renderer, the input, the interface drawer and the
/// audio device. <see cref="Dispose"/> gives the world back what it had and closes the window.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly World _world;
    private readonly IInputSource? _previousInput;
    private readonly IFrameRenderer? _previousRenderer;
    private readonly RaylibInterfaceRenderer _interfaceRenderer;
    private readonly RaylibAudioBackend? _audio;

    private WindowSession(World world)
    {
        _world = world;
        MouseClickHook.Install();
        Renderer = new RaylibRenderer(world.Log);
        // Read before the next line overwrites it, since Dispose puts this source back; the
        // renderer below is handled the same way.
        _previousInput = world.Input.Source;
        world.Input.Source = new RaylibInput();
        _previousRenderer = world.Renderer;
        world.Renderer = Renderer;
        RenderScene.Of(world).PreparesLooks = true;
        ImageEffects.Of(world).Supported = true;
        world.Services.Set(Renderer);
        world.Services.Set(Renderer.Resources);
        _interfaceRenderer = new RaylibInterfaceRenderer(Renderer.Resources, world.Log);
        world.Services.Set<IInterfaceRenderer>(_interfaceRenderer);
        world.Services.Set<IClipboard>(new RaylibClipboard());
        world.Services.Set<IWindowShaper>(new RaylibWindowShaper());
        _audio = RaylibAudioBackend.TryCreate(world.Log);
        // Without an audio device no backend is registered, and the session carries on without
        // one.
        if (_audio is not null)
        {
            world.Services.Set<IAudioBackend>(_audio);
        }
    }

    public RaylibRenderer Renderer { get; }

    public static WindowSession Attach(World world) => new(world);

    public void Dispose()
    {
        var world = _world;
        // The world gets its earlier renderer back before this one is disposed, so it is not left
        // holding a freed one.
        world.Renderer = _previousRenderer;
        RenderScene.Of(world).PreparesLooks = false;
        ImageEffects.Of(world).Supported = false;
        RenderScene.Of(world).ClearToPrepare();
        world.Input.Source = _previousInput;
        world.Services.Remove<IInterfaceRenderer>();
        world.Services.Remove<IClipboard>();
        world.Services.Remove<IWindowShaper>();
        world.Services.Remove<IAudioBackend>();
        // The interface drawer was built on the renderer's resources, so it goes before the
        // renderer.
        _interfaceRenderer.Dispose();
        _audio?.Dispose();
        Renderer.Dispose();
        MouseClickHook.Uninstall();
        // Closing the window destroys the graphics context, which the disposals above may still
        // need to free their GPU objects.
        RL.CloseWindow();
    }
}
