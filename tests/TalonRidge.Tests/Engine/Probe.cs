/*
 * Appends "Id.Callback" to Journal from each lifecycle override, so probes handed the same list
 * leave one interleaved record of call order across components.
 */
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

/// <summary>Records every lifecycle call it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts out null, so a test must assign it before the first callback, whose Add would
    /// otherwise throw.
    /// </summary>
    public List<string> Journal = null!;
    public string Id = "";
    protected override void Awake() => Journal.Add($"{Id}.Awake");
    protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected override void Start() => Journal.Add($"{Id}.Start");
    protected override void Update() => Journal.Add($"{Id}.Update");
    protected override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}
