namespace Pulp.Engine;

/// <summary>
/// Sees each frame's input snapshot after the source filled it and before the game reads it, and
/// may adjust it (a replay recorder rounds the pointer to the grid it stores).
/// </summary>
public interface IInputTap
{
    void Polled(InputSnapshot snapshot);
}
