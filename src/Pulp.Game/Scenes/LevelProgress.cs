using System.Globalization;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The panel's bar from this level's experience to the next, with "120 / 500 XP" beside it, so a
/// new player at LEVEL 0 sees how far the next level is. Rebuilt only when the experience changes.
/// </summary>
public sealed class LevelProgress : Behaviour
{
    public Image? fill;
    public Text? label;

    private int _shown = int.MinValue;
    private ProgressTexts? _texts;

    /// <summary>Experience gathered into the current level, and what a level takes.</summary>
    public static (int Into, int Needed) Of(int experience) =>
        (((experience % GameVariables.ExperiencePerLevel) + GameVariables.ExperiencePerLevel) % GameVariables.ExperiencePerLevel, GameVariables.ExperiencePerLevel);

    protected override void Start()
    {
        _texts = ProgressTexts.Of(World);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var experience = GameVariables.Experience;
        if (experience == _shown)
        {
            return;
        }

        _shown = experience;
        var (into, needed) = Of(experience);
        if (fill is not null)
        {
            fill.FillAmount = into / (float)needed;
        }

        if (label is not null)
        {
            label.Value = (_texts ??= ProgressTexts.Of(World)).Of(into);
        }
    }
}

/// <summary>
/// Every "120 / 500 XP" of a level, made once for the world as the first panel starts, so the bar's
/// text changes at a round's end without building a string in play.
/// </summary>
internal sealed class ProgressTexts
{
    private readonly string[] _texts = new string[GameVariables.ExperiencePerLevel];

    private ProgressTexts()
    {
        for (var i = 0; i < _texts.Length; i++)
        {
            _texts[i] = string.Format(CultureInfo.InvariantCulture, FrontTexts.LevelProgress, i, GameVariables.ExperiencePerLevel);
        }
    }

    public static ProgressTexts Of(World world) => world.Services.GetOrAdd(0, static _ => new ProgressTexts());

    public string Of(int into) => _texts[into];
}
