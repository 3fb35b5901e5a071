/*
 * Runs a chain of edits over one dictionary and checks, after each, that a single reused
 * StoreDigester gives the same digest as StoreDigest.Compute. The edits are cumulative, so each
 * starts from the state the last one left.
 */
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

public sealed class StoreDigesterTests
{
    [Fact]
    public void The_reused_digester_agrees_with_a_fresh_digest_through_every_kind_of_change()
    {
        var entries = new Dictionary<string, StoreValue>(StringComparer.Ordinal)
        {
            ["b"] = StoreValue.FromInt(1),
            ["a"] = StoreValue.FromString("first"),
        };
        // The swap leaves three entries before and after, and "0" sorts ahead of "a" in ordinal
        // order, so comparing counts alone would miss it.
        var changes = new (string What, Action<Dictionary<string, StoreValue>> Change)[]
        {
            ("nothing", _ => { }),
            ("a value", e => e["b"] = StoreValue.FromInt(2)),
            ("a longer text than the buffer", e => e["a"] = StoreValue.FromString(new string('é', 400))),
            ("a new key", e => e["c"] = StoreValue.FromFloat(0.5f)),
            ("a key swapped for another at the same count", e => { e.Remove("b"); e["0"] = StoreValue.FromInt(2); }),
            ("a removed key", e => e.Remove("c")),
            ("everything", e => e.Clear()),
        };

        using var digester = new StoreDigester();
        foreach (var (what, change) in changes)
        {
            change(entries);
            Assert.True(StoreDigest.Compute(entries) == digester.Compute(entries), what);
        }

        // An unchanged state gives back the same text rather than a new one.
        Assert.Same(digester.Compute(entries), digester.Compute(entries));
    }
}
