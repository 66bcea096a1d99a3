namespace Pulp.Game;

/// <summary>
/// Keys of the texts the code sets by key rather than through a label's English words. Every
/// constant here must be in every language's table (a test reads them all).
/// </summary>
public static class TextKeys
{
    public const string LanguageName = "languageName";
    public const string Language = "language";
    public const string Paused = "paused";
    public const string GameOver = "gameOver";
    public const string TimesUp = "timesUp";
    public const string ThreeMisses = "threeMisses";
    public const string BombEnd = "bombEnd";
    public const string Combo = "combo";
    public const string Rank = "rank";
    public const string NotRanked = "notRanked";
    public const string LastRound = "lastRound";
    public const string NoScores = "noScores";
    public const string SignedOut = "signedOut";
    public const string SkipIn2 = "skipIn2";
    public const string SkipIn1 = "skipIn1";
    public const string SkipNow = "skipNow";
    public const string ServerLoading = "serverLoading";
    public const string ServerUnreachable = "serverUnreachable";
    public const string ServerNoScores = "serverNoScores";
    public const string ServerDown = "serverDown";
    public const string ServerNotSet = "serverNotSet";
    public const string ServerRefused = "serverRefused";
    public const string TurnOff = "turnOff";
    public const string TurnOn = "turnOn";
    public const string Loading = "loading";
    public const string DailyChallenge = "dailyChallenge";

    // The front of house's texts: its screens find them by their English words (FrontTexts); listed
    // here so every table is checked for them.
    public const string Quit = "quit";
    public const string QuitConfirm = "quitConfirm";
    public const string Yes = "yes";
    public const string No = "no";
    public const string Music = "music";
    public const string SoundEffects = "soundEffects";
    public const string MusicVolume = "musicVolume";
    public const string EffectsVolume = "effectsVolume";
    public const string MutedByOption = "mutedByOption";
    public const string AdsOffByOption = "adsOffByOption";
    public const string LinkCopied = "linkCopied";
    public const string HintFirstSlice = "hintFirstSlice";
    public const string HintFirstClassic = "hintFirstClassic";
    public const string LevelProgress = "levelProgress";
    public const string Back = "back";
}
