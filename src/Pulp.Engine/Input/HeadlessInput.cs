using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Scripted input on the headless host. <see cref="UseScriptedInput"/> gives the script; the other
/// helpers add to it and then step the host until the whole script has played.
/// </summary>
public static class HeadlessInput
{
    /// <summary>The host's scripted input, installed as the world's input source on first use.</summary>
    public static ScriptedInput UseScriptedInput(this HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.World.Input.Source is ScriptedInput existing)
        {
            return existing;
        }

        var script = new ScriptedInput();
        host.World.Input.Source = script;
        return script;
    }

    /// <summary>Steps until everything scripted so far has played.</summary>
    public static void PlayInput(this HeadlessHost host) => host.Step(host.UseScriptedInput().PendingFrames);

    /// <summary>Presses the mouse button at the point and steps one frame.</summary>
    public static void Press(this HeadlessHost host, Vector2 position, int button = 0)
    {
        host.UseScriptedInput().Press(position, button);
        host.PlayInput();
    }

    /// <summary>Clicks at the point inside one frame (down and up between two polls), then steps until the release is seen.</summary>
    public static void Click(this HeadlessHost host, Vector2 position, int button = 0)
    {
        host.UseScriptedInput().Click(position, button).Wait(1);
        host.PlayInput();
    }

    /// <summary>Drags the pointer along the path over that many frames, stepping them.</summary>
    public static void Drag(this HeadlessHost host, IReadOnlyList<Vector2> path, int frames)
    {
        host.UseScriptedInput().Drag(path, frames);
        host.PlayInput();
    }

    public static void DragTo(this HeadlessHost host, Vector2 to, int frames)
    {
        host.UseScriptedInput().DragTo(to, frames);
        host.PlayInput();
    }

    public static void Release(this HeadlessHost host, int button = 0)
    {
        host.UseScriptedInput().Release(button);
        host.PlayInput();
    }

    /// <summary>Press, drag along the path over <paramref name="frames"/> frames, release.</summary>
    public static void Swipe(this HeadlessHost host, IReadOnlyList<Vector2> path, int frames)
    {
        host.UseScriptedInput().Swipe(path, frames);
        host.PlayInput();
    }

    public static void TapKey(this HeadlessHost host, Key key)
    {
        host.UseScriptedInput().TapKey(key);
        host.PlayInput();
    }

    /// <summary>Types the text in one frame, as the keyboard's layout would deliver it, and steps it.</summary>
    public static void Type(this HeadlessHost host, string text)
    {
        host.UseScriptedInput().Type(text);
        host.PlayInput();
    }

    /// <summary>Several fingers at once: each follows its own path over the same frames, then lifts.</summary>
    public static void MultiTouchSwipe(this HeadlessHost host, IReadOnlyList<IReadOnlyList<Vector2>> paths, int frames)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var script = host.UseScriptedInput();
        foreach (var path in paths)
        {
            var id = script.BeginTouch(path[0]);
            script.DragTouch(id, path, frames).EndTouch(id);
        }

        host.PlayInput();
    }
}
