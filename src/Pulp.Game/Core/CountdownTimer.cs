using System.Globalization;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The round clock of the timed modes: counts down by game time, shows minutes and two-digit seconds,
/// flashes near the end and stops itself when the time is up.
/// </summary>
public sealed class CountdownTimer : Behaviour
{
    public const float RefreshInterval = 0.2f;
    public const float HideBelow = 0.02f;

    public float timeTextStartsFlashing;
    public float timeBetweenTimerTextFlashes;
    public float timeLeft;
    public bool stop = true;
    public int minutes;
    public int seconds;
    public Text? uiText;
    public Color startColor = Color.White;
    public Color flashingColor = Color.Red;

    // Every text of the clock's range, made before the round, so a running clock builds no string.
    private static readonly string?[] ClockTexts = new string?[100 * 60];

    private Display? display;
    private RoutineHandle displayHandle;
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;
    private string _shown = "";

    protected override void Start()
    {
        // Made with the scene, so the round's start builds no string (the first format also sets up its caches).
        PrepareTexts(100f);
        display ??= new Display(this);
        if (uiText is not null)
        {
            uiText.Color = startColor;
        }
    }

    protected override void Update()
    {
        if (!stop)
        {
            ReduceTime();
        }
    }

    public void StartTimer(float from)
    {
        timeLeft = from;
        stop = false;
        BeginDisplay();
    }

    /// <summary>
    /// Starts the display routine. The shown minutes and seconds are taken from the start value first,
    /// so a fresh round shows 1:00, not the last round's 0:00, until the first count.
    /// </summary>
    public void BeginDisplay()
    {
        PrepareTexts(timeLeft);
        SplitTime();
        StopRoutine(displayHandle);
        displayHandle = StartRoutine(UpdateTimeTextDisplay());
    }

    /// <summary>Stops counting and ends the display; the time and the text keep their values.</summary>
    public void StopAndResetTimer()
    {
        stop = true;
        StopAllRoutines();
    }

    public void ReduceTime()
    {
        timeLeft -= Time.DeltaTime;
        SplitTime();
        if (minutes < 0)
        {
            stop = true;
            minutes = 0;
            seconds = 0;
        }
    }

    private void SplitTime()
    {
        minutes = (int)MathF.Floor(timeLeft / 60f);
        seconds = Math.Min((int)MathF.Floor(timeLeft - (minutes * 60)), 59);
    }

    /// <summary>Hides the text once the clock is not running or has run out; a running clock keeps it.</summary>
    public void DisableTimerText()
    {
        if ((timeLeft <= 0f || stop) && uiText is not null)
        {
            uiText.Enabled = false;
        }
    }

    /// <summary>
    /// The display's routine, one object reused each round (starting a round allocates nothing): the
    /// time every refresh, and in the last seconds the time and a blank in turn, flashing.
    /// </summary>
    public IEnumerator<Wait> UpdateTimeTextDisplay()
    {
        display ??= new Display(this);
        display.Reset();
        return display;
    }

    private sealed class Display(CountdownTimer owner) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            if (State == 1)
            {
                if (owner.timeLeft < HideBelow)
                {
                    owner.DisableTimerText();
                }

                owner.uiText!.Value = "";
                return Yield(Wait.Seconds(owner.timeBetweenTimerTextFlashes), 0);
            }

            if (owner.stop)
            {
                return false;
            }

            owner.ShowTime();
            if (owner.timeLeft > owner.timeTextStartsFlashing)
            {
                return Yield(Wait.Seconds(RefreshInterval), 0);
            }

            owner.uiText!.Color = owner.flashingColor;
            return Yield(Wait.Seconds(owner.timeBetweenTimerTextFlashes), 1);
        }
    }

    /// <summary>The clock's text for a minutes and seconds pair: 1:05, 0:59, 0:00.</summary>
    public static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);

    private static string TextFor(int minutes, int seconds)
    {
        var i = (minutes * 60) + seconds;
        if ((uint)i >= (uint)ClockTexts.Length || (uint)seconds >= 60)
        {
            return Format(minutes, seconds);
        }

        return ClockTexts[i] ??= Format(minutes, seconds);
    }

    private static void PrepareTexts(float from)
    {
        var last = Math.Min((int)MathF.Ceiling(from), ClockTexts.Length - 1);
        for (var i = 0; i <= last; i++)
        {
            _ = TextFor(i / 60, i % 60);
        }
    }

    private void ShowTime()
    {
        // The text is rebuilt only when the shown second changes.
        if (minutes != _shownMinutes || seconds != _shownSeconds)
        {
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            _shown = TextFor(minutes, seconds);
        }

        uiText!.Value = _shown;
    }
}
