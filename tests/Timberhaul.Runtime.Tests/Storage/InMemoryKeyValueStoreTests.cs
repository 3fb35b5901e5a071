/*
 * Runs the shared store contract against InMemoryKeyValueStore and adds a test that
 * DiscardPendingChanges undoes the writes and the DeleteAll made since the last flush, so that the
 * flushed value shows again.
 */
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

public sealed class InMemoryKeyValueStoreTests : KeyValueStoreContract
{
    protected override IKeyValueStore CreateStore() => new InMemoryKeyValueStore();

    [Fact]
    public void Discarding_pending_changes_goes_back_to_the_last_flush()
    {
        using var store = new InMemoryKeyValueStore();
        store.SetInt("kept", 1);
        store.Flush();
        store.SetInt("kept", 2);
        store.SetInt("lost", 3);
        store.DeleteAll();

        store.DiscardPendingChanges();

        Assert.Equal(1, store.GetInt("kept"));
        Assert.False(store.HasKey("lost"));
        Assert.False(store.HasPendingChanges);
    }
}
