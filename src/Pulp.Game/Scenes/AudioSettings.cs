using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The player's sound settings beside the music's "mutedAudio": effects on or off and the two
/// volumes in percent, kept in the store, applied to the world's audio groups at start-up and on
/// every change. <c>--mute</c> silences the run as a whole, whatever is stored.
/// </summary>
public static class AudioSettings
{
    public const string MutedEffectsKey = "mutedEffects";
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";

    public static bool EffectsOn(KeyValueStore store) => store.GetInt(MutedEffectsKey) == 0;

    /// <summary>0..100, full when nothing is stored.</summary>
    public static int MusicPercent(KeyValueStore store) => Math.Clamp(store.GetInt(MusicVolumeKey, 100), 0, 100);

    public static int EffectsPercent(KeyValueStore store) => Math.Clamp(store.GetInt(EffectsVolumeKey, 100), 0, 100);

    /// <summary>True when <c>--mute</c> silenced this run: the switches show off and cannot be changed.</summary>
    public static bool MutedByOption(World world) => world.Services.Get<RunControl>()?.Mute == true;

    public static void SetEffects(World world, bool on)
    {
        world.Store.SetInt(MutedEffectsKey, on ? 0 : 1);
        Apply(world);
    }

    public static void SetMusicPercent(World world, int percent)
    {
        world.Store.SetInt(MusicVolumeKey, Math.Clamp(percent, 0, 100));
        Apply(world);
    }

    public static void SetEffectsPercent(World world, int percent)
    {
        world.Store.SetInt(EffectsVolumeKey, Math.Clamp(percent, 0, 100));
        Apply(world);
    }

    /// <summary>Sets the groups' volumes from the store and gives the playing music the new one.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var store = world.Store;
        var audio = AudioSystem.Of(world);
        audio.MusicVolume = MusicPercent(store) / 100f;
        audio.EffectsVolume = EffectsOn(store) ? EffectsPercent(store) / 100f : 0f;
        foreach (var music in world.FindAllWithTag(Tags.GameMusicAudio))
        {
            music.GetComponent<AudioSource>()?.RefreshVolume();
        }
    }
}
