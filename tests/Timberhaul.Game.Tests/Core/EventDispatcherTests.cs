/*
 * Checks how EventDispatcher registers, calls, skips and removes listeners. The tests share the
 * one dispatcher instance, so the constructor and Dispose clear it around each test to keep
 * registrations from leaking. Most tests add listeners, dispatch, and then compare what a Recorder
 * or a local list received; log captures opened before the dispatch show which failures were
 * reported. The owner test also starts an engine, because its listener belongs to a component.
 */
using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.Core;

public sealed class EventDispatcherTests : IDisposable
{
    private const string Evt = "TEST_EVENT";
    private readonly EventDispatcher _bus = EventDispatcher.instance;

    public EventDispatcherTests() => _bus.Clear();

    public void Dispose() => _bus.Clear();

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_gets_the_arguments()
    {
        var received = new List<(int, int)>();
        // The throwing listener is registered first, so the second one receives its arguments only
        // if the exception is caught per listener.
        _bus.AddListener<int, int>(EventName.ITEM_CHANGED, (_, _) => throw new InvalidOperationException("boom"));
        _bus.AddListener<int, int>(EventName.ITEM_CHANGED, (type, diff) => received.Add((type, diff)));

        using var cap = Log.Capture();
        _bus.Dispatch(EventName.ITEM_CHANGED, 1000, 3);

        Assert.Equal(new[] { (1000, 3) }, received);
        Assert.True(cap.Contains(LogLevel.Error, "boom"));
    }

    /// <summary>
    /// Arguments are matched by type and count: OnInt takes one int and cannot accept (DayOfWeek,
    /// int), so it is skipped with exactly one error while OnPair still runs.
    /// </summary>
    [Fact]
    public void A_listener_with_another_parameter_list_is_reported_and_skipped()
    {
        var recorder = new Recorder();
        _bus.AddListener<int>(EventName.ITEM_CHANGED, recorder.OnInt);
        _bus.AddListener<DayOfWeek, int>(EventName.ITEM_CHANGED, recorder.OnPair);

        using var cap = Log.Capture();
        _bus.Dispatch(EventName.ITEM_CHANGED, DayOfWeek.Friday, 2);

        Assert.Empty(recorder.Ints);
        Assert.Equal(new[] { (DayOfWeek.Friday, 2) }, recorder.Pairs);
        Assert.Single(cap.Errors, e => e.Contains("does not take (DayOfWeek, Int32)", StringComparison.Ordinal));
    }

    [Fact]
    public void Removing_a_listener_added_twice_leaves_one_registration()
    {
        var recorder = new Recorder();
        _bus.AddListener<int>(Evt, recorder.OnInt);
        _bus.AddListener<int>(Evt, recorder.OnInt);
        // Each mention of recorder.OnInt makes a new delegate; removal works because delegates
        // with the same target and method are equal. One call takes away one registration, not
        // both.
        _bus.RemoveListener<int>(Evt, recorder.OnInt);

        _bus.Dispatch(Evt, 7);
        Assert.Equal(new[] { 7 }, recorder.Ints);

        _bus.RemoveListener<int>(Evt, recorder.OnInt);
        // Once the last listener is gone, GetMethods gives null and not an empty array.
        Assert.Null(_bus.GetMethods(Evt));
        _bus.RemoveListener<int>(Evt, recorder.OnInt); // unknown now: ignored
        _bus.RemoveListener<int>("NOBODY", recorder.OnInt);
    }

    [Fact]
    public void Listeners_run_in_order_on_a_snapshot_and_an_unknown_event_is_no_error()
    {
        var order = new List<string>();
        _bus.AddListener(Evt, () =>
        {
            order.Add("first");
            _bus.AddListener(Evt, () => order.Add("added during dispatch"));
        });
        _bus.AddListener(Evt, () => order.Add("second"));

        using var cap = Log.Capture();
        _bus.Dispatch(Evt);
        _bus.Dispatch("NOBODY_LISTENS", "message");

        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Empty(cap.Errors);
        // The two original listeners plus the one added during the dispatch: the addition was kept
        // but had to wait for a later dispatch.
        Assert.Equal(3, _bus.GetMethods(Evt)!.Length);
    }

    /// <summary>
    /// A static method has no target object, so it is skipped even while the component lives. The
    /// component's own listener stops as soon as its GameObject is destroyed, without being removed
    /// and without a frame in between.
    /// </summary>
    [Fact]
    public void Listeners_without_a_live_owner_are_skipped()
    {
        using var engine = new EngineScope();
        var go = new GameObject("Owner");
        var component = go.AddComponent<OwnerComponent>();
        _bus.AddListener<string>(Evt, component.OnMessage);
        _bus.AddListener<string>(Evt, StaticListener);

        _bus.Dispatch(Evt, "hello");
        GameObject.Destroy(go);
        _bus.Dispatch(Evt, "after destroy");

        Assert.Equal(new[] { "hello" }, component.Messages);
        Assert.Equal(0, s_staticCalls);
    }

    /// <summary>
    /// The text differs from the constant's name, so a literal written from the name would not
    /// match it.
    /// </summary>
    [Fact]
    public void BUFF_END_has_its_own_text()
    {
        Assert.Equal("PBUFF_END", EventName.BUFF_END);
        var recorder = new Recorder();
        _bus.AddListener<int>(EventName.BUFF_END, recorder.OnInt);
        _bus.Dispatch(EventName.BUFF_END, 4);
        Assert.Equal(new[] { 4 }, recorder.Ints);
    }

    private static int s_staticCalls;

    private static void StaticListener(string message) => s_staticCalls++;

    /// <summary>
    /// A plain object, not a Component; its methods are still called, so having a live owner does
    /// not require an engine object.
    /// </summary>
    private sealed class Recorder
    {
        public List<int> Ints { get; } = new();

        public List<(DayOfWeek, int)> Pairs { get; } = new();

        public void OnInt(int value) => Ints.Add(value);

        public void OnPair(DayOfWeek day, int value) => Pairs.Add((day, value));
    }

    private sealed class OwnerComponent : Component
    {
        public List<string> Messages { get; } = new();

        public void OnMessage(string message) => Messages.Add(message);
    }

    /// <summary>
    /// Shuts the engine down when the using scope ends, even after a failed assertion, so it does
    /// not run on into later tests.
    /// </summary>
    private sealed class EngineScope : IDisposable
    {
        private readonly Engine _engine = new();

        public void Dispose() => _engine.Shutdown();
    }
}
