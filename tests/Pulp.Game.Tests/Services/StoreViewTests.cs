/*
 * Loads the store test scene in a headless host and checks which links the store view and its
 * handler ask to open. TestScene registers a recording link opener before the scene loads, so a
 * test clicks the button or calls the handler and then reads the opened links back.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Services;

/// <summary>The store view in the "test" scene, its button pressed with the mouse.</summary>
public sealed class StoreViewTests
{
    [Fact]
    public void TheViewAppButtonOpensTheGamesStorePageAndTheViewReportsItselfClosed()
    {
        var (host, opener) = TestScene();

        Buttons.Click(host, host.World.Find(AppstoreTestScene.ViewAppButton)!);

        Assert.Equal([MyConstant.linkStoreAppPrefix + "app.pulpgame.pulp"], opener.Opened);
        Assert.True(host.World.Log.Contains(LogLevel.Info, AppstoreHandler.ClosedMessage));
    }

    /// <summary>
    /// The identifier is escaped as a single path segment: in the first case each slash becomes %2F
    /// and the space %20, while the dots stay.
    /// </summary>
    [Theory]
    [InlineData("../../etc x", "https://store.pulpgame.app/apps/..%2F..%2Fetc%20x")]
    [InlineData("a?b#c&d", "https://store.pulpgame.app/apps/a%3Fb%23c%26d")]
    public void AnAppIdentifierStaysOneSegmentOfTheStoreLink(string appID, string link)
    {
        var (host, opener) = TestScene();

        AppstoreHandler.Of(host.World)!.openAppInStore(appID);

        Assert.Equal([link], opener.Opened);
    }

    [Fact]
    public void OnlyTheViewAppButtonDoesAnything()
    {
        var (host, opener) = TestScene();

        host.World.FindObjectOfType<AppstoreTestScene>()!.OnButtonClick("Other");

        Assert.Empty(opener.Opened);
    }

    private static (HeadlessHost Host, RecordingLinkOpener Opener) TestScene()
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create());
        // One test searches the log afterwards, so entries are kept from before the scene loads.
        host.World.Log.KeepEntries = true;
        var opener = new RecordingLinkOpener();
        host.World.Services.Set<ILinkOpener>(opener);
        host.UseScriptedInput();
        GameComposition.Compose(host.World);
        host.Load(StoreTestSceneBuilder.SceneName);
        host.Step();
        return (host, opener);
    }
}
