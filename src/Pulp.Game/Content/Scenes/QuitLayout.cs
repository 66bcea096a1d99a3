using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The quit question's canvas: a dark tint over everything and a small card with YES and NO.</summary>
internal static class QuitLayout
{
    /// <summary>Above the cards, toasts and popups: the question is the last word.</summary>
    public const int SortOrder = 990;

    public const string RootName = "QuitQuestion";

    public static void Build(QuitQuestion question)
    {
        var world = question.World;
        var canvas = UiKit.Canvas(world, "Quit Canvas", SortOrder, question.Transform);
        var root = UiKit.Stretched(canvas.Transform, RootName);
        UiKit.Picture(root, null, new Color(0f, 0f, 0f, 0.62f)).RaycastTarget = true;
        var size = new Vector2(760f, 420f);
        var card = UiKit.Element(root.Transform, "Card", UiKit.Centre, UiKit.Centre, Vector2.Zero, size);
        UiKit.Picture(card, UiKit.Rounded(size), MenuLook.PanelColor).PreserveAspect = false;
        var title = UiKit.Element(card.Transform, "Title", UiKit.Centre, UiKit.Centre, new Vector2(0f, 90f), new Vector2(700f, 120f));
        UiKit.Label(title, FrontTexts.QuitConfirm, 84f, TextAnchor.MiddleCenter, MenuLook.TitleColor);
        var button = new Vector2(280f, 110f);
        question.yes = UiKit.Button(card.Transform, "QuitYes", UiKit.Centre, new Vector2(-165f, -90f), button, FrontTexts.Yes, MenuLook.ButtonColor, 50f);
        question.no = UiKit.Button(card.Transform, "QuitNo", UiKit.Centre, new Vector2(165f, -90f), button, FrontTexts.No, MenuLook.QuietButtonColor, 50f);
        var scope = root.SceneObject.AddComponent<FocusScope>();
        scope.priority = FocusPriorities.Question;
        scope.firstSelected = question.yes;
        question.scope = scope;
        question.root = root.SceneObject;
    }
}

/// <summary>Which screen has the keyboard when several are up: the one on top.</summary>
internal static class FocusPriorities
{
    public const int Menu = 10;
    public const int Panel = 50;
    public const int PausePopup = 60;
    public const int Leaderboard = 80;
    public const int RatePopup = 85;
    public const int Cover = 90;
    public const int Card = 95;
    public const int AddressCard = 98;
    public const int Question = 100;
}
