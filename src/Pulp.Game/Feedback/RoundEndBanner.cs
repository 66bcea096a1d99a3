using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The end-of-round banner's text: says why the round ended as it comes up.</summary>
public sealed class RoundEndBanner : Behaviour
{
    public Text? text;

    protected override void OnEnable()
    {
        if (text is not null)
        {
            LocalizedText.Set(text, RoundEndReason.Current(World));
        }
    }
}
