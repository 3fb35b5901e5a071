namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Notices about the save waiting to be shown to the player, oldest first. Anything may post, from any
/// thread and before the game's screen exists (the store posts while it opens); the game's interface
/// takes them one at a time and shows each as a popup.
/// </summary>
public sealed class SaveNoticeQueue
{
    private readonly object _gate = new();
    private readonly Queue<SaveNotice> _pending = new();
    private volatile int _count;

    /// <summary>Notices waiting; a plain read, cheap enough to poll every frame.</summary>
    public int Count => _count;

    public void Post(SaveNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        lock (_gate)
        {
            _pending.Enqueue(notice);
            _count = _pending.Count;
        }
    }

    /// <summary>Takes the oldest waiting notice.</summary>
    public bool TryTake(out SaveNotice notice)
    {
        lock (_gate)
        {
            if (_pending.TryDequeue(out var next))
            {
                _count = _pending.Count;
                notice = next;
                return true;
            }
        }

        notice = null!;
        return false;
    }

    /// <summary>The waiting notices without taking them.</summary>
    public IReadOnlyList<SaveNotice> Snapshot()
    {
        lock (_gate)
        {
            return _pending.ToArray();
        }
    }
}
