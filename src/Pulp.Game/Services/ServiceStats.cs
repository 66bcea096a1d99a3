using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The services' figures for --stats: ad cards shown this run, score reports on the leaderboards, rounds in the history, the language and its untranslated texts.</summary>
internal sealed class ServiceStats(World world) : IStatsSource
{
    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("adsShown", HouseAdNetwork.Of(world).CardsShown);
        var social = LocalSocialService.Of(world);
        writer.WriteNumber("leaderboardRows", social.Scores.Count);
        writer.WriteNumber("roundsRecorded", social.Rounds.Count);
        var texts = GameTexts.Of(world);
        writer.WriteString("language", texts.Language);
        writer.WriteNumber("missingTexts", texts.MissingTexts);
    }
}
