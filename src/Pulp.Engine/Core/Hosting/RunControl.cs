namespace Pulp.Engine;

/// <summary>
/// What the player or a script asked of this run (from the command line), and the way
/// any part of the game asks the run to end.
/// </summary>
public sealed class RunControl
{
    public bool Autoplay { get; init; }

    /// <summary>End the run after this many rounds; null for no limit.</summary>
    public int? Rounds { get; init; }

    public bool NoAds { get; init; }

    /// <summary>The local social service refuses sign-in, so the game runs signed out.</summary>
    public bool Offline { get; init; }

    public bool Mute { get; init; }

    /// <summary>The leaderboard server asked for on the command line (checked), or null for the one kept in the settings.</summary>
    public Uri? Server { get; init; }

    public bool Headless { get; init; }

    /// <summary>Language code asked for on the command line, or null for the system's.</summary>
    public string? Language { get; init; }

    private volatile bool _quitRequested;

    /// <summary>Read by the frame loop each frame; set from any thread (a signal handler too).</summary>
    public bool QuitRequested => _quitRequested;

    public string? QuitReason { get; private set; }

    public void RequestQuit(string reason)
    {
        if (!_quitRequested)
        {
            QuitReason = reason;
            _quitRequested = true;
        }
    }
}
