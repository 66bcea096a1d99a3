namespace Pulp.Engine;

/// <summary>
/// Runs a world's shown frames in its own way while it is the world's <see cref="World.Stepper"/>:
/// a replay being watched steps its recorded frames (none while it stands) and keeps its controls
/// answering. Hosts call <see cref="World.Step"/>, which hands each frame to it.
/// </summary>
public interface IFrameStepper
{
    void Step(float realSeconds);
}
