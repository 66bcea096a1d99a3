/*
 * Checks that the game's build list holds at least one scene.
 */
namespace Pulp.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void BuildListHasStartScene() => Assert.True(Pulp.Game.GameBuildList.Create().Count >= 1);
}
