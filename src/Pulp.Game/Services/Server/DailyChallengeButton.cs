using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The main menu's DAILY CHALLENGE button, there while a server is set and on: asks the server for
/// the day's mode and seed (in the background; the button says it is loading), then opens that
/// mode with the day's seed, and the round goes to the server as the day's challenge. A server that
/// cannot be reached says so on the button for a moment.
/// </summary>
public sealed class DailyChallengeButton : Behaviour
{
    public const float NoticeSeconds = 3f;

    public Button? button;
    public Text? label;

    private bool waiting;
    private int seenVersion;
    private float noticeLeft;

    /// <summary>True while the server's answer is awaited.</summary>
    public bool Waiting => waiting;

    public void Ask()
    {
        if (waiting || ServerSocialService.Of(World) is not { } service)
        {
            return;
        }

        // Taken before the read starts: an answer quick enough to land before the next line is still seen.
        seenVersion = service.Challenge.Version;
        service.ReadChallenge();
        waiting = true;
        noticeLeft = 0f;
        Label(TextKeys.Loading);
    }

    protected override void Start()
    {
        button?.OnClick.AddListener(Ask);
    }

    protected override void Update()
    {
        if (noticeLeft > 0f)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft <= 0f)
            {
                Label(TextKeys.DailyChallenge);
            }
        }

        if (!waiting || ServerSocialService.Of(World) is not { } service || service.Challenge.Version == seenVersion)
        {
            return;
        }

        seenVersion = service.Challenge.Version;
        if (service.Challenge.State == ServerReadState.Loading)
        {
            return;
        }

        waiting = false;
        var challenge = service.Challenge.Value;
        var mode = ServerModes.Parse(challenge?.Mode);
        if (challenge is null || mode is null || ModeTable.Find(mode.Value) is not { } row)
        {
            World.Log.Info($"The day's challenge could not be had from {service.DisplayAddress} ({(challenge is null ? service.Challenge.Problem : "a mode this game has not: " + challenge.Mode)}).");
            Label(TextKeys.ServerDown);
            noticeLeft = NoticeSeconds;
            return;
        }

        Label(TextKeys.DailyChallenge);
        ServerRounds.Of(World).BeginChallenge(challenge);
        if (World.Scenes.BuildList?.Find(row.SceneName) is { } scene)
        {
            World.FindObjectOfType<ILevelFader>()?.FadeAndLoadSpecificLevel(scene.Index);
        }
    }

    private void Label(string key)
    {
        if (label is not null)
        {
            LocalizedText.Set(label, key);
        }
    }
}
