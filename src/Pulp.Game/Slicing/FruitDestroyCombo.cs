/*
 * Runs the combo window and its on-screen count. Update counts comboAmountOfTime down without
 * pause and, once it is spent, zeroes the count and starts the next window; a cut does not start
 * one, so two quick cuts can fall into different windows. Each cut fruit calls
 * CheckTimeAndRecordFruit, which raises the count, moves the text to the nearest anchor and lets
 * ActivateAndTweenComboText pay the bonus and fade the text in. DeactivateComboText fades it out
 * again later.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Counts the fruit cut in a short free-running window and pays the third to ninth cut of a
/// window, showing the count beside the anchor nearest the fruit.
/// </summary>
public sealed class FruitDestroyCombo : Behaviour
{
    /// <summary>
    /// Holds the window's length until Start saves it in _internalComboTimerStartAmount; from then
    /// on it is the time left in the current window.
    /// </summary>
    public float comboAmountOfTime = 0.5f;
    public float _internalComboTimerStartAmount;
    public int fruitDestroyedInTime;
    public bool useImagesForComboNum;
    public Sprite[] comboNumberSpritesFromAtlas = [];
    public Text? fruitComboNum;
    public Image? fruitComboNumImageReference;
    public CanvasGroup? comboTweenCanvasGroup;
    public Animator? comboAnim;
    public int tweenHash = Animator.StringToHash(Tags.comboAnimStringToHash);
    public AnimatorStateInfo baseStateInfo;
    public RectTransform? comboRect;
    public RectTransform? comboRectParent;
    public List<Transform> comboTextLocations = [];
    public Transform? selectedComboTextPoint;

    /// <summary>
    /// Ready-made strings, indexed by the count itself; the list must reach
    /// ComboRules.LastComboCut.
    /// </summary>
    private static readonly string[] CountTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly Comparison<Transform> byDistance;
    private readonly Tween comboFade = new();
    private readonly ComboAlpha comboAlpha;
    /// <summary>
    /// Carries the fruit's position into CompareDistance, since a Comparison takes only the two
    /// items; it must be set before each sort.
    /// </summary>
    private Vector3 sortOrigin;

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    public FruitDestroyCombo()
    {
        byDistance = CompareDistance;
        comboAlpha = new ComboAlpha(this);
    }

    public void CheckTimeAndRecordFruit(Vector3 fruitPosition)
    {
        if (comboAmountOfTime > 0f)
        {
            fruitDestroyedInTime++;
            // Placing starts with the first count that can show. Without anchors the text stays
            // where it was, but the bonus is still paid.
            if (fruitDestroyedInTime >= ComboRules.FirstComboCut && comboTextLocations.Count > 0)
            {
                SortDistanceToComboTextAnchorLocation(fruitPosition);
                selectedComboTextPoint = comboTextLocations[0];
                SetComboTextToFruitPosition(selectedComboTextPoint.Position);
            }
        }

        ActivateAndTweenComboText();
    }

    /// <summary>
    /// Each cut from the third to the ninth pays its own count on top of the earlier ones: five
    /// cuts in a window bring 3 + 4 + 5 = 12, and all nine bring 42. Counts below 3 or above 9
    /// return before anything is paid or shown.
    /// </summary>
    public void ActivateAndTweenComboText()
    {
        if (!ComboRules.IsCombo(fruitDestroyedInTime))
        {
            return;
        }

        if (comboAnim is not null)
        {
            baseStateInfo = comboAnim.GetCurrentAnimatorStateInfo(0);
            // The trigger is set only when the animator is not already in the combo state, so
            // quick combos do not queue the animation again.
            if (baseStateInfo.FullPathHash != tweenHash)
            {
                comboAnim.SetTrigger(tweenHash);
            }
        }

        GameVariables.AddScore(GameController.Of(World)?.gameModes, ComboRules.BonusFor(fruitDestroyedInTime));
        SlicingStats.Of(World)?.ComboShown(fruitDestroyedInTime);
        // A fade still running is stopped first, because all fades here share one tween and write
        // the same alpha.
        StopAllRoutines();
        StartRoutine(FadeComboText(0f, 1f, 0.5f));
        if (useImagesForComboNum)
        {
            ChooseCorrectNumberSprite(fruitDestroyedInTime);
        }
        else if (fruitComboNum is not null)
        {
            fruitComboNum.Value = CountTexts[fruitDestroyedInTime];
        }

        Invoke(nameof(DeactivateComboText), 4f);
    }

    public void SortDistanceToComboTextAnchorLocation(Vector3 posOfFruit)
    {
        sortOrigin = posOfFruit;
        comboTextLocations.Sort(byDistance);
    }

    public void SetComboTextToFruitPosition(Vector3 aPos)
    {
        var cam = Camera.Main(World);
        if (cam is null || comboRect is null || comboRectParent is null)
        {
            return;
        }

        var v = cam.WorldToViewportPoint(new Vector3(aPos.X, aPos.Y, 0f));
        // The parent is the combo canvas: its size is the canvas size, as a full-screen rect's size delta would be.
        var size = comboRectParent.Size;
        // Viewport coordinates run from 0 to 1 from a corner, while the result is measured from
        // the canvas centre: 0.75 on a canvas 800 wide gives 600 - 400 = 200 to the right.
        comboRect.AnchoredPosition = new Vector2((v.X * size.X) - (size.X * 0.5f), (v.Y * size.Y) - (size.Y * 0.5f));
    }

    public void ChooseCorrectNumberSprite(int numOfDestroyedFruit)
    {
        // Seven sprites stand for the counts 3 to 9, so a count of 5 takes index 2. With any other
        // array length the picture is left as it is.
        if (fruitComboNumImageReference is not null && comboNumberSpritesFromAtlas.Length == 7)
        {
            fruitComboNumImageReference.Sprite = comboNumberSpritesFromAtlas[numOfDestroyedFruit - ComboRules.FirstComboCut];
        }
    }

    public void DeactivateComboText()
    {
        StopAllRoutines();
        StartRoutine(FadeComboText(0f, 0f, 0.5f));
    }

    /// <summary>
    /// The reset takes an Update of its own: the frame that brings the time to 0 or below keeps the
    /// count, and the next one clears it and restores the full length.
    /// </summary>
    public void CheckTheCountdownTimer()
    {
        if (comboAmountOfTime <= 0f)
        {
            fruitDestroyedInTime = 0;
            comboAmountOfTime = _internalComboTimerStartAmount;
        }
        else
        {
            comboAmountOfTime -= Time.DeltaTime;
        }
    }

    /// <summary>
    /// Starts a fresh window at once. It relies on Start having saved the length.
    /// </summary>
    public void ResetComboTimer()
    {
        fruitDestroyedInTime = 0;
        comboAmountOfTime = _internalComboTimerStartAmount;
    }

    protected override void Awake()
    {
        PrepareInvoke(nameof(DeactivateComboText));
        // Reading the static array makes sure it is initialised here rather than at the first
        // combo.
        _ = CountTexts.Length;
        // Anchors assigned beforehand are dropped; Start fills the list from the scene's tagged
        // objects.
        comboTextLocations = [];
        comboRect = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;
        comboRectParent = GetComponent<RectTransform>();
        fruitComboNum = World.FindWithTag(Tags.comboNumTag)?.GetComponent<Text>();
        comboTweenCanvasGroup = GetComponent<CanvasGroup>();
        comboAnim = GetComponentInChildren<Animator>();
        if (useImagesForComboNum)
        {
            // The image is expected exactly three levels down, first child each time, so
            // reordering the canvas hierarchy breaks this lookup.
            fruitComboNumImageReference = Transform.GetChild(0).GetChild(0).GetChild(0).SceneObject.GetComponent<Image>();
            if (fruitComboNumImageReference is not null && comboNumberSpritesFromAtlas.Length > 0)
            {
                fruitComboNumImageReference.Sprite = comboNumberSpritesFromAtlas[0];
            }

            if (fruitComboNum is not null)
            {
                fruitComboNum.Enabled = false;
            }
        }
    }

    protected override void Start()
    {
        // The length has to be saved before the countdown first changes comboAmountOfTime, or
        // later windows would be shorter.
        _internalComboTimerStartAmount = comboAmountOfTime;
        foreach (var anchor in World.FindAllWithTag(Tags.comboTextLocations))
        {
            comboTextLocations.Add(anchor.Transform);
        }

        // Fades the display to 0 so that no count shows before the first combo.
        StartRoutine(FadeComboText(0f, 0f, 0.5f));
    }

    protected override void Update() => CheckTheCountdownTimer();

    // The combo text's fade with the cut-off, one tween started again for each combo.
    private IEnumerator<Wait> FadeComboText(float initFadeDelay, float aValue, float aTime)
    {
        var fade = comboFade.Begin(comboAlpha, aValue, aTime, Time).StopShortOfEnd();
        return initFadeDelay > 0f ? fade.After(initFadeDelay) : fade;
    }

    private int CompareDistance(Transform? t1, Transform? t2)
    {
        if (t1 is null || t2 is null)
        {
            return 0;
        }

        return Vector3.Distance(t1.Position, sortOrigin).CompareTo(Vector3.Distance(t2.Position, sortOrigin));
    }

    /// <summary>The combo display's alpha: the canvas group's, an alpha of 0.1 or less written as 0.</summary>
    private sealed class ComboAlpha(FruitDestroyCombo owner) : ITweenTarget
    {
        private CanvasGroup? group;

        /// <summary>
        /// Starts from the group's present alpha, so a combo arriving halfway through a fade-out
        /// continues from there without a jump. Returning false reports that there is no group;
        /// Write relies on a Begin that returned true.
        /// </summary>
        public bool Begin(out float start)
        {
            group = owner.comboTweenCanvasGroup;
            start = group?.Alpha ?? 0f;
            return group is not null;
        }

        public bool Write(float alpha)
        {
            group!.Alpha = alpha;
            if (group.Alpha <= AlphaFades.CutOff)
            {
                group.Alpha = 0f;
            }

            return true;
        }
    }
}
