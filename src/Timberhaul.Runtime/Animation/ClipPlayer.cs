using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Animation;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object and the objects below, one at a time. Clips advance
/// after every Update (game time, or real time with <see cref="UseUnscaledTime"/>, so a paused game still
/// animates its panels). A clip that does not loop stops on its last frame and raises <see cref="Finished"/> once.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, ClipBinding> _clips = new(StringComparer.Ordinal);
    private ClipBinding? _current;
    private float _time;

    /// <summary>Advances with the real frame time instead of the game clock.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Play speed; 1 is normal.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip played on <see cref="Play()"/> and, with <see cref="PlayAutomatically"/>, whenever the object is switched on.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Plays <see cref="DefaultClip"/> from the start whenever the object is switched on.</summary>
    public bool PlayAutomatically { get; set; }

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string>? Finished;

    public bool IsPlaying { get; private set; }

    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    /// <summary>Share of the current clip played, 0 to 1 (setting it jumps there and shows that pose).</summary>
    public float NormalizedTime
    {
        get
        {
            float length = _current?.Clip.Length ?? 0f;
            return length > 0f ? _time / length : (_current == null ? 0f : 1f);
        }
        set
        {
            if (_current == null)
            {
                return;
            }

            _time = Math.Clamp(value, 0f, 1f) * _current.Clip.Length;
            _current.Sample(_time);
        }
    }

    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>Adds (or replaces) a clip under its own name.</summary>
    public ClipPlayer AddClip(AnimationClip clip) => AddClip(clip, clip?.Name ?? throw new ArgumentNullException(nameof(clip)));

    /// <summary>Adds (or replaces) a clip under another name.</summary>
    public ClipPlayer AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        var binding = new ClipBinding(clip, GameObject);
        if (_clips.TryGetValue(name, out var old) && ReferenceEquals(old, _current))
        {
            _current = binding;
        }

        _clips[name] = binding;
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var b) ? b.Clip : null;

    /// <summary>Whether the named clip is the one playing.</summary>
    public bool IsPlayingClip(string name) => IsPlaying && _clips.TryGetValue(name, out var b) && ReferenceEquals(b, _current);

    /// <summary>Plays <see cref="DefaultClip"/>.</summary>
    public bool Play() => DefaultClip != null && Play(DefaultClip);

    /// <summary>Plays a clip from its start (restarting it when it is playing). False, with a warning, for an unknown name.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var binding))
        {
            Log.Warning($"[ClipPlayer] No clip '{name}' on '{Name}'");
            return false;
        }

        ClipSystem.For(Engine);
        _current = binding;
        _time = 0f;
        IsPlaying = true;
        binding.Sample(0f);
        FireEvents(binding.Clip, float.NegativeInfinity, 0f);
        if (binding.Clip.Length <= 0f && !binding.Clip.Loop)
        {
            Finish(binding);
        }

        return true;
    }

    /// <summary>Stops where it is (the pose stays).</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Shows a clip's pose at a time without playing it.</summary>
    public void Sample(string name, float time)
    {
        if (_clips.TryGetValue(name, out var binding))
        {
            binding.Sample(time);
        }
    }

    /// <summary>Moves the current clip on by <paramref name="deltaTime"/> seconds (the clip system calls it every frame).</summary>
    public void Advance(float deltaTime)
    {
        var binding = _current;
        if (!IsPlaying || binding == null)
        {
            return;
        }

        var clip = binding.Clip;
        float length = clip.Length;
        float previous = _time;
        _time += deltaTime * Speed;
        if (clip.Loop && length > 0f)
        {
            if (_time >= length)
            {
                FireEvents(clip, previous, length);
                _time %= length;
                FireEvents(clip, float.NegativeInfinity, _time);
            }
            else
            {
                FireEvents(clip, previous, _time);
            }

            if (ReferenceEquals(binding, _current) && IsPlaying)
            {
                binding.Sample(_time);
            }

            return;
        }

        if (_time >= length)
        {
            _time = length;
            binding.Sample(length);
            FireEvents(clip, previous, length);
            if (ReferenceEquals(binding, _current) && IsPlaying)
            {
                Finish(binding);
            }

            return;
        }

        binding.Sample(_time);
        FireEvents(clip, previous, _time);
    }

    protected override void OnEnable()
    {
        Engine.Registry<ClipPlayer>().Add(this);
        ClipSystem.For(Engine);
        if (PlayAutomatically && DefaultClip != null)
        {
            Play(DefaultClip);
        }
    }

    protected override void OnDisable() => Engine.Registry<ClipPlayer>().Remove(this);

    private void Finish(ClipBinding binding)
    {
        IsPlaying = false;
        try
        {
            Finished?.Invoke(binding.Clip.Name);
        }
        catch (Exception ex)
        {
            Log.Error($"[ClipPlayer] Finished handler of '{binding.Clip.Name}' on '{Name}' failed: {ex}");
        }
    }

    /// <summary>Calls the events with a time in (from, to].</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].Time;
            if (at > from && at <= to)
            {
                try
                {
                    events[i].Callback();
                }
                catch (Exception ex)
                {
                    Log.Error($"[ClipPlayer] Event at {at.ToString(System.Globalization.CultureInfo.InvariantCulture)} s of '{clip.Name}' on '{Name}' failed: {ex}");
                }
            }
        }
    }
}
