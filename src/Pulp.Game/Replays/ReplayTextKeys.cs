namespace Pulp.Game.Replays;

/// <summary>Keys of the replay texts the code sets by key; every table must hold them (a test reads them all).</summary>
public static class ReplayTextKeys
{
    public const string Replay = "replay";
    public const string Watch = "watch";
    public const string SaveReplay = "saveReplay";
    public const string ReplaySaved = "replaySaved";
    public const string ReplayNotSaved = "replayNotSaved";
    public const string ReplayNotPlayable = "replayNotPlayable";
    public const string ReplayOver = "replayOver";
    public const string WatchAgain = "watchAgain";
    public const string ReplayHint = "replayHint";
}
