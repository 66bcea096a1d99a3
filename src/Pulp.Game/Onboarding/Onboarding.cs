using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A new player's first run: nothing was in the store when the world began. The menu then says
/// how to start until the first slice, and the first Classic round says how it is played.
/// </summary>
public sealed class Onboarding
{
    private Onboarding(bool firstRun) => IsFirstRun = firstRun;

    public bool IsFirstRun { get; }

    /// <summary>A fruit was sliced in this run (menu or round).</summary>
    public bool FirstSliceDone { get; private set; }

    /// <summary>The Classic line has been given in this run.</summary>
    public bool ClassicLineGiven { get; private set; }

    public bool ShowsMenuHint => IsFirstRun && !FirstSliceDone;

    /// <summary>Read before anything writes to the store: the composition asks first.</summary>
    public static Onboarding Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new Onboarding(w.Store.Count == 0));
    }

    public void FruitCut() => FirstSliceDone = true;

    /// <summary>True once, in the first Classic round of a first run.</summary>
    public bool TakeClassicLine()
    {
        if (!IsFirstRun || ClassicLineGiven)
        {
            return false;
        }

        ClassicLineGiven = true;
        return true;
    }
}
