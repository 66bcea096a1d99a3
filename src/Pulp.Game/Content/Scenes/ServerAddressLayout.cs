/*
 * Creates the card's objects under its own transform and writes the field text, status line, three
 * buttons, focus scope and root into the card's fields, so the card can drive them later.
 * PlaceButtons respaces the outer two buttons afterwards and reads those fields, so Build has to
 * run first. Both place the buttons at the same ButtonY, which keeps the row level.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The server address card: a tint over the settings panel, a card with the field, a line under it and its buttons.</summary>
internal static class ServerAddressLayout
{
    /// <summary>Over the panel and the toasts, under the quit question.</summary>
    public const int SortOrder = 975;

    public const string RootName = "ServerAddressCard";

    public const string HintKey = "serverHint";

    public static readonly Color HintColor = new(0.85f, 0.8f, 0.75f);
    public static readonly Color RefusedColor = new(1f, 0.55f, 0.45f);

    /// <summary>
    /// Stays under the 960 units of ScreenFit.MinimumCanvas, so the card fits the narrowest canvas
    /// without scaling itself.
    /// </summary>
    private static readonly Vector2 Size = new(900f, 560f);
    private static readonly Vector2 ButtonSize = new(260f, 100f);
    private const float ButtonY = -190f;

    public static void Build(ServerAddressCard card)
    {
        var world = card.World;
        var canvas = UiKit.Canvas(world, "Server Address Canvas", SortOrder, card.Transform);
        var root = UiKit.Stretched(canvas.Transform, RootName);
        // Picture leaves RaycastTarget off, so the tint has to turn it on to take pointer hits
        // over the whole canvas.
        UiKit.Picture(root, null, new Color(0f, 0f, 0f, 0.62f)).RaycastTarget = true;
        var panel = UiKit.Element(root.Transform, "Card", UiKit.Centre, UiKit.Centre, Vector2.Zero, Size);
        UiKit.Picture(panel, UiKit.Rounded(Size), MenuLook.PanelColor).PreserveAspect = false;
        var c = panel.Transform;
        UiKit.Label(UiKit.Element(c, "Title", UiKit.Centre, UiKit.Centre, new Vector2(0f, 200f), new Vector2(820f, 90f)), FrontTexts.ServerTitle, 58f, TextAnchor.MiddleCenter, MenuLook.TitleColor);

        var boxSize = new Vector2(820f, 96f);
        var box = UiKit.Element(c, "Field", UiKit.Centre, UiKit.Centre, new Vector2(0f, 70f), boxSize);
        UiKit.Picture(box, UiKit.Rounded(boxSize), new Color(0.06f, 0.04f, 0.03f, 0.9f)).PreserveAspect = false;
        // The text is 48 narrower and 16 lower than its box, which leaves 24 units free at each
        // side and 8 above and below.
        card.field = UiKit.Label(UiKit.Element(box.Transform, "Text", UiKit.Centre, UiKit.Centre, Vector2.Zero, boxSize - new Vector2(48f, 16f)), "|", 38f, TextAnchor.MiddleLeft);
        card.field.WordWrap = false;

        card.status = UiKit.Label(UiKit.Element(c, "Status", UiKit.Centre, UiKit.Centre, new Vector2(0f, -40f), new Vector2(820f, 60f)), FrontTexts.ServerHint, 30f, TextAnchor.MiddleCenter, HintColor);

        // Buttons 260 wide at steps of 290 leave gaps of 30, and the outer ones end at 420, 30
        // short of the card's edge.
        card.save = UiKit.Button(c, "ServerSave", UiKit.Centre, new Vector2(-290f, ButtonY), ButtonSize, FrontTexts.Save, MenuLook.ButtonColor, 42f);
        card.turn = UiKit.Button(c, "ServerTurn", UiKit.Centre, new Vector2(0f, ButtonY), ButtonSize, FrontTexts.TurnOff, MenuLook.QuietButtonColor, 42f);
        card.cancel = UiKit.Button(c, "ServerCancel", UiKit.Centre, new Vector2(290f, ButtonY), ButtonSize, FrontTexts.Cancel, MenuLook.QuietButtonColor, 42f);
        var scope = root.SceneObject.AddComponent<FocusScope>();
        scope.priority = FocusPriorities.AddressCard;
        scope.firstSelected = card.save;
        card.scope = scope;
        card.root = root.SceneObject;
    }

    /// <summary>Three buttons in a row with a server set; SAVE and CANCEL alone stand apart in the middle.</summary>
    public static void PlaceButtons(ServerAddressCard card, bool withTurn)
    {
        // At 160 the two buttons leave a gap of 60, too narrow for the middle button, whose
        // visibility is not changed here.
        var step = withTurn ? 290f : 160f;
        Place(card.save!, -step);
        Place(card.cancel!, step);
    }

    private static void Place(Button button, float x) =>
        RectTransform.Of(button.SceneObject).AnchoredPosition = new Vector2(x, ButtonY);
}
