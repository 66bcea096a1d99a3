using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests.Replays;

/// <summary>SAVE REPLAY at a round's end: the file goes to the player's downloads folder, and a card says where.</summary>
public sealed class SaveReplayTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("pulp-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public async Task SaveReplayOnTheEndPanelWritesTheRoundUnderAFreeNameAndTheCardSaysWhere()
    {
        var downloads = Directory.CreateDirectory(Path.Combine(_home, "Downloads")).FullName;
        var host = EndedClassicRound();
        var saves = ReplaySaves.Of(host.World);
        var button = host.World.Find("SaveReplayButton")!;
        Assert.True(button.ActiveInHierarchy);

        Buttons.Click(host, button);
        Buttons.Click(host, button);
        await saves.Pending;
        host.Step();

        var card = host.World.FindObjectOfType<ReplaySavedCard>()!;
        Assert.True(card.IsShowing);
        host.Step();
        Assert.False(ScreenTexts.Of(host.World).IsHeld(card.Card), "the card waits behind the end panel");
        Assert.Equal(Path.Combine(downloads, "pulp-classic-7-2027-01-02-2.pulpreplay"), card.Shown.Path);
        var saved = File.ReadAllBytes(Path.Combine(downloads, "pulp-classic-7-2027-01-02.pulpreplay"));
        Assert.True(ReplayFile.TryDecode(saved, out var replay, out _));
        Assert.Equal(GameModes.Classic, replay!.Mode);
        Assert.Equal(7, replay.Recorded.Score);
        Assert.Equal(2, Directory.GetFiles(downloads).Length);
        Assert.Equal("REPLAY SAVED", button.GetComponentInChildren<Text>()!.Value);

        // It says so for a while, then goes.
        host.StepSeconds(ReplaySavedCard.ShowSeconds + ReplaySavedCard.FadeSeconds + 0.1f);
        Assert.False(card.IsShowing);
    }

    [Fact]
    public async Task ASaveThatCannotBeWrittenSaysSoOnTheCard()
    {
        // A file where the folder should be: Downloads exists as far as the rules know, but nothing can go in it.
        var host = EndedClassicRound(folderExists: _ => true);
        File.WriteAllText(Path.Combine(_home, "Downloads"), "not a folder");

        Buttons.Click(host, host.World.Find("SaveReplayButton")!);
        await ReplaySaves.Of(host.World).Pending;
        host.Step();

        var card = host.World.FindObjectOfType<ReplaySavedCard>()!;
        Assert.True(card.IsShowing);
        Assert.Null(card.Shown.Path);
        Assert.NotNull(card.Shown.Problem);
    }

    private HeadlessHost EndedClassicRound(Func<string, bool>? folderExists = null)
    {
        var host = GameHost.Scene(GameHost.Classic);
        host.Step(3);
        host.Scheduler().timeBetweenLaunches = 1e9f;
        ReplaySaves.Of(host.World).Environment = new ExportEnvironment
        {
            Windows = false,
            MacOS = false,
            Variable = name => name == "HOME" ? _home : null,
            Home = _home,
            FolderExists = folderExists ?? Directory.Exists,
            ReadText = _ => null,
        };
        host.Variables().ClassicModeScore = 7;
        host.Variables().FruitMissed = 3;
        host.StepSeconds(host.Controller().waitForMenuAtEnd + 1f);

        // The round's own replay, kept by the recorder, under a day the name can be checked against.
        var round = ReplayShelf.Of(host.World).LastRound!;
        ReplayShelf.Of(host.World).Keep(round.Mode, round.Score, new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc), round.File);

        // The rate popup may come up two seconds after the end; it is not what these tests are about.
        host.World.FindObjectOfType<Popup>()?.Close();
        host.Step();
        return host;
    }
}
