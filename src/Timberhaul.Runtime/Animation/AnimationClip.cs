namespace Timberhaul.Runtime.Animation;

/// <summary>
/// A named animation: tracks of curves over the objects below a <see cref="ClipPlayer"/>, with calls at set
/// times. Built in code, shared by every player that adds it (a clip holds no play state).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Whether the clip starts again at its end instead of finishing.</summary>
    public bool Loop { get; set; }

    /// <summary>Length in seconds: set, or else the last key of any track.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f)
            {
                return _length;
            }

            float d = 0f;
            for (int i = 0; i < _tracks.Count; i++)
            {
                d = MathF.Max(d, _tracks[i].Duration);
            }

            return d;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The calls, in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Adds a track of <paramref name="property"/> on the object at <paramref name="path"/> ("" for the player's own).</summary>
    public AnimationClip AddTrack(string path, ClipProperty property, params AnimationCurve?[] curves)
    {
        _tracks.Add(new AnimationTrack(path, property, curves));
        return this;
    }

    /// <summary>Adds a track on the player's own object.</summary>
    public AnimationClip AddTrack(ClipProperty property, params AnimationCurve?[] curves) => AddTrack(string.Empty, property, curves);

    /// <summary>Calls <paramref name="callback"/> when the play head passes <paramref name="time"/> (0 calls it at the start).</summary>
    public AnimationClip AddEvent(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int index = 0;
        while (index < _events.Count && _events[index].Time <= time)
        {
            index++;
        }

        _events.Insert(index, new ClipEvent(time, callback));
        return this;
    }
}
