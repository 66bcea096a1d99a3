using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The settings panel's "reduced motion" switch: flips the stored setting and shows it.</summary>
public sealed class ReducedMotionSwitch : Behaviour
{
    public Slider? slider;

    public void Toggle()
    {
        ReducedMotion.Set(World, !ReducedMotion.Of(World).IsOn);
        Show();
    }

    protected override void Start() => Show();

    private void Show() => slider?.SetValueWithoutNotify(ReducedMotion.Of(World).IsOn ? 1f : 0f);
}
