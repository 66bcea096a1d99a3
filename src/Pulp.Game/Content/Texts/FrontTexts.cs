namespace Pulp.Game;

/// <summary>
/// The texts of the quit question, the settings rows and the first-run hints. Each
/// name is its key in the language tables with the first letter raised (<c>quitConfirm</c> is
/// <see cref="QuitConfirm"/>).
/// </summary>
public static class FrontTexts
{
    public const string Quit = "QUIT";
    public const string QuitConfirm = "Quit Pulp?";
    public const string Yes = "YES";
    public const string No = "NO";
    public const string Music = "MUSIC";
    public const string SoundEffects = "SOUND EFFECTS";
    public const string MusicVolume = "MUSIC VOLUME";
    public const string EffectsVolume = "EFFECTS VOLUME";
    public const string MutedByOption = "Muted by --mute";
    public const string AdsOffByOption = "Ads off by --no-ads";
    public const string LinkCopied = "No browser found — link copied";
    public const string HintFirstSlice = "Drag across a fruit to start";
    public const string ServerTitle = "LEADERBOARD SERVER";
    public const string ServerHint = "Type or paste (Ctrl+V) its address";
    public const string Save = "SAVE";
    public const string Cancel = "CANCEL";
    public const string TurnOff = "TURN OFF";
    public const string TurnOn = "TURN ON";
    public const string HintFirstClassic = "Slice the fruit — three misses and it's over; never a bomb";
}
