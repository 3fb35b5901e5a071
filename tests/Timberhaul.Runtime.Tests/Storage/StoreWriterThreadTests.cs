using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

/// <summary>
/// Flushes asked for with <see cref="KeyValueStoreBase.RequestFlush"/> commit on the store's writer thread:
/// the game keeps reading and writing while a commit is held on the disk, the flushes commit one after
/// another in sequence order with one commit each, a refused commit leaves its changes pending, and the
/// quit flush waits for the one in flight.
/// </summary>
public sealed class StoreWriterThreadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void Writes_go_on_while_the_writer_holds_a_commit_and_the_next_flush_takes_them_in_order()
    {
        using var store = new HeldStore();
        store.SetString("A", "1");
        store.RequestFlush();
        Assert.True(store.Entered.Wait(Patience), "the writer started the first commit");

        // The disk is held: the game's writes, reads and a second request return at once.
        store.SetString("B", "2");
        store.SetString("A", "3");
        Assert.Equal("3", store.GetString("A"));
        store.RequestFlush();
        Assert.True(store.HasPendingChanges);

        // The frame timing tells frames that saw a handed-over flush from frames that waited for one.
        Assert.True(store.IsFlushing);
        Assert.Equal(0, store.WaitedFlushes);
        long activity = store.FlushActivity;

        store.Release.Set();
        var last = store.Flush();
        Assert.True(last.Succeeded);
        Assert.False(store.HasPendingChanges);
        Assert.Equal(1, store.WaitedFlushes);
        Assert.True(SpinWait.SpinUntil(() => !store.IsFlushing, Patience), "the writer went idle");
        Assert.True(store.FlushActivity > activity);

        // One commit per flush, numbered in order; the first holds only what was pending when it started.
        Assert.Equal(new[] { 1L, 2L }, store.Commits.Select(c => c.Sequence).Take(2));
        Assert.Equal(new[] { "A=1" }, store.Commits[0].Changes);
        Assert.Equal(new[] { "A=3", "B=2" }, store.Commits[1].Changes.Order(StringComparer.Ordinal));
        Assert.Equal(2, store.LastFlushSequence);
        Assert.Equal(store.ComputeDigest(), last.Digest);
    }

    [Fact]
    public void A_background_flush_commits_the_values_as_they_stood_at_its_request_and_nothing_written_after()
    {
        using var store = new HeldStore();
        store.SetString("X", "0");
        store.RequestFlush();
        Assert.True(store.Entered.Wait(Patience), "the writer started the first commit");

        // One step of the game moves wood into coins and asks for a flush; the next step has begun when the writer gets to it.
        store.SetString("WOOD", "5");
        store.SetString("COINS", "50");
        store.RequestFlush();
        store.SetString("WOOD", "0");
        store.Release.Set();

        Assert.True(SpinWait.SpinUntil(() => store.Commits.Count == 2 && !store.IsFlushing, Patience), "the writer committed the second flush");
        Assert.Equal(new[] { "COINS=50", "WOOD=5" }, store.Commits[1].Changes.Order(StringComparer.Ordinal));
        Assert.True(store.HasPendingChanges);
        Assert.Equal(new[] { "WOOD=0" }, store.Commits.Count == 2 && store.Flush().Succeeded ? store.Commits[2].Changes : null);
    }

    [Fact]
    public void A_commit_refused_on_the_writer_keeps_its_changes_for_the_quit_flush()
    {
        using var store = new HeldStore { Refuse = true };
        store.Release.Set();
        store.SetString("A", "1");
        store.RequestFlush();
        Assert.True(store.Entered.Wait(Patience));
        SpinWait.SpinUntil(() => store.FailedAttempts == 1, Patience);
        Assert.True(store.HasPendingChanges);
        Assert.Equal(0, store.LastFlushSequence);

        store.Refuse = false;
        var quit = store.FlushNow();
        Assert.True(quit.Succeeded);
        Assert.Equal(new[] { "A=1" }, store.Commits.Last().Changes);
        Assert.Equal(1, store.LastFlushSequence);
    }

    [Fact]
    public void The_closing_flush_waits_for_the_commit_in_flight_and_then_writes_the_rest()
    {
        var store = new HeldStore();
        store.SetString("A", "1");
        store.RequestFlush();
        Assert.True(store.Entered.Wait(Patience));
        store.SetString("B", "2");

        var closing = new Thread(store.Dispose);
        closing.Start();
        Assert.False(closing.Join(TimeSpan.FromMilliseconds(200)), "the close waits for the held commit");
        store.Release.Set();
        Assert.True(closing.Join(Patience));
        Assert.Equal(new[] { "A=1" }, store.Commits[0].Changes);
        Assert.Equal(new[] { "B=2" }, store.Commits[1].Changes);
    }

    private sealed record Commit(long Sequence, string[] Changes);

    /// <summary>A backend with a writer thread whose commits wait until <see cref="Release"/> is set.</summary>
    private sealed class HeldStore : KeyValueStoreBase
    {
        private readonly List<Commit> _commits = new();

        public HeldStore()
        {
            LoadCommitted(Array.Empty<KeyValuePair<string, StoreValue>>(), 0);
        }

        public ManualResetEventSlim Entered { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        public volatile bool Refuse;

        public IReadOnlyList<Commit> Commits
        {
            get
            {
                lock (_commits)
                {
                    return _commits.ToArray();
                }
            }
        }

        protected override bool UsesWriterThread => true;

        protected override bool TryCommit(StoreCommit commit, out string? error)
        {
            Entered.Set();
            Release.Wait();
            if (Refuse)
            {
                error = "database or disk is full";
                return false;
            }

            lock (_commits)
            {
                _commits.Add(new Commit(commit.Sequence, commit.Changes.Select(c => $"{c.Key}={c.Value?.Text}").ToArray()));
            }

            error = null;
            return true;
        }
    }
}
