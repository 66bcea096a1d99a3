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
    private int _preparedFor = -1;

    /// <summary>Experience gathered into the current level, and what a level takes.</summary>
    public static (int Into, int Needed) Of(int experience) =>
        (((experience % GameVariables.ExperiencePerLevel) + GameVariables.ExperiencePerLevel) % GameVariables.ExperiencePerLevel, GameVariables.ExperiencePerLevel);

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var experience = GameVariables.Of(World).Experience;
        var texts = GameTexts.Of(World);
        if (experience == _shown && texts.Version == _preparedFor)
        {
            return;
        }

        if (texts.Version != _preparedFor)
        {
            // Every text of a level, once per language, so a round's end shows its own without building a string.
            _preparedFor = texts.Version;
            for (var i = 0; i < GameVariables.ExperiencePerLevel; i++)
            {
                texts.Prepare(TextKeys.LevelProgress, i, GameVariables.ExperiencePerLevel);
            }
        }

        _shown = experience;
        var (into, needed) = Of(experience);
        if (fill is not null)
        {
            fill.FillAmount = into / (float)needed;
        }

        if (label is not null)
        {
            LocalizedText.Set(label, TextKeys.LevelProgress, into, needed);
        }
    }
}
