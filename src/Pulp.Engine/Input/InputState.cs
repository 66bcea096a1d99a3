namespace Pulp.Engine;

/// <summary>Mouse, touch and key state of the current frame.</summary>
public sealed class InputState
{
    internal void BeginFrame()
    {
    }
}
