using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The leaderboard server's figures for --stats, in a run that has one: rounds the server took, refused, and still waiting to go, and the rows of its last board shown.</summary>
internal sealed class ServerStats(World world) : IStatsSource
{
    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);

        // The run's service of the moment: the player may have chosen another server in the settings.
        if (ServerSocialService.Of(world) is not { } service)
        {
            return;
        }

        writer.WriteNumber("serverRoundsSent", service.Outbox.Sent);
        writer.WriteNumber("serverRoundsRefused", service.Outbox.Dropped);
        writer.WriteNumber("serverRoundsWaiting", service.Outbox.Pending);

        // Rows of the last server board the leaderboard screen showed; -1 when it showed none.
        writer.WriteNumber("serverBoardRows", service.Board.Value?.Top.Count ?? -1);
    }
}
