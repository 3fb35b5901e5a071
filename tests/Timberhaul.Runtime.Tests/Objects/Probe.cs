/*
 * Appends the label and hook name to a list that several probes may share, so a test can compare
 * the order of calls across objects as plain strings.
 */
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Tests.Objects;

/// <summary>Records every lifecycle call it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    public int Updates { get; private set; }

    protected override void Awake() => Journal.Add(Label + ".Awake");

    protected override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected override void Start() => Journal.Add(Label + ".Start");

    protected override void Update()
    {
        Updates++;
        // Later frames only count, which keeps expected journals short however many ticks a test
        // runs.
        if (Updates == 1)
        {
            Journal.Add(Label + ".Update");
        }
    }

    protected override void LateUpdate()
    {
        // Relies on Update having run earlier in the same frame.
        if (Updates == 1)
        {
            Journal.Add(Label + ".LateUpdate");
        }
    }

    protected override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}
