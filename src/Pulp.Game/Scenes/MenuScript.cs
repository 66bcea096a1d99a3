/*
 * Passes the button's clicks on to GameCenter, through a listener added in Start.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The main menu's leaderboard button.</summary>
public sealed class MenuScript : Behaviour
{
    public Button? btGamecenter;

    public void ClickGamecenter() => GameCenter.ShowLeaderboardOfRun(World);

    public void removeAd() => World.Log.Info("asdf");

    /// <summary>
    /// An unassigned button is skipped, so no listener is added.
    /// </summary>
    protected override void Start() => btGamecenter?.OnClick.AddListener(ClickGamecenter);
}
