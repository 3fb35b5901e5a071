/*
 * Measures the back-off of KeyValueStoreBase with a nested store whose TryCommit fails on demand.
 * Time is a local variable read through the Milliseconds delegate, and Attempts counts the commits
 * that really ran, which tells a skipped flush from a failed one.
 */
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

/// <summary>A store whose disk refuses: changes stay in memory, tries back off, the quit flush always tries.</summary>
public sealed class FlushBackOffTests
{
    [Fact]
    public void Tries_wait_a_doubling_delay_up_to_a_minute_and_the_quit_flush_always_tries()
    {
        long now = 0;
        using var store = new RefusingStore { Milliseconds = () => now };
        store.SetString("COIN_VALUE", "5");

        var waits = new List<long>();
        for (int failure = 0; failure < 9; failure++)
        {
            int before = store.Attempts;
            long waited = 0;
            // Each pass flushes, then moves the clock 250 ms. The first try comes on the first
            // pass and records 250; the second comes on the fourth pass after it and records 1000.
            while (store.Attempts == before)
            {
                store.Flush();
                now += 250;
                waited += 250;
            }

            waits.Add(waited);
        }

        // The first try is at once, then 1 s, 2 s, 4 s … and never more than a minute between tries.
        Assert.Equal(new long[] { 250, 1000, 2000, 4000, 8000, 16000, 32000, 60000, 60000 }, waits);
        Assert.Equal("5", store.GetString("COIN_VALUE"));

        int attempts = store.Attempts;
        Assert.False(store.FlushNow().Succeeded);
        Assert.Equal(attempts + 1, store.Attempts);

        store.Refuse = false;
        // The disk would accept now, so a failure here shows that Flush is still waiting and made
        // no try.
        Assert.False(store.Flush().Succeeded);
        Assert.True(store.FlushNow().Succeeded);
        Assert.Equal(0, store.FailedAttempts);
        Assert.False(store.HasPendingChanges);
    }

    private sealed class RefusingStore : KeyValueStoreBase
    {
        public RefusingStore()
        {
            LoadCommitted(Array.Empty<KeyValuePair<string, StoreValue>>(), 0);
        }

        public bool Refuse { get; set; } = true;

        public int Attempts { get; private set; }

        protected override bool TryCommit(StoreCommit commit, out string? error)
        {
            Attempts++;
            error = Refuse ? "database or disk is full" : null;
            return !Refuse;
        }
    }
}
