using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game;

/// <summary>
/// Hands every ended round of the player's (not a demo, not a replay) to the server's outbox with
/// its replay, while a server is set and on. The round after the menu's daily challenge button is
/// the day's challenge: it goes with the day's date when it played the day's mode and seed.
/// </summary>
public sealed class ServerRounds
{
    private readonly World _world;

    // The challenge round's replay is packed off the frame and may arrive after the next scene
    // has loaded, so what it played is kept apart from ChallengeInPlay until it is queued.
    private DailyChallenge? _toSend;

    private ServerRounds(World world)
    {
        _world = world;
        world.Scenes.Loaded += OnLoaded;
    }

    /// <summary>The day's challenge the menu's button started, until the next scene is built.</summary>
    public DailyChallenge? NextChallenge { get; private set; }

    /// <summary>The day's challenge the round being played is, until its scene is left (a restart plays an ordinary round).</summary>
    public DailyChallenge? ChallengeInPlay { get; private set; }

    public static ServerRounds Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new ServerRounds(w));
    }

    /// <summary>While a server is set, every round the recorder hands over goes to it.</summary>
    public static void FollowRecorder(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ServerSocialService.Of(world) is null)
        {
            return;
        }

        var rounds = Of(world);
        ReplayRecorder.Of(world).RoundRecorded += round => rounds.Queue(round.Mode, round.Score, round.Seed, round.EndedUtc, round.File.Span);
    }

    /// <summary>The next round to start plays the day's challenge, with the day's seed.</summary>
    public void BeginChallenge(DailyChallenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        NextChallenge = challenge;
        RoundSeeds.Of(_world).SetNext(challenge.Seed);
    }

    /// <summary>Queues one ended round; the replay is copied, the caller may reuse its buffer.</summary>
    public void Queue(GameModes mode, int score, int seed, DateTime endedUtc, ReadOnlySpan<byte> replay)
    {
        var challenge = _toSend is { } played && ServerModes.Parse(played.Mode) == mode && played.Seed == seed ? played : null;
        if (challenge is not null)
        {
            _toSend = null;
        }

        var name = ServerModes.Name(mode);
        if (!ServerSetup.IsOn(_world) || name is null || ServerSocialService.Of(_world) is not { } service)
        {
            return;
        }

        var day = challenge?.Date;
        service.Outbox.Enqueue(new QueuedRound(Guid.NewGuid().ToString("D"), name, score, replay.ToArray(), day, endedUtc));
    }

    // Only the scene the button opened plays the challenge, and only once.
    private void OnLoaded(SceneDefinition scene)
    {
        var started = NextChallenge;
        NextChallenge = null;
        ChallengeInPlay = started is not null && ServerModes.Parse(started.Mode) is { } mode && ModeTable.Find(mode)?.SceneName == scene.Name ? started : null;
        if (ChallengeInPlay is not null)
        {
            _toSend = ChallengeInPlay;
            DailyChallengeMark.AddTo(_world);
        }
    }
}
