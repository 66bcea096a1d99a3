/*
 * Sets, refuses and switches off the leaderboard server through the card that the settings panel's
 * SERVER row opens. PausedClassic pauses a Classic round so that the panel is in, and OpenCard
 * clicks the row and checks that the card now holds the keyboard. The tests then type or click and
 * look at the server service, the row's slider and note, and the game under the card. The last one
 * records a round in which the card was used and verifies its replay.
 */
using Pulp.Engine;
using Pulp.Game.Replays;
using Pulp.Tests;

namespace Pulp.Game.Tests.Services;

/// <summary>
/// Setting the leaderboard server from the settings panel, as a player without the command line
/// does: the SERVER row opens a card, the address is typed or pasted, and the keys typed there
/// reach nothing else.
/// </summary>
public sealed class ServerAddressCardTests : IDisposable
{
    /// <summary>
    /// The longest wait for work done on another thread; a wait ends as soon as its condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has a server of
    /// its own, which Dispose closes.
    /// </summary>
    private readonly FakeLeaderboardServer _server = new();

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData("typed")]
    [InlineData("pasted")]
    public void AnAddressTypedInTheSettingsIsKeptUsedAndShownOnTheRow(string how)
    {
        var host = PausedClassic();
        var (card, row) = OpenCard(host);
        var address = ServerAddress.Display(_server.Address);
        if (how == "typed")
        {
            // Typed in two parts with "xy" too many, then two backspaces, so the address is right
            // only if pieces join and deletion works.
            host.Type(address[..10]);
            host.Type(address[10..] + "xy");
            host.Type("\b\b");
        }
        else
        {
            var clipboard = new RecordingClipboard();
            clipboard.SetText(address);
            host.World.Services.Set<IClipboard>(clipboard);
            // Control goes down before V and comes up after it, so the V is a paste and not a
            // letter.
            host.UseScriptedInput().PressKey(Key.LeftControl).PressKey(Key.V).ReleaseKey(Key.V).ReleaseKey(Key.LeftControl);
            host.PlayInput();
        }

        Assert.Equal(address, card.Typed);
        // The bar is the caret drawn at the end of the field; it is not part of Typed.
        Assert.Equal(address + "|", card.field!.Value);
        host.TapKey(Key.Enter);
        host.Step();

        Assert.False(card.IsOpen);
        Assert.True(host.Menu().isPaused);
        var service = ServerSocialService.Of(host.World);
        Assert.NotNull(service);
        Assert.Equal(_server.Address, service!.Address);
        Assert.True(ServerSetup.Talks(host.World));
        Assert.Equal((1f, address), (row.slider!.Value, row.note!.Value));

        // Rounds go to it from now on (it is kept for later runs as one set with --server is).
        ServerRounds.Of(host.World).Queue(GameModes.Classic, 12, 1, DateTime.UtcNow, [1]);
        Assert.True(SpinWait.SpinUntil(() => _server.Rounds == 1, Patience));
    }

    [Fact]
    public void ARefusedAddressIsNotUsedTheRowSaysWhyAndTheCardOffersItAgain()
    {
        var host = PausedClassic();
        var (card, row) = OpenCard(host);
        host.Type("http://leaderboard.example.org");
        // The card already says so while the address is being typed, before it is saved.
        Assert.Equal(TextKeys.ServerRefused, card.status!.GetComponent<LocalizedText>()!.Key);

        Buttons.Click(host, card.save!.SceneObject);
        host.Step();
        // Saving a refused address still closes the card; the reason moves to the row's note and
        // no service is created.
        Assert.False(card.IsOpen);
        Assert.Null(ServerSocialService.Of(host.World));
        Assert.Equal(TextKeys.ServerRefused, row.note!.GetComponent<LocalizedText>()!.Key);

        Buttons.Click(host, row.SceneObject);
        Assert.True(card.IsOpen);
        // The refused text is kept, so the player can correct it instead of typing it again.
        Assert.Equal("http://leaderboard.example.org", card.Typed);
    }

    [Fact]
    public void KeysTypedInTheCardReachNothingUnderItAndEscapeClosesOnlyTheCard()
    {
        var host = PausedClassic();
        var (card, _) = OpenCard(host);

        // P would open the pause popup, Escape would close the panel.
        host.TapKey(Key.P);
        host.Type("pulp");
        Assert.False(PausePopupIsOpen(host));
        Assert.Equal("pulp", card.Typed);

        host.TapKey(Key.Escape);
        host.Step(3);
        Assert.False(card.IsOpen);
        Assert.True(host.Menu().isPaused);
        // The capture must end with the card, or the Escape below would not reach the panel.
        Assert.False(host.World.Input.KeyboardCaptured);
        Assert.Null(ServerSocialService.Of(host.World));

        // The keyboard is the panel's again.
        host.TapKey(Key.Escape);
        host.Step(30);
        Assert.False(host.Menu().isPaused);
    }

    [Fact]
    public void WithAServerSetTheCardTurnsItOffAndOn()
    {
        // The server is set before the game starts, so the card opens with its address filled in
        // and its turn button showing.
        var host = GameHost.Create(server: _server.Address);
        host.Load(GameHost.Classic);
        host.Step(3);
        host.Menu().CallPauseAndMenu();
        host.StepSeconds(0.7f);
        var (card, row) = OpenCard(host);
        Assert.Equal(ServerAddress.Display(_server.Address), card.Typed);
        Assert.True(card.turn!.SceneObject.ActiveSelf);

        Buttons.Click(host, card.turn.SceneObject);
        host.Step();
        Assert.False(ServerSetup.IsOn(host.World));
        Assert.Equal(0f, row.slider!.Value);

        // Switching off closed the card, so it is opened again; the same button now offers the
        // opposite.
        Buttons.Click(host, row.SceneObject);
        Assert.Equal("TURN ON", card.turn.GetComponentInChildren<Text>()!.Value);
        Buttons.Click(host, card.turn.SceneObject);
        host.Step();
        Assert.True(ServerSetup.IsOn(host.World));
    }

    [Fact]
    public void ARoundInWhichTheCardWasUsedReplaysToTheSameEnd()
    {
        // The replay keeps the keys and clicks, not the letters typed: the card must open and close on the same frames.
        var host = GameHost.Create(seed: 3);
        byte[]? file = null;
        // Only the first recorded round is kept, as a copy of its bytes.
        ReplayRecorder.Of(host.World).RoundRecorded += r => file ??= r.File.ToArray();
        host.Load(GameHost.Classic);
        host.StepSeconds(2f);
        Buttons.Click(host, host.World.Find(PauseMenuBuilder.PauseButtonName)!);
        host.StepSeconds(0.7f);
        var (card, _) = OpenCard(host);
        // P is held down while the letters come in, so the recording has a key that would act on
        // the game if the card let it through. The replay has no letters, so its card closes
        // without this address.
        host.UseScriptedInput().PressKey(Key.P).Type("https://pulp.example.org").ReleaseKey(Key.P);
        host.PlayInput();
        host.TapKey(Key.Enter);
        Assert.False(card.IsOpen);
        host.Step(2);
        host.TapKey(Key.Escape);
        // Nobody plays on after the panel closes; the round runs to its own end within the frame
        // limit.
        Assert.True(host.StepUntil(() => file is not null, ReplayRounds.MaxFrames));

        var verdict = ReplayRounds.Verify(file);
        Assert.True(verdict.Matches, verdict.ToJson());
        Assert.NotNull(ServerSocialService.Of(host.World));
    }

    private static HeadlessHost PausedClassic()
    {
        var host = GameHost.Create();
        host.Load(GameHost.Classic);
        host.Step(3);
        host.Menu().CallPauseAndMenu();
        // Gives the panel time to come in, without which OpenCard's check of the row's button
        // would fail.
        host.StepSeconds(0.7f);
        return host;
    }

    private static (ServerAddressCard Card, ServerSwitch Row) OpenCard(HeadlessHost host)
    {
        var row = host.World.FindObjectOfType<ServerSwitch>()!;
        Assert.True(row.GetComponent<Button>()!.IsInteractable());
        Buttons.Click(host, row.SceneObject);
        var card = ServerAddressCard.Of(host.World)!;
        Assert.True(card.IsOpen);
        Assert.True(host.World.Input.KeyboardCaptured);
        return (card, row);
    }

    /// <summary>
    /// The pattern is false both for a missing popup and for one that exists but is inactive.
    /// </summary>
    private static bool PausePopupIsOpen(HeadlessHost host) => host.World.Find("PausePopup") is { ActiveInHierarchy: true };
}
