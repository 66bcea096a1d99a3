using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// In every game scene: counts the round's frames, folds each change of its figures (score, cut,
/// missed, combos, bombs and power-ups cut) with its frame into a digest, and at the round's end
/// hands the figures to the recorder or the playback. It only watches: it changes nothing in play.
/// </summary>
public sealed class RoundWatch : Behaviour
{
    private GameController? _controller;
    private SlicingStats? _slicing;
    private GameModes _mode;
    private int _frame;
    private int _cutAtStart;
    private int _missedAtStart;
    private int _combosAtStart;
    private int _bombsAtStart;
    private int _powerUpsAtStart;
    private int _score;
    private int _cut;
    private int _missed;
    private int _combos;
    private int _bombs;
    private int _powerUps;
    private RoundDigest _digest;
    private bool _ended;

    /// <summary>Frames the round has run so far.</summary>
    public int Frames => _frame;

    public bool Ended => _ended;

    /// <summary>Raised once, in the frame the round ends, with its figures.</summary>
    internal event Action<RoundWatch>? RoundEnded;

    public int Score => _score;

    public int Cut => _cut;

    public int Missed => _missed;

    public int Combos => _combos;

    public ulong Digest => _digest.Value;

    public GameModes Mode => _mode;

    public RoundFigures Figures() => new(_score, _cut, _missed, _combos, ReplayFile.DigestText(_digest.Value));

    internal static RoundWatch AddTo(World world, GameModes mode)
    {
        var watch = world.CreateObject(nameof(RoundWatch)).AddComponent<RoundWatch>();
        watch._mode = mode;
        return watch;
    }

    protected override void Awake()
    {
        _slicing = SlicingStats.Ensure(World);
        _cutAtStart = _slicing.Cut;
        _missedAtStart = _slicing.Missed;
        _combosAtStart = _slicing.Combos;
        _bombsAtStart = _slicing.BombsCut;
        _powerUpsAtStart = _slicing.PowerUpsCut;
    }

    protected override void Update()
    {
        if (_ended)
        {
            return;
        }

        _controller ??= GameController.Of(World);
        _frame++;
        var slicing = _slicing!;
        var score = GameVariables.Of(World).CurrentScore(_mode);
        var cut = slicing.Cut - _cutAtStart;
        var missed = slicing.Missed - _missedAtStart;
        var combos = slicing.Combos - _combosAtStart;
        var bombs = slicing.BombsCut - _bombsAtStart;
        var powerUps = slicing.PowerUpsCut - _powerUpsAtStart;
        if (score != _score || cut != _cut || missed != _missed || combos != _combos || bombs != _bombs || powerUps != _powerUps)
        {
            _digest.Add(_frame);
            _digest.Add(score);
            _digest.Add(cut);
            _digest.Add(missed);
            _digest.Add(combos);
            _digest.Add(bombs);
            _digest.Add(powerUps);
            (_score, _cut, _missed, _combos, _bombs, _powerUps) = (score, cut, missed, combos, bombs, powerUps);
        }

        if (_controller is { gameIsRunning: false })
        {
            _ended = true;
            _digest.Add(_frame);
            RoundEnded?.Invoke(this);
        }
    }
}
