using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Clears a reused object's trail when it is activated again, so it draws no streak from where it was.</summary>
public class TrailRendererHelper : Behaviour
{
    protected TrailRenderer? mTrail;
    protected float mTime;

    protected override void Awake()
    {
        mTrail = GetComponent<TrailRenderer>();
        if (mTrail is null)
        {
            World.Log.Info("[TrailRendererHelper.Awake] invalid TrailRenderer.");
            return;
        }

        mTime = mTrail.Time;
    }

    protected override void OnEnable()
    {
        if (mTrail is not null)
        {
            StartRoutine(ResetTrails());
        }
    }

    private IEnumerator<Wait> ResetTrails()
    {
        if (mTrail is null)
        {
            yield break;
        }

        mTrail.Time = 0f;
        yield return Wait.EndOfFrame;
        mTrail.Time = mTime;
    }
}
