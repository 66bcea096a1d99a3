using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The fade the effects and the banner share, as reused routines: after a wait of game time, from
/// the holder's alpha towards a target over a duration, one write a frame. It stops one step short
/// of the target, so a fade in ends just below it; with the cut-off an alpha of 0.1 or less is
/// written as 0, so a fade out ends invisible. A finished or stopped fade goes back to its set, so
/// a behaviour that fades again and again allocates nothing once the set holds the most that run
/// at once.
/// </summary>
public sealed class AlphaFades
{
    public const float CutOff = 0.1f;

    private readonly Stack<Step> _free = new(4);
    private readonly bool _cutOff;

    public AlphaFades(bool cutOff = true) => _cutOff = cutOff;

    /// <summary>A fade of a world sprite; <paramref name="afterWait"/> runs as the wait ends, before the colour is read.</summary>
    public IEnumerator<Wait> Start(SpriteRenderer sprite, float initFadeDelay, float aValue, float aTime, Clock clock, Action? afterWait = null) =>
        Take().Begin(sprite, null, initFadeDelay, aValue, aTime, clock, afterWait);

    /// <summary>A fade of an interface graphic.</summary>
    public IEnumerator<Wait> Start(Graphic graphic, float initFadeDelay, float aValue, float aTime, Clock clock) =>
        Take().Begin(null, graphic, initFadeDelay, aValue, aTime, clock, null);

    private Step Take() => _free.Count > 0 ? _free.Pop() : new Step(this);

    private sealed class Step(AlphaFades owner) : PooledRoutine<Step>(owner._free)
    {
        private SpriteRenderer? sprite;
        private Graphic? graphic;
        private Clock? clock;
        private Action? afterWait;
        private float delay;
        private float aValue;
        private float aTime;
        private Color c;
        private float a0;
        private float t;

        private bool Alive => sprite is not null ? !sprite.IsDestroyed : graphic is not null && !graphic.IsDestroyed;

        private Color Color
        {
            get => sprite?.Color ?? graphic!.Color;
            set
            {
                if (sprite is not null)
                {
                    sprite.Color = value;
                }
                else
                {
                    graphic!.Color = value;
                }
            }
        }

        public Step Begin(SpriteRenderer? s, Graphic? g, float initFadeDelay, float target, float duration, Clock time, Action? then)
        {
            sprite = s;
            graphic = g;
            delay = initFadeDelay;
            aValue = target;
            aTime = duration;
            clock = time;
            afterWait = then;
            return Claim();
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    return Yield(Wait.Seconds(delay), 1);
                case 1:
                    afterWait?.Invoke();
                    if (!Alive)
                    {
                        return false;
                    }

                    c = Color;
                    a0 = c.A;
                    t = 0f;
                    return Write();
                case 2:
                    if (!Alive)
                    {
                        return false;
                    }

                    t += clock!.DeltaTime / aTime;
                    return Write();
                default:
                    return false;
            }
        }

        protected override void Released()
        {
            sprite = null;
            graphic = null;
            afterWait = null;
        }

        /// <summary>One write of the fade, then a frame's wait; false once the fade is through.</summary>
        private bool Write()
        {
            if (t >= 1f)
            {
                return false;
            }

            Color = c.WithAlpha(a0 + ((aValue - a0) * t));
            if (owner._cutOff && Color.A <= CutOff)
            {
                Color = c.WithAlpha(0f);
            }

            return aTime > 0f && Yield(Wait.NextFrame, 2);
        }
    }
}
