namespace Pulp.Engine;

/// <summary>Where the world is heard from; sits on the main camera. One-shots pan by it.</summary>
public sealed class AudioListener : Behaviour
{
}
