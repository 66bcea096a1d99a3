namespace Pulp.Engine.Raylib;

/// <summary>Feeds the world's input state from Raylib each frame.</summary>
internal sealed class RaylibInput
{
    private readonly World _world;

    public RaylibInput(World world) => _world = world;

    public void Poll()
    {
        _ = _world;
    }
}
