using System.Numerics;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Xunit;

namespace Pulp.Game.Tests;

/// <summary>When a text's cached image must be rendered again, and when it may be reused.</summary>
public sealed class TextLookTests
{
    private static readonly Vector2 Anchor = new(100.25f, 40.5f);

    public static TheoryData<string, bool> Changes => new()
    {
        { "moved by whole pixels", false },
        { "faded", false },
        { "outline colour without outline", false },
        { "moved by part of a pixel", true },
        { "string", true },
        { "fonts reloaded", true },
        { "scaled", true },
        { "tinted", true },
        { "outline colour", true },
        { "shadow colour", true },
        { "wider rectangle", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_renders_again_only_when_it_changes_pixels(string change, bool rendersAgain)
    {
        var world = new World(Log.Silent(), new SeededRandom(1));
        var plain = world.CreateObject("Plain").AddComponent<Text>();
        plain.Value = "SCORE";
        var outlined = world.CreateObject("Outlined").AddComponent<Text>();
        outlined.Value = "SCORE";
        outlined.OutlineWidth = 3f;
        outlined.ShadowOffset = new Vector2(0f, -3f);
        var text = change == "outline colour without outline" ? plain : outlined;
        var before = Look(text, 1, 48f, 600f, Color.White, Anchor);

        var generation = 1;
        var size = 48f;
        var width = 600f;
        var fill = Color.White;
        var anchor = Anchor;
        switch (change)
        {
            case "moved by whole pixels": anchor += new Vector2(3f, -7f); break;
            case "faded": fill = fill with { A = 0.3f }; break;
            case "outline colour without outline":
            case "outline colour": text.OutlineColor = new Color(0.5f, 0f, 0f); break;
            case "moved by part of a pixel": anchor.X += 0.5f; break;
            case "string": text.Value = "SCORE!"; break;
            case "fonts reloaded": generation++; break;
            case "scaled": size = 52f; break;
            case "tinted": fill = new Color(0.8f, 0.8f, 0.8f); break;
            case "shadow colour": text.ShadowColor = new Color(0.2f, 0f, 0f, 0.5f); break;
            case "wider rectangle": width = 640f; break;
        }

        Assert.Equal(rendersAgain, before != Look(text, generation, size, width, fill, anchor));
    }

    private static TextLook Look(Text text, int generation, float size, float width, Color fill, Vector2 anchor) =>
        TextLook.Of(text, generation, size, 1f, width, text.OutlineWidth, text.ShadowOffset, fill, anchor);
}
