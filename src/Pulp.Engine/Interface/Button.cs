namespace Pulp.Engine;

/// <summary>A control that runs its <see cref="OnClick"/> actions when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code, as a released press would.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected override void OnPointerClick() => Press();
}
