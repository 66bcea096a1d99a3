/*
 * Checks which clips reach the audio backend when an effect banana is cut and when launchers fire.
 * Each test builds an EffectScene, replaces its IAudioBackend service with a Recording, then acts
 * and reads the clip names gathered in Played. The replacement has to come before the action,
 * because a sound played earlier would not be in the list.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Effects;

public sealed class EffectSoundTests
{
    [Theory]
    [InlineData(ObjectType.FreezeBanana, "FreezeChime")]
    [InlineData(ObjectType.FrenzyBanana, "FrenzyFlourish")]
    [InlineData(ObjectType.TwoTimesScoreBanana, "DoubleScoreDing")]
    public void EachBananaSoundsItsOwnEffectOnce(ObjectType kind, string clip)
    {
        var s = new EffectScene();
        var audio = new Recording();
        s.World.Services.Set<IAudioBackend>(audio);

        s.CutBanana(kind);

        // Counts the entries equal to clip and ignores others, which is why the shared chime needs
        // a check of its own below.
        Assert.Single(audio.Played, clip);
        Assert.DoesNotContain("PowerUpChime", audio.Played);
    }

    [Theory]
    [InlineData(GameHost.Classic)]
    [InlineData(GameHost.Arcade)]
    [InlineData(GameHost.Relax)]
    public void EveryFruitLaunchThudsAndABombLaunchDoesNot(int scene)
    {
        var s = new EffectScene(scene);
        var audio = new Recording();
        s.World.Services.Set<IAudioBackend>(audio);
        var launchers = s.Scene.Launcher.bottomLaunchersScriptReference;
        Assert.All(launchers, l => Assert.True(l.useAudioClip));
        Assert.All(s.Scene.Launcher.sideLaunchersScriptReference, l => Assert.True(l.useAudioClip));

        launchers[0].LoadAndFireRandomFruit();
        launchers[1].LoadAndFireRandomFruit();
        // A thud from the bomb would add a third entry and break the exact list comparison.
        launchers[2].LoadAndFireOtherObject((int)ObjectType.MinusTenBomb);

        Assert.Equal(["LaunchThud", "LaunchThud"], audio.Played);
    }

    private sealed class Recording : IAudioBackend
    {
        public List<string> Played { get; } = [];

        public bool IsDeviceAvailable => true;

        public float MasterVolume { get; set; } = 1f;

        public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
        {
            Played.Add(clip.Name);
            // The new count serves as the voice number, so successive plays get 1, 2, 3 and never
            // share one.
            return Played.Count;
        }

        public void Stop(int voice)
        {
        }

        public void SetVoice(int voice, float volume, float pitch, float pan)
        {
        }
    }
}
