/*
 * Turns a behaviour's lifecycle into text lines that tests can compare.
 */
namespace Pulp.Engine.Tests.Core;

/// <summary>Writes each lifecycle callback it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Set it before AddComponent, which may call Awake at once. Left alone, the callbacks go into
    /// a list of the recorder's own and stay out of the test's journal.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void Update() => Journal.Add($"{Label}.Update");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
