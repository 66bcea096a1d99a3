using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The fade the effects, the banner and the splatters share, as reused routines: a wait, then
/// from the holder's alpha towards a target over a duration of game time, one write a frame.
/// It stops one step short of the target, so a fade in ends just below it. Sprites and graphics
/// fade with a cut-off (an alpha of 0.1 or less is written as 0, so a fade out ends invisible),
/// a renderer's own material without it. Each routine goes back to the set when it ends or is
/// stopped, so fades allocate nothing once the set has grown to the most that run at once.
/// </summary>
internal sealed class AlphaFades
{
    public const float CutOff = 0.1f;

    private readonly Stack<Steps> _free = new(8);

    /// <summary>A set with <paramref name="ready"/> routines made now (a pooled copy's are made when it is built).</summary>
    public AlphaFades(int ready = 0)
    {
        // A set is made with its scene; its routine's steps are first run in play.
        CodeWarmup.Prepare(typeof(Steps));
        for (var i = 0; i < ready; i++)
        {
            _free.Push(new Steps(this));
        }
    }

    public IEnumerator<Wait> Start(SpriteRenderer sprite, float initFadeDelay, float aValue, float aTime, Clock clock, Action? afterWait = null) =>
        Take().Begin(sprite, null, null, initFadeDelay, aValue, aTime, clock, afterWait);

    public IEnumerator<Wait> Start(Graphic graphic, float initFadeDelay, float aValue, float aTime, Clock clock) =>
        Take().Begin(null, graphic, null, initFadeDelay, aValue, aTime, clock, null);

    public IEnumerator<Wait> Start(Material material, float initFadeDelay, float aValue, float aTime, Clock clock) =>
        Take().Begin(null, null, material, initFadeDelay, aValue, aTime, clock, null);

    private Steps Take() => _free.Count > 0 ? _free.Pop() : new Steps(this);

    private sealed class Steps(AlphaFades owner) : ReusableRoutine
    {
        private SpriteRenderer? sprite;
        private Graphic? graphic;
        private Material? material;
        private Clock? clock;
        private Action? afterWait;
        private float initFadeDelay;
        private float aValue;
        private float aTime;
        private Color c;
        private float a0;
        private float t;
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

        public Steps Begin(SpriteRenderer? s, Graphic? g, Material? m, float delay, float target, float duration, Clock time, Action? then)
        {
            sprite = s;
            graphic = g;
            material = m;
            initFadeDelay = delay;
            aValue = target;
            aTime = duration;
            clock = time;
            afterWait = then;
            inUse = true;
            Reset();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    return Yield(Wait.Seconds(initFadeDelay), 1);
                case 1:
                    afterWait?.Invoke();
                    if (!IsAlive)
                    {
                        return End();
                    }

                    c = Color;
                    a0 = c.A;
                    t = 0f;
                    return Write();
                case 2:
                    if (!IsAlive)
                    {
                        return End();
                    }

                    t += aTime > 0f ? clock!.DeltaTime / aTime : 1f;
                    return Write();
                default:
                    return false;
            }
        }

        public override void Dispose()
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

        private bool Write()
        {
            if (t >= 1f)
            {
                return End();
            }

            Color = c.WithAlpha(a0 + ((aValue - a0) * t));
            if (material is null && Color.A <= CutOff)
            {
                Color = c.WithAlpha(0f);
            }

            // The material's fade (a splatter's) steps through a zero duration in one frame, as it always has.
            return aTime <= 0f && material is null ? End() : Yield(Wait.NextFrame, 2);
        }

        private bool End()
        {
            State = 3;
            return false;
        }
    }
}
