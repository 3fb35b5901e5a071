using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.UI;

/// <summary>
/// Banners take turns: one is on screen at a time for its whole time, the others wait in order. A text
/// that is already showing or waiting is not queued again (a second "FULL LOAD" adds nothing), and the
/// queue is short, so a burst of requests never keeps the screen busy for long. A banner can step aside
/// (<see cref="HoldBack"/>) for something it must not cover and comes back first, for its whole time.
/// </summary>
public sealed class HintBannerQueue
{
    /// <summary>Most banners waiting behind the one on screen; later requests are dropped.</summary>
    public const int MaxWaiting = 3;

    // First in, first out; one place more than the waiting limit for a banner held back.
    private readonly List<Request> _waiting = new(MaxWaiting + 1);
    private Request _shown;
    private string? _showing;
    private float _timeLeft;

    /// <summary>The text on screen, or nothing.</summary>
    public string? Showing => _showing;

    /// <summary>Banners waiting for their turn.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Queues a banner; false when it was dropped (already showing or waiting, or the queue is full).</summary>
    public bool Enqueue(string text, Transform? avoid)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text == _showing || _waiting.Count >= MaxWaiting)
        {
            return false;
        }

        foreach (var waiting in _waiting)
        {
            if (waiting.Text == text)
            {
                return false;
            }
        }

        _waiting.Add(new Request(text, avoid));
        return true;
    }

    /// <summary>
    /// Advances the banner on screen by <paramref name="deltaTime"/>; when the screen is free and one waits,
    /// hands it out to be shown for <paramref name="showTime"/> seconds.
    /// </summary>
    public bool TryTakeNext(float deltaTime, float showTime, out Request next)
    {
        if (_showing != null)
        {
            _timeLeft -= deltaTime;
            if (_timeLeft > 0f)
            {
                next = default;
                return false;
            }

            _showing = null;
        }

        if (_waiting.Count == 0)
        {
            next = default;
            return false;
        }

        next = _waiting[0];
        _waiting.RemoveAt(0);
        _shown = next;
        _showing = next.Text;
        _timeLeft = showTime;
        return true;
    }

    /// <summary>
    /// The banner on screen steps aside: it waits again, ahead of the others, to be shown for its whole time
    /// later. False when none was showing.
    /// </summary>
    public bool HoldBack()
    {
        if (_showing == null)
        {
            return false;
        }

        _waiting.Insert(0, _shown);
        _showing = null;
        _timeLeft = 0f;
        return true;
    }

    /// <summary>Forgets the banner on screen and every waiting one (a new level).</summary>
    public void Clear()
    {
        _waiting.Clear();
        _showing = null;
        _timeLeft = 0f;
    }

    /// <summary>A banner's text and the object it announces, which it must not cover.</summary>
    public readonly record struct Request(string Text, Transform? Avoid);
}
