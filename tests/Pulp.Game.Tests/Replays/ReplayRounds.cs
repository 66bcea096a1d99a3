using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests;

/// <summary>Records whole rounds headless with the player bot, for the replay tests.</summary>
internal static class ReplayRounds
{
    /// <summary>Ten minutes of frames: more than any round the bot plays.</summary>
    public const int MaxFrames = 60 * 600;

    /// <summary>A composed world whose bot plays one round of the scene; returns the round's replay file.</summary>
    public static byte[] Record(int scene, int seed, float frameDelta = HeadlessHost.DefaultFrameDelta, Func<int, float>? frameTimes = null)
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), seed);
        host.FrameDelta = frameDelta;
        host.World.Services.Set(new RunControl { Autoplay = true, NoAds = true });
        GameComposition.Compose(host.World);
        HouseAdNetwork.Of(host.World).Pacing.Lift();
        byte[]? file = null;
        ReplayRecorder.Of(host.World).RoundRecorded += r => file ??= r.File.ToArray();
        host.Load(scene);
        for (var i = 0; i < MaxFrames && file is null; i++)
        {
            host.World.Frame(frameTimes?.Invoke(i) ?? frameDelta);
        }

        host.World.Store.Dispose();
        return file ?? throw new InvalidOperationException("The round did not end.");
    }
}
