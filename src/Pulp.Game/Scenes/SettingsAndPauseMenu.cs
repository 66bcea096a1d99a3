using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The settings and pause menu of a scene. Only the round-end entry exists so far.</summary>
public sealed class SettingsAndPauseMenu : Behaviour
{
    public static SettingsAndPauseMenu? instance;

    protected override void Awake() => instance = this;

    /// <summary>Brings the menu into view without pausing (the round end).</summary>
    public void CallMenuOnly()
    {
    }
}
