using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The fade the effects, the banner and the splatters share, as reused tweens: a wait, then
/// from the holder's alpha towards a target over a duration of game time, one write a frame.
/// It stops one step short of the target, so a fade in ends just below it. Sprites and graphics
/// fade with a cut-off (an alpha of 0.1 or less is written as 0, so a fade out ends invisible),
/// a renderer's own material without it. Each fade goes back to the set when it ends or is
/// stopped, so fades allocate nothing once the set has grown to the most that run at once.
/// </summary>
internal sealed class AlphaFades
{
    public const float CutOff = 0.1f;

    private readonly Stack<Fade> _free = new(8);

    /// <summary>A set with <paramref name="ready"/> routines made now (a pooled copy's are made when it is built).</summary>
    public AlphaFades(int ready = 0)
    {
        // A set is made with its scene; its fades are first run in play.
        CodeWarmup.Prepare(typeof(Fade));
        CodeWarmup.Prepare(typeof(Tween));
        for (var i = 0; i < ready; i++)
        {
            _free.Push(new Fade(this));
        }
    }

    public IEnumerator<Wait> Start(SpriteRenderer sprite, float initFadeDelay, float aValue, float aTime, Clock clock, Action? afterWait = null) =>
        Take().Begin(sprite, null, null, initFadeDelay, aValue, aTime, clock, afterWait);

    public IEnumerator<Wait> Start(Graphic graphic, float initFadeDelay, float aValue, float aTime, Clock clock) =>
        Take().Begin(null, graphic, null, initFadeDelay, aValue, aTime, clock, null);

    public IEnumerator<Wait> Start(Material material, float initFadeDelay, float aValue, float aTime, Clock clock) =>
        Take().Begin(null, null, material, initFadeDelay, aValue, aTime, clock, null);

    private Fade Take() => _free.Count > 0 ? _free.Pop() : new Fade(this);

    /// <summary>One fade's holder and colour, moved by its own tween.</summary>
    private sealed class Fade(AlphaFades owner) : ITweenTarget
    {
        private readonly Tween tween = new();
        private SpriteRenderer? sprite;
        private Graphic? graphic;
        private Material? material;
        private Action? afterWait;
        private Color c;
        private bool inUse;

        private bool IsAlive => material is not null || (sprite is not null ? !sprite.IsDestroyed : graphic is { IsDestroyed: false });

        private Color Color
        {
            get => sprite?.Color ?? graphic?.Color ?? material!.Color;
            set
            {
                if (sprite is not null)
                {
                    sprite.Color = value;
                }
                else if (graphic is not null)
                {
                    graphic.Color = value;
                }
                else
                {
                    material!.Color = value;
                }
            }
        }

        public Tween Begin(SpriteRenderer? s, Graphic? g, Material? m, float delay, float target, float duration, Clock time, Action? then)
        {
            sprite = s;
            graphic = g;
            material = m;
            afterWait = then;
            inUse = true;
            return tween.Begin(this, target, duration, time).After(delay).StopShortOfEnd();
        }

        public bool Begin(out float start)
        {
            afterWait?.Invoke();
            start = 0f;
            if (!IsAlive)
            {
                return false;
            }

            c = Color;
            start = c.A;
            return true;
        }

        public bool Write(float alpha)
        {
            if (!IsAlive)
            {
                return false;
            }

            Color = c.WithAlpha(alpha);
            if (material is null && Color.A <= CutOff)
            {
                Color = c.WithAlpha(0f);
            }

            return true;
        }

        public void Ended()
        {
            if (!inUse)
            {
                return;
            }

            inUse = false;
            sprite = null;
            graphic = null;
            material = null;
            afterWait = null;
            owner._free.Push(this);
        }
    }
}
