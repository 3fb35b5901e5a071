using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>
/// The background music of the game scene: one of the three loops by island (island 1 the first, island 2
/// the second, island 4 the first again), looping on its own source for as long as the scene lives.
/// Sound off keeps it silent through the master volume.
/// </summary>
public sealed class LevelMusic : Component
{
    private static readonly AudioType[] Tracks = [AudioType.BGM_1, AudioType.BGM_2, AudioType.BGM_3];

    /// <summary>Loudness of the music under the effects.</summary>
    public float volume = 0.35f;

    /// <summary>The music's source; one is added to this object when none is set.</summary>
    public AudioSource? source;

    /// <summary>The loop playing, <see cref="AudioType.None"/> before the start.</summary>
    public AudioType Playing { get; private set; }

    /// <summary>The loop of a level (0-based).</summary>
    public static AudioType TrackOf(int level) => Tracks[((level % Tracks.Length) + Tracks.Length) % Tracks.Length];

    protected override void Start()
    {
        source ??= GameObject.AddComponent<AudioSource>();
        source.Volume = volume;
        source.IsMusic = true;

        // The raw level: the accessor also reports level entries to attribution.
        var type = TrackOf(PlayerPrefsManager.Store.GetInt(UserData.CURRENT_LEVEL, 0));
        if (AudioManager.Instance.PlayLoop(type, source))
        {
            Playing = type;
        }
    }
}
