using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The settings panel's SOUND EFFECTS switch: flips the stored setting and shows it (off under <c>--mute</c>).</summary>
public sealed class EffectsSwitch : Behaviour
{
    public Slider? slider;

    public void Toggle()
    {
        if (AudioSettings.MutedByOption(World))
        {
            return;
        }

        AudioSettings.SetEffects(World, !AudioSettings.EffectsOn(World.Store));
        Show();
    }

    protected override void Start() => Show();

    private void Show() => slider?.SetValueWithoutNotify(!AudioSettings.MutedByOption(World) && AudioSettings.EffectsOn(World.Store) ? 1f : 0f);
}

/// <summary>A volume slider of the settings panel: shows the stored percent and keeps what the player drags it to.</summary>
public sealed class VolumeSlider : Behaviour
{
    public Slider? slider;
    public AudioGroup group;

    private Action<float>? _changed;

    protected override void Start()
    {
        if (slider is null)
        {
            return;
        }

        var store = World.Store;
        slider.SetValueWithoutNotify((group == AudioGroup.Music ? AudioSettings.MusicPercent(store) : AudioSettings.EffectsPercent(store)) / 100f);
        _changed ??= Changed;
        slider.OnValueChanged.AddListener(_changed);
    }

    private void Changed(float value)
    {
        var percent = (int)MathF.Round(value * 100f);
        if (group == AudioGroup.Music)
        {
            AudioSettings.SetMusicPercent(World, percent);
        }
        else
        {
            AudioSettings.SetEffectsPercent(World, percent);
        }
    }
}

/// <summary>
/// Says on the panel that a command-line option decides a setting ("Muted by --mute", "Ads off by
/// --no-ads") and stops its rows from being changed for the run.
/// </summary>
public sealed class OptionNote : Behaviour
{
    public SceneObject? note;
    public Selectable[] rows = [];
    public bool forMute;

    public bool Applies => World.Services.Get<RunControl>() is { } run && (forMute ? run.Mute : run.NoAds);

    protected override void Start()
    {
        var applies = Applies;
        note?.SetActive(applies);
        foreach (var row in rows)
        {
            row.Interactable = !applies;
        }
    }
}
