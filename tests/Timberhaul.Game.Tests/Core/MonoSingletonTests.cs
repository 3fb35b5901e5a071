/*
 * Checks how MonoSingleton finds, creates and forgets its single instance, with the empty
 * ProbeManager as its subject. A field initializer makes an Engine before the test body runs, and
 * Dispose shuts it down afterwards. The lookup works against the current engine, so OtherEngine
 * can switch engines in mid-test and has to put the earlier one back.
 */
using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.Core;

public sealed class MonoSingletonTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Shutdown();

    [Fact]
    public void Instance_creates_one_object_named_after_the_class_and_then_returns_it_silently()
    {
        using var cap = Log.Capture();
        var first = ProbeManager.Instance;

        Assert.Equal("ProbeManager", first.GameObject.Name);
        Assert.True(cap.Contains("Find MonoSingleton : ProbeManager"));
        Assert.True(cap.Contains("Create MonoSingleton : ProbeManager"));

        // This capture opens after the creation lines were logged, so an empty list shows that the
        // second access wrote nothing.
        using var second = Log.Capture();
        Assert.Same(first, ProbeManager.Instance);
        Assert.Empty(second.Lines);
        Assert.Single(_engine.FindObjectsOfType<ProbeManager>());
    }

    [Fact]
    public void Instance_finds_the_scene_object_and_a_destroyed_one_counts_as_absent()
    {
        var placed = new GameObject("Managers").AddComponent<ProbeManager>();
        using (var cap = Log.Capture())
        {
            Assert.Same(placed, ProbeManager.Instance);
            Assert.False(cap.Contains("Create MonoSingleton"));
        }

        // No tick follows, so the instance has to count as absent as soon as Destroy returns.
        GameObject.Destroy(placed.GameObject);
        Assert.False(ProbeManager.HasInstance);

        var replacement = new GameObject("Reloaded").AddComponent<ProbeManager>();
        Assert.Same(replacement, ProbeManager.Instance);
    }

    [Fact]
    public void An_instance_of_another_engine_is_not_returned()
    {
        var old = ProbeManager.Instance;
        using var other = new OtherEngine();
        var fresh = ProbeManager.Instance;

        Assert.NotSame(old, fresh);
        Assert.Same(other.Engine, fresh.Engine);
    }

    private sealed class ProbeManager : MonoSingleton<ProbeManager>
    {
    }

    private sealed class OtherEngine : IDisposable
    {
        /// <summary>
        /// Initializers run in textual order, so the engine in use is remembered before the new one
        /// takes its place.
        /// </summary>
        private readonly Engine _previous = Engine.Require();

        public Engine Engine { get; } = new();

        public void Dispose()
        {
            Engine.Shutdown();
            _previous.MakeCurrent();
        }
    }
}
