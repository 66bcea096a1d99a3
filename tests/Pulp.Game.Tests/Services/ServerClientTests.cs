/*
 * Plays the game against a small leaderboard server inside the test process and checks both ends:
 * what the screens show and what the server received. Host creates a game with that server set,
 * OpenScreen opens the leaderboard on a mode, and AnswerCame waits for the board's read before
 * Texts turns the screen into plain strings. Reads and sends run beside the frames, so tests wait
 * for them with SpinWait and then step a frame for the game to take the result. Rounds are either
 * queued directly through ServerRounds or really played and recorded.
 */
using Pulp.Engine;
using Pulp.Game.Replays;
using Pulp.Tests;

namespace Pulp.Game.Tests.Services;

/// <summary>
/// The game with a leaderboard server set (a small one on a loopback port): the leaderboard
/// screen's two boards, the settings row, and the main menu's daily challenge.
/// </summary>
public sealed class ServerClientTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly FakeLeaderboardServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void TheServerTabSaysLoadingThenShowsTheServersTopAndThePlayersRank()
    {
        // Bob's two Arcade rounds lie on either side of the 50 queued below, and his Classic round
        // belongs to another board.
        _server.Seed("Bob", ("arcade", 90), ("arcade", 20), ("classic", 300));
        var host = Host();
        ServerRounds.Of(host.World).Queue(GameModes.Arcade, 50, 7, DateTime.UtcNow, [1, 2, 3]);
        // An empty outbox means the round has been dealt with; asking for the board earlier could
        // give an answer without it.
        Assert.True(SpinWait.SpinUntil(() => Service(host).Outbox.Pending == 0, Patience));
        var me = LocalSocialService.PlayerName();

        var screen = OpenScreen(host, GameModes.Arcade);
        Assert.True(Find(screen, "Sources").ActiveSelf);
        screen.ShowSource(server: true);
        // Checked without a frame in between, so the loading text has to be set by ShowSource
        // itself.
        Assert.Equal(TextKeys.ServerLoading, Texts(screen).Empty.Key);
        Assert.Empty(Texts(screen).Rows);

        AnswerCame(host);
        var texts = Texts(screen);
        // The board lists rounds, not players, so Bob appears twice, and 50 between 90 and 20
        // gives rank 2.
        Assert.Equal(["1 Bob 90", $"2 {me} 50", "3 Bob 20"], texts.Rows);
        Assert.Equal(("50", "RANK #2"), (texts.Best, texts.Rank));
        Assert.Equal(string.Empty, texts.Empty.Text.Value);

        // Another mode on the server tab asks again; back on this computer, the local board.
        host.TapKey(Key.Left);
        AnswerCame(host);
        Assert.Equal(["1 Bob 300"], Texts(screen).Rows);
        // The player sent no Classic round, so there is a board but no rank.
        Assert.Equal("NOT RANKED YET", Texts(screen).Rank);
        host.TapKey(Key.Up);
        Assert.DoesNotContain(screen.SceneObject.GetComponentsInChildren<Text>(), t => t.Value == "Bob");
    }

    [Fact]
    public void WhileTheServersBoardOrTheChallengeButtonIsUpAFrameAllocatesNothing()
    {
        _server.Seed("Bob", ("arcade", 90), ("arcade", 20));
        var host = Host();
        host.Load(1);
        // The first frames may allocate as the scene settles, so they are run before the measuring
        // starts.
        host.Step(30);
        TypeCheckCache.Fill();
        Assert.Equal(0, AllocatedOver(host, 120));

        var screen = OpenScreen(host, GameModes.Arcade);
        screen.ShowSource(server: true);
        AnswerCame(host);
        // The answer's rows are built in these frames, outside the measured ones.
        host.Step(10);
        Assert.Equal(0, AllocatedOver(host, 120));
        // Shows that the board was really up with both rows while nothing was allocated, and not
        // an empty screen.
        Assert.Equal(2, Texts(screen).Rows.Length);
    }

    [Theory]
    [InlineData("this version")]
    [InlineData("another version")]
    public void AServerRowsPlayButtonFetchesItsReplayAndPlaysItOrSaysWhyItCannot(string made)
    {
        // A real round is recorded, and decoding it gives the score to seed and the parts to
        // encode again.
        var file = ReplayRounds.Record(GameHost.Arcade, 5);
        Assert.True(ReplayFile.TryDecode(file, out var replay, out _));
        if (made == "another version")
        {
            // Copies the replay field by field and changes just the version, so the version is
            // what makes it unplayable.
            file = ReplayFile.Encode(new Replay { GameVersion = "0.0.9", Language = replay!.Language, Mode = replay.Mode, Seed = replay.Seed, Recorded = replay.Recorded, Start = replay.Start, Frames = replay.Frames });
        }

        _server.SeedWithReplay("Bob", "arcade", replay!.Recorded.Score, file);
        // Eve's single point puts her row below Bob's.
        _server.Seed("Eve", ("arcade", 1));
        var host = Host();
        host.Load(1);
        host.Step(2);
        var screen = OpenScreen(host, GameModes.Arcade);
        screen.ShowSource(server: true);
        AnswerCame(host);

        // A play button before each of the server's rounds; Bob's is first.
        var buttons = screen.SceneObject.GetComponentsInChildren<Button>().Where(b => b.Name == "Watch" && b.SceneObject.ActiveInHierarchy && b.Transform.Parent!.Name == "Table").ToArray();
        Assert.Equal(2, buttons.Length);
        Buttons.Click(host, buttons[0].SceneObject);
        // The button is off while its replay is being fetched, so the same fetch cannot be started
        // twice.
        Assert.False(buttons[0].IsInteractable());
        // Frames are stepped inside the condition because the game takes the fetched file in a
        // frame. Either outcome ends the wait, so a wrong one fails at once in the checks below
        // instead of running out of time.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return ReplayViewer.Of(host.World) is not null || ReplaySavedShown(host); }, Patience));

        if (made == "another version")
        {
            Assert.Null(ReplayViewer.Of(host.World));
            Assert.True(screen.IsOpen);
            // The screen stays open and the button works again, so the player can go on from here.
            Assert.True(buttons[0].IsInteractable());
            var card = host.World.FindObjectOfType<ReplaySavedCard>()!;
            Assert.True(card.IsShowing && card.Shown.NotPlayable);
            Assert.Contains("0.0.9", card.Shown.Problem, StringComparison.Ordinal);
            return;
        }

        var viewer = ReplayViewer.Of(host.World)!;
        Assert.False(screen.IsOpen);
        Assert.True(host.StepUntil(() => viewer.IsLive, ReplayRounds.MaxFrames));
        // The viewer has to arrive at the score the recording holds, not merely open.
        Assert.Equal(replay.Recorded.Score, viewer.Score);
    }

    [Fact]
    public void TheDailyChallengeTabShowsTheDaysBoardOnItsModeAndAModeTabLeadsBackToTheServersBoards()
    {
        _server.Challenge = new DailyChallenge("2027-01-02", "relax", 77);
        _server.SeedChallenge("Bob", "2027-01-02", "relax", 80);
        // Ann's 95 is from the day before and Bob's 200 is an ordinary round. Both beat Bob's 80,
        // so either would head the list if the board mixed days or kinds of round.
        _server.SeedChallenge("Ann", "2027-01-01", "relax", 95);
        _server.Seed("Bob", ("relax", 200));
        var host = Host();
        Service(host).ReadChallenge();
        // The challenge has to be known before the tab is clicked, since it decides the mode the
        // tab leads to.
        Assert.True(SpinWait.SpinUntil(() => Service(host).Challenge.State == ServerReadState.Ready, Patience));

        var screen = OpenScreen(host, GameModes.Classic);
        Buttons.Click(host, Find(screen, "DAILY CHALLENGE"));
        // The screen was opened on Classic; the tab moved it to the challenge's mode.
        Assert.Equal(GameModes.Relax, screen.Mode);
        AnswerCame(host);
        Assert.Equal(["1 Bob 80"], Texts(screen).Rows);
        Assert.Equal("NOT RANKED YET", Texts(screen).Rank);

        // Another mode is the server's board of it; Down, the next board in the column, is the challenge's again.
        host.TapKey(Key.Right);
        AnswerCame(host);
        Assert.Equal(GameModes.Classic, screen.Mode);
        // No Classic rounds were seeded, so an empty table shows that the challenge's rows were
        // cleared.
        Assert.Empty(Texts(screen).Rows);
        host.TapKey(Key.Down);
        AnswerCame(host);
        Assert.Equal(GameModes.Relax, screen.Mode);
        Assert.Equal(["1 Bob 80"], Texts(screen).Rows);
    }

    [Fact]
    public void AServerThatCannotBeReachedIsSaidPlainlyAndTheLocalBoardStillWorks()
    {
        // Set before the game is created, so no request gets an answer.
        _server.Down = true;
        var host = Host();
        var screen = OpenScreen(host, GameModes.Classic);
        Buttons.Click(host, Find(screen, "SERVER"));
        Assert.Equal(TextKeys.ServerLoading, Texts(screen).Empty.Key);

        AnswerCame(host);
        Assert.Equal(TextKeys.ServerUnreachable, Texts(screen).Empty.Key);
        Assert.StartsWith("The server cannot be reached.", Texts(screen).Empty.Text.Value, StringComparison.Ordinal);
        // With no answer there is no best score to show, so a dash stands there and not a 0.
        Assert.Equal("-", Texts(screen).Best);

        Buttons.Click(host, Find(screen, "THIS COMPUTER"));
        Assert.Equal(TextKeys.NoScores, Texts(screen).Empty.Key);
    }

    [Fact]
    public void WithoutAServerTheScreenTheMenuAndTheSettingsRowAreThisComputersAlone()
    {
        var host = GameHost.Create();
        Assert.Null(ServerSocialService.Of(host.World));
        host.Load(1);
        host.Step(2);
        Assert.False(ChallengeButton(host).ActiveSelf);
        Assert.False(Find(OpenScreen(host, GameModes.Classic), "Sources").ActiveSelf);

        host.Load(GameHost.Classic);
        host.Step(2);
        var row = host.World.FindObjectOfType<ServerSwitch>()!;
        Assert.Equal(0f, row.slider!.Value);
        Assert.Equal(TextKeys.ServerNotSet, row.note!.GetComponent<LocalizedText>()!.Key);
        // With no server there is nothing to switch, so the toggle must not store that the server
        // is off.
        row.Toggle();
        Assert.Equal(0, host.World.Store.GetInt(ServerSetup.OffKey));
    }

    [Fact]
    public void TheSettingsSwitchTurnsTheServerOffAndOnAndARoundPlayedOffIsNotQueued()
    {
        var host = Host();
        host.Load(GameHost.Classic);
        host.Step(2);
        var row = host.World.FindObjectOfType<ServerSwitch>()!;
        Assert.Equal((1f, ServerAddress.Display(_server.Address)), (row.slider!.Value, row.note!.Value));

        row.Toggle();
        // Off is stored as 1 under OffKey, so the slider and the stored value run opposite ways.
        Assert.Equal((0f, 1), (row.slider.Value, host.World.Store.GetInt(ServerSetup.OffKey)));
        Assert.True(Service(host).Outbox.Paused);
        ServerRounds.Of(host.World).Queue(GameModes.Classic, 12, 1, DateTime.UtcNow, [1]);
        // A round played while the server is switched off is not kept for later. This differs from
        // an offline run, where the outbox is paused too but the round stays pending.
        Assert.Equal(0, Service(host).Outbox.Pending);

        host.Load(1);
        host.Step(2);
        Assert.False(ChallengeButton(host).ActiveSelf);

        host.Load(GameHost.Classic);
        host.Step(2);
        // Two scenes have been loaded since, so the row is looked up again.
        host.World.FindObjectOfType<ServerSwitch>()!.Toggle();
        Assert.False(Service(host).Outbox.Paused);
        ServerRounds.Of(host.World).Queue(GameModes.Classic, 12, 1, DateTime.UtcNow, [1]);
        // The count is one, not two, so the round queued while off was not sent after all.
        Assert.True(SpinWait.SpinUntil(() => _server.Rounds == 1, Patience));
    }

    [Fact]
    public void UnderOfflineRoundsAreKeptButNothingIsSentReadOrShown()
    {
        // Built by hand and not through Host, because Offline has to be in the run settings before
        // the game is composed.
        var host = HeadlessHost.ForTests(GameBuildList.Create(), 1);
        host.World.Services.Set(new RunControl { NoAds = true, Offline = true, Server = _server.Address });
        GameComposition.Compose(host.World);
        host.Load(1);
        host.Step(2);

        Assert.False(ChallengeButton(host).ActiveSelf);
        Assert.False(Find(OpenScreen(host, GameModes.Classic), "Sources").ActiveSelf);
        ServerRounds.Of(host.World).Queue(GameModes.Classic, 12, 1, DateTime.UtcNow, [1]);
        // The round waits in the outbox, while the server's own counters below show that neither a
        // registration nor a submission arrived.
        Assert.Equal(1, Service(host).Outbox.Pending);
        Assert.True(Service(host).Outbox.Paused);
        Assert.Equal((0, 0), (_server.Registrations, _server.Submissions));
    }

    [Fact]
    public void TheDailyChallengeButtonOpensTheDaysModeAndItsRoundGoesAsTheDaysChallenge()
    {
        _server.Challenge = new DailyChallenge("2027-01-02", "relax", 4242);
        var host = Host();
        host.Load(1);
        host.Step(2);
        var button = ChallengeButton(host);
        Assert.True(button.ActiveSelf);
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal("DAILY CHALLENGE", label.Value);

        Buttons.Click(host, button);
        // The label changes within the click itself, before an answer can be shown.
        Assert.Equal("LOADING…", label.Value);
        Assert.True(SpinWait.SpinUntil(() => Service(host).Challenge.State == ServerReadState.Ready, Patience));
        // The read is finished by now, but the scene changes in later frames, up to 600 of them.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveIndex == GameHost.Relax, 600));
        Assert.Equal(4242, ServerRounds.Of(host.World).ChallengeInPlay!.Seed);
        Assert.NotNull(host.World.Find(DailyChallengeMark.ObjectName));

        // The round has to run on the challenge's seed, or its players would not all meet the same
        // round.
        Assert.Equal(4242, RoundSeeds.Of(host.World).Current);

        // The day's round carries the day; the round after it is an ordinary one.
        EndRelaxRound(host, 64);
        host.Load(GameHost.Relax);
        EndRelaxRound(host, 65);
        Assert.True(SpinWait.SpinUntil(() => _server.Rounds == 2, Patience));
        // The two scores differ so that sorting has a fixed result: the 64 comes first with its
        // day, the 65 second with no challenge at all.
        Assert.Equal(["2027-01-02", null], _server.RoundsOf("relax").OrderBy(r => (long)r["score"]!).Select(r => (string?)r["challenge"]));
        Assert.Null(ServerRounds.Of(host.World).ChallengeInPlay);
        Assert.Null(host.World.Find(DailyChallengeMark.ObjectName));
    }

    [Fact]
    public void ABotRoundReachesTheServerWithAReplayThatGivesItsScoreAndATamperedScoreIsRefused()
    {
        // The server accepts a round if its replay plays back to the recorded end and that end has
        // the score sent with it.
        _server.Verify = static (file, score) => ReplayVerifier.Verify(file) is { Matches: true } verdict && verdict.Recorded.Score == score;
        var host = HeadlessHost.ForTests(GameBuildList.Create(), 5);
        host.World.Log.KeepEntries = true;
        host.World.Services.Set(new RunControl { Autoplay = true, NoAds = true, Server = _server.Address });
        GameComposition.Compose(host.World);
        RecordedRound? played = null;
        byte[]? file = null;
        // Score and file are taken in one assignment, so both come from the same round.
        ReplayRecorder.Of(host.World).RoundRecorded += r => (played, file) = (r, r.File.ToArray());
        host.Load(GameHost.Arcade);
        // The bot gets two minutes of game time, at 60 frames a second, to finish the round.
        Assert.True(host.StepUntil(() => played is not null, 60 * 120));

        Assert.True(SpinWait.SpinUntil(() => _server.Rounds == 1, Patience));
        var row = Assert.Single(_server.RoundsOf("arcade"));
        Assert.Equal(played!.Value.Score, (long)row["score"]!);
        Assert.True(played.Value.Score > 0);
        // The file travels as Base64 text in the row and has to decode to the bytes that were
        // recorded.
        Assert.Equal(file, Convert.FromBase64String((string)row["replay"]!));

        // The same replay sent as a better round: the server replays it and refuses it.
        ServerRounds.Of(host.World).Queue(GameModes.Arcade, played.Value.Score + 50, played.Value.Seed, DateTime.UtcNow, file);
        // A refused round is dropped and not tried again, so it cannot block the ones behind it.
        Assert.True(SpinWait.SpinUntil(() => Service(host).Outbox.Dropped == 1, Patience));
        Assert.Single(_server.RoundsOf("arcade"));
        Assert.Contains(host.World.Log.Entries, e => e.Message.Contains("refused a round (arcade", StringComparison.Ordinal));
    }

    [Fact]
    public void AChallengeThatCannotBeHadSaysSoOnTheButtonForAMoment()
    {
        _server.Down = true;
        var host = Host();
        host.Load(1);
        host.Step(2);
        var button = ChallengeButton(host);
        var label = button.GetComponentInChildren<Text>()!;
        Buttons.Click(host, button);
        Assert.True(SpinWait.SpinUntil(() => Service(host).Challenge.State == ServerReadState.Unreachable, Patience));
        // The failed read is known to the service first; the button shows it in the next frame.
        host.Step();
        Assert.Equal("SERVER UNREACHABLE", label.Value);
        Assert.Equal(1, host.World.Scenes.ActiveIndex);
        // The notice goes by itself once its time has passed, and the button offers the challenge
        // again.
        host.StepSeconds(DailyChallengeButton.NoticeSeconds + 0.1f);
        Assert.Equal("DAILY CHALLENGE", label.Value);
    }

    /// <summary>Managed bytes this thread allocated over so many frames.</summary>
    private static long AllocatedOver(HeadlessHost host, int frames)
    {
        // The counter covers the calling thread alone, so what the server or the sending allocates
        // on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static SceneObject ChallengeButton(HeadlessHost host) => host.World.FindObjectOfType<MenuLayout>()!.challenge!.SceneObject;

    [Fact]
    public void ARunThatQuitsAsItsRoundEndsStillHandsTheRoundToTheServerBeforeItExits()
    {
        // A new folder for each run keeps the stored scores and the outbox apart from those of
        // other runs.
        var dir = Path.Combine(Path.GetTempPath(), "pulp-server-exit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            // Start returns when the run has ended. No wait follows it, so the round must have
            // been handed over by then.
            var exit = App.Start(["--headless", "--autoplay", "--scene", "arcade", "--rounds", "1", "--seed", "4", "--data-dir", dir, "--server", _server.Address.AbsoluteUri, "--stats"], stdout, TextWriter.Null);

            Assert.Equal(0, exit);
            // The four counters are matched as one piece of text, so their order in the statistics
            // matters too.
            Assert.Contains("\"serverRoundsSent\":1,\"serverRoundsRefused\":0,\"serverRoundsWaiting\":0,\"serverBoardRows\":-1", stdout.ToString(), StringComparison.Ordinal);
            Assert.Single(_server.RoundsOf("arcade"));
            Assert.Equal(1, _server.Registrations);
        }
        finally
        {
            // Pooled connections keep the database file open, and on Windows an open file would
            // make the delete below fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Lets a Relax round start and ends it with this score.</summary>
    private static void EndRelaxRound(HeadlessHost host, int score)
    {
        host.StepSeconds(GameController.TimedRoundStartDelay + 0.2f);
        // A gap of 1e9 seconds stops further launches, so nothing in play changes the score set
        // next.
        host.Scheduler().timeBetweenLaunches = 1e9f;
        host.Variables().RelaxModeScore = score;
        host.Controller().ZeroGameTimeAndEndGame();
        host.Step(3);

        // The replay is packed off the frame and handed over in a later frame; a test that stops
        // stepping here takes it at once, as the game's next frames would.
        Assert.True(ReplayRecorder.Of(host.World).Flush(Patience));
    }

    private HeadlessHost Host() => GameHost.Create(server: _server.Address);

    private static ServerSocialService Service(HeadlessHost host) => ServerSocialService.Of(host.World)!;

    private static bool ReplaySavedShown(HeadlessHost host) => host.World.FindObjectOfType<ReplaySavedCard>() is { IsShowing: true };

    /// <summary>
    /// The leaderboard is opened first and then moved to the mode, so the result does not depend on
    /// the mode it opens with.
    /// </summary>
    private static LeaderboardScreen OpenScreen(HeadlessHost host, GameModes mode)
    {
        GameCenter.Of(host.World)!.showLeaderboard();
        var screen = GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!;
        screen.ShowMode(mode);
        return screen;
    }

    /// <summary>Until the board's read has answered, then one frame for the screen to take it.</summary>
    private static void AnswerCame(HeadlessHost host)
    {
        // Unreachable counts as an answer too, which lets the tests of a failing server use this.
        // It starts no read itself, so the board must have been asked for before.
        Assert.True(SpinWait.SpinUntil(() => Service(host).Board.State is ServerReadState.Ready or ServerReadState.Unreachable, Patience));
        host.Step();
    }

    /// <summary>
    /// Inactive objects are included so that a test can find a hidden part and check that it is
    /// off. The first match is taken, and a name that does not exist throws.
    /// </summary>
    private static SceneObject Find(LeaderboardScreen screen, string name) =>
        screen.SceneObject.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.Name == name).SceneObject;

    /// <summary>
    /// Reads the screen as a player would see it. The Row texts come in fours, one group for each
    /// line of the table, and the first three cells are joined: "1", "Bob" and "90" become "1 Bob
    /// 90". Groups whose first cell is inactive are unused lines and are left out, so a change in
    /// the number or order of cells breaks this method. Key is null when the Empty text has no
    /// LocalizedText.
    /// </summary>
    private static (string[] Rows, string Best, string Rank, (string? Key, Text Text) Empty) Texts(LeaderboardScreen screen)
    {
        var texts = screen.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        Text Named(string name) => texts.First(t => t.Name == name);
        var rows = texts.Where(t => t.Name == "Row").Chunk(4).Where(r => r[0].SceneObject.ActiveSelf).Select(r => $"{r[0].Value} {r[1].Value} {r[2].Value}").ToArray();
        var empty = Named("Empty");
        return (rows, Named("Best").Value, Named("Rank").Value, (empty.GetComponent<LocalizedText>()?.Key, empty));
    }
}
