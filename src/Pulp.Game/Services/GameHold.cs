using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Stands the game underneath still while a service's screen is up: game time is held (the time
/// scale is left alone) and the blade is off. Both come back one frame after the screen goes, so the
/// click or the Escape that closed it reaches nothing underneath.
/// </summary>
internal sealed class GameHold(World world)
{
    private readonly List<ORUTouchSlicer> _slicers = [];
    private readonly List<bool> _wereEnabled = [];
    private bool _holding;
    private bool _releaseNextFrame;

    public bool IsHolding => _holding;

    public void Begin()
    {
        _releaseNextFrame = false;
        if (!_holding)
        {
            _holding = true;
            world.Time.Hold();
        }

        Keep();
    }

    /// <summary>Once a frame while held: a scene loaded meanwhile brings its own blade, which is held too.</summary>
    public void Keep()
    {
        var slicer = ORUTouchSlicer.Of(world);
        if (!_holding || slicer is null || slicer.IsDestroyed || _slicers.Contains(slicer))
        {
            return;
        }

        _slicers.Add(slicer);
        _wereEnabled.Add(slicer.Enabled);
        slicer.Enabled = false;
    }

    /// <summary>Ends the hold at the next <see cref="Tick"/>.</summary>
    public void EndNextFrame() => _releaseNextFrame = _holding;

    /// <summary>Call first thing in the owner's Update.</summary>
    public void Tick()
    {
        if (_releaseNextFrame)
        {
            Release();
        }
    }

    public void Release()
    {
        _releaseNextFrame = false;
        for (var i = 0; i < _slicers.Count; i++)
        {
            if (!_slicers[i].IsDestroyed)
            {
                _slicers[i].Enabled = _wereEnabled[i];
            }
        }

        _slicers.Clear();
        _wereEnabled.Clear();
        if (_holding)
        {
            _holding = false;
            world.Time.ReleaseHold();
        }
    }
}
