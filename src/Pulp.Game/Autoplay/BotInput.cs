using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The bot's hand on the mouse: reports the bot's pointer and left button to the input state,
/// and passes everything else (keys, other buttons) through from the real source.
/// </summary>
public sealed class BotInput : IInputSource
{
    public BotInput(IInputSource? inner) => Inner = inner;

    public IInputSource? Inner { get; }

    /// <summary>Pointer in screen pixels from the bottom-left corner.</summary>
    public Vector2 Pointer { get; set; }

    public bool ButtonHeld { get; set; }

    /// <summary>Where the real mouse is, under the bot's hand: a demo ends when the player moves it.</summary>
    public Vector2 InnerPointer { get; private set; }

    /// <summary>The real mouse buttons held or clicked this frame.</summary>
    public int InnerButtons { get; private set; }

    public void Poll(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (Inner is not null)
        {
            Inner.Poll(snapshot);
            InnerPointer = snapshot.MousePosition;
            InnerButtons = snapshot.MouseButtons | snapshot.MouseClicks;
        }

        snapshot.MousePosition = Pointer;
        snapshot.SetButton(0, ButtonHeld);
        snapshot.MouseClicks &= ~1;
    }
}
