/*
 * Holds the tests that an IKeyValueStore implementation must pass; a derived class supplies its
 * store through CreateStore and inherits them. Tests take their stores from NewStore, which
 * records them so that Dispose can close them when the test ends. Covered are reads by kind,
 * pending against flushed state, refused values, and what a flush reports in its result, its log
 * line and its digest.
 */
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

/// <summary>What every store must do, run once for each implementation.</summary>
public abstract class KeyValueStoreContract : IDisposable
{
    private readonly List<IKeyValueStore> _stores = new();

    protected abstract IKeyValueStore CreateStore();

    /// <summary>
    /// Virtual so that a derived class can remove the files under its stores, which it may do only
    /// after this has closed them.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var store in _stores)
        {
            store.Dispose();
        }

        GC.SuppressFinalize(this);
    }

    private IKeyValueStore NewStore()
    {
        var store = CreateStore();
        _stores.Add(store);
        return store;
    }

    [Fact]
    public void Each_kind_reads_back_what_was_written_and_other_kinds_read_the_default()
    {
        var store = NewStore();
        store.SetInt("i", -42);
        store.SetFloat("f", 0.1f);
        store.SetString("s", "木材 <BR> 1.5E+3");

        Assert.Equal(-42, store.GetInt("i"));
        Assert.Equal(0.1f, store.GetFloat("f"));
        Assert.Equal("木材 <BR> 1.5E+3", store.GetString("s"));

        // A read of the wrong kind gives the caller's default and converts nothing: the int -42
        // read as a float is 7, not -42.
        Assert.Equal(7f, store.GetFloat("i", 7f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(5, store.GetInt("f", 5));
        Assert.Equal(5, store.GetInt("s", 5));
        Assert.Equal(-1, store.GetInt("missing", -1));
        Assert.Equal("", store.GetString("missing"));
    }

    [Fact]
    public void Writing_another_kind_replaces_the_value()
    {
        var store = NewStore();
        store.SetString("k", "text");
        store.SetInt("k", 3);

        Assert.Equal(3, store.GetInt("k"));
        Assert.Equal("none", store.GetString("k", "none"));
    }

    [Fact]
    public void Has_key_and_delete_act_on_pending_writes_before_any_flush()
    {
        var store = NewStore();
        Assert.False(store.HasKey("a"));
        store.SetInt("a", 1);
        Assert.True(store.HasKey("a"));
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal(9, store.GetInt("a", 9));
        // Deleting a key that was never written must pass quietly.
        store.DeleteKey("never-there");
    }

    [Fact]
    public void Delete_all_then_flush_leaves_an_empty_store_and_later_writes_survive()
    {
        var store = NewStore();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Flush();

        store.DeleteAll();
        store.SetInt("c", 3);
        Assert.False(store.HasKey("a"));
        var result = store.Flush();

        Assert.True(result.Succeeded);
        // Three keys differ from the previous flush: "a" and "b" are gone and "c" is new.
        Assert.Equal(3, result.ChangedKeys);
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        Assert.Equal(3, store.GetInt("c"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_with_an_error_and_keep_the_old_value(float bad)
    {
        var store = NewStore();
        store.SetFloat("f", 2.5f);
        // The refusal is logged, not thrown, so the capture has to start before the bad write.
        using var cap = Log.Capture();

        store.SetFloat("f", bad);

        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.Contains(cap.Errors, e => e.Contains("\"f\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_null_string_is_stored_as_empty()
    {
        var store = NewStore();
        store.SetString("s", null!);
        Assert.True(store.HasKey("s"));
        Assert.Equal("", store.GetString("s", "default"));
    }

    [Fact]
    public void Flushes_are_counted_numbered_and_logged_and_an_empty_flush_changes_nothing()
    {
        var store = NewStore();
        using var cap = Log.Capture();
        store.SetInt("a", 1);
        store.SetString("b", "two");

        var first = store.Flush();
        var empty = store.Flush();

        // The empty flush is counted as well, though it takes no new sequence number and adds no
        // log line.
        Assert.Equal(2, store.FlushCount);
        Assert.Equal(2, first.ChangedKeys);
        Assert.True(first.Sequence >= 1);
        // Comparing whole results shows that an empty flush repeats the last sequence and digest
        // and differs only in its key count.
        Assert.Equal(first with { ChangedKeys = 0 }, empty);
        Assert.Single(cap.Lines, l => l.Message.StartsWith("[Store] Flush #", StringComparison.Ordinal));
        Assert.True(cap.Contains($"[Store] Flush #{first.Sequence} keys=2 digest={first.Digest}"));
    }

    [Fact]
    public void Digest_follows_the_committed_state_not_pending_writes_or_write_order()
    {
        var one = NewStore();
        var two = NewStore();
        one.SetInt("a", 1);
        one.SetString("b", "1");
        two.SetString("b", "1");
        two.SetInt("a", 1);
        var digest = one.Flush().Digest;
        Assert.Equal(digest, two.Flush().Digest);

        // The same text under another kind is another state.
        one.SetString("a", "1");
        Assert.NotEqual(digest, one.Flush().Digest);

        two.SetInt("pending", 5);
        // The pending key must not show in the digest. The cast obliges the stores from
        // CreateStore to derive from KeyValueStoreBase.
        Assert.Equal(digest, ((KeyValueStoreBase)two).ComputeDigest());
    }
}
