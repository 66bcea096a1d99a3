using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pulp.Engine;

/// <summary>
/// Where the time goes between the process starting and its first frame on screen: the stages
/// on the way mark their ends, work done beside them on other threads is timed on its own, and
/// the whole is one log line once the first frame is presented. Start-up only, so it may allocate.
/// </summary>
public sealed class StartupTimeline
{
    private readonly List<(string Stage, double Ms)> _path = new(12);
    private readonly List<(string Stage, double Ms)> _beside = new(4);
    private readonly Lock _gate = new();
    private readonly long _origin;
    private readonly double _beforeOriginMs;
    private long _last;
    private bool _reported;

    /// <summary>Starts counting now; <paramref name="beforeOriginMs"/> is how long the process ran before (runtime start).</summary>
    public StartupTimeline(double beforeOriginMs = 0)
    {
        _origin = _last = Stopwatch.GetTimestamp();
        _beforeOriginMs = Math.Max(0, beforeOriginMs);
    }

    /// <summary>Marks the end of a stage on the way to the first frame, which began at the previous mark.</summary>
    public void Mark(string stage)
    {
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (!_reported)
            {
                _path.Add((stage, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
                _last = now;
            }
        }
    }

    /// <summary>Times work done on another thread meanwhile, from <paramref name="began"/> (a <see cref="Stopwatch"/> timestamp) to now.</summary>
    public void Beside(string stage, long began)
    {
        var ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        lock (_gate)
        {
            _beside.Add((stage, ms));
        }
    }

    /// <summary>Ends the timeline at the first frame on screen and logs it once; later calls do nothing.</summary>
    public void FirstFrameShown(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (_reported)
        {
            return;
        }

        Mark("first frame");
        lock (_gate)
        {
            _reported = true;
        }

        log.Info(Describe());
    }

    /// <summary>"Start-up: first frame on screen after 412 ms (runtime and options 20, display check 60, …; beside: store 3, …)".</summary>
    public string Describe()
    {
        lock (_gate)
        {
            var total = _beforeOriginMs + Stopwatch.GetElapsedTime(_origin, _last).TotalMilliseconds;
            var text = new StringBuilder(200);
            text.Append(CultureInfo.InvariantCulture, $"Start-up: first frame on screen after {total:0} ms (runtime and options {_beforeOriginMs:0}");
            foreach (var (stage, ms) in _path)
            {
                text.Append(CultureInfo.InvariantCulture, $", {stage} {ms:0}");
            }

            text.Append(" ms");
            for (var i = 0; i < _beside.Count; i++)
            {
                text.Append(i == 0 ? "; beside them: " : ", ");
                text.Append(CultureInfo.InvariantCulture, $"{_beside[i].Stage} {_beside[i].Ms:0}");
            }

            text.Append(_beside.Count > 0 ? " ms)" : ")");
            return text.ToString();
        }
    }
}
