using System.Globalization;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The round-start banner: the round's length in seconds (sixty in Arcade, ninety in Relax) and a
/// go sign, each fading out after its delay. Classic has no clock, so only the go sign shows.
/// The words are texts in the run's language; the length is a number.
/// </summary>
public sealed class GenericUIElementFade : Behaviour
{
    public Text? secondsTextImage;
    public Text? amtTextImage;
    public Text? goTextImage;
    public float fadeOutDelayTime;
    public float fadeOutCompletedValue;
    public float fadeOutSpeed;
    public float fadeOutDelayTimeForGoText;
    public float fadeOutCompletedValueForGoText;
    public float fadeOutSpeedForGoText;

    private readonly Color zeroAlphaColor = new(0f, 0f, 0f, 0f);

    // The three texts' fades, reused from round to round.
    private readonly AlphaFades fades = new(ready: 3);

    public void FadeOutImages()
    {
        StartRoutine(FadeRoundStartText(secondsTextImage!, fadeOutDelayTime, fadeOutCompletedValue, fadeOutSpeed));
        StartRoutine(FadeRoundStartText(amtTextImage!, fadeOutDelayTime, fadeOutCompletedValue, fadeOutSpeed));
        FadeOutGoImageOnly();
    }

    public void FadeOutGoImageOnly() =>
        StartRoutine(FadeRoundStartText(goTextImage!, fadeOutDelayTimeForGoText, fadeOutCompletedValueForGoText, fadeOutSpeedForGoText));

    public IEnumerator<Wait> FadeRoundStartText(Graphic img, float initFadeDelay, float aValue, float aTime) =>
        fades.Start(img, initFadeDelay, aValue, aTime, Time);

    protected override void Start()
    {
        switch (GameController.Of(World)?.gameModes)
        {
            case GameModes.Arcade:
                amtTextImage!.Value = ((int)ModeTable.Arcade.RoundSeconds!.Value).ToString(CultureInfo.InvariantCulture);
                FadeOutImages();
                break;
            case GameModes.Relax:
                amtTextImage!.Value = ((int)ModeTable.Relax.RoundSeconds!.Value).ToString(CultureInfo.InvariantCulture);
                FadeOutImages();
                break;
            case GameModes.Classic:
                secondsTextImage!.Color = zeroAlphaColor;
                amtTextImage!.Value = string.Empty;
                amtTextImage.Color = zeroAlphaColor;
                FadeOutGoImageOnly();
                break;
            default:
                break;
        }
    }
}
