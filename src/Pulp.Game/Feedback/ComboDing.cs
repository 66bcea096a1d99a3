using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A ding for each combo step the counter shows, higher with each cut of the window.</summary>
public sealed class ComboDing : Behaviour
{
    public AudioClip? ding;

    /// <summary>Pitch gained per cut above the third.</summary>
    public float pitchStep = 0.09f;

    private FruitDestroyCombo? combo;
    private AudioSource? source;
    private int lastCount;

    protected override void Awake()
    {
        combo = GetComponent<FruitDestroyCombo>();
        source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (combo is null || source is null || ding is null)
        {
            return;
        }

        var count = combo.fruitDestroyedInTime;
        if (count != lastCount && ComboRules.IsCombo(count))
        {
            source.Pitch = 1f + (pitchStep * (count - ComboRules.FirstComboCut));
            source.PlayOneShot(ding);
        }

        lastCount = count;
    }
}
