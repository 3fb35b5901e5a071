namespace Timberhaul.Game.Core.Audio;

/// <summary>The three background loops: four bars each, in different keys, tempos and timbres.</summary>
public static class MusicTracks
{
    private const int R = MusicTrack.Rest;
    private const int H = MusicTrack.Hold;

    /// <summary>C major, a mallet lead over I–vi–IV–V with a full beat.</summary>
    public static MusicTrack Island { get; } = new(
        Bpm: 112f,
        RootMidi: 72,
        Lead: Waveform.Bell,
        Melody:
        [
            2, 3, 4, H, 3, 2, 0, H,
            4, H, 5, 4, 3, H, 2, R,
            0, 2, 3, 4, 5, H, 4, 3,
            1, H, 3, 2, 1, H, R, R,
        ],
        BarRoots: [0, -3, 5, 7],
        BassRiff: [0, R, 7, R, 12, 7, 0, R],
        KickSteps: 0b0001_0001,
        ClapSteps: 0b0100_0100,
        HatSteps: 0b1010_1010);

    /// <summary>G major, a brisk chip-tune lead over I–V–vi–IV with kicks on every beat.</summary>
    public static MusicTrack Harbour { get; } = new(
        Bpm: 126f,
        RootMidi: 67,
        Lead: Waveform.SoftSquare,
        Melody:
        [
            5, R, 4, 5, 3, R, 2, 3,
            1, 3, 6, H, 5, 4, 3, R,
            4, 5, 7, H, 6, 5, 4, H,
            3, 2, 0, 2, 3, H, R, R,
        ],
        BarRoots: [0, 7, -3, 5],
        BassRiff: [0, R, 12, R, 0, R, 12, 7],
        KickSteps: 0b0101_0101,
        ClapSteps: 0b0100_0100,
        HatSteps: 0b1010_1010);

    /// <summary>F major, a gentle soft lead over I–iii–IV–V with a light beat.</summary>
    public static MusicTrack Meadow { get; } = new(
        Bpm: 96f,
        RootMidi: 65,
        Lead: Waveform.Triangle,
        Melody:
        [
            0, 1, 2, H, 3, H, 2, 1,
            2, H, H, R, 4, 3, 2, H,
            3, 4, 5, H, 4, 3, 2, 3,
            1, H, 4, H, 3, H, R, R,
        ],
        BarRoots: [0, 4, 5, 7],
        BassRiff: [0, R, 7, R, 12, R, 7, R],
        KickSteps: 0b0000_0001,
        ClapSteps: 0b0001_0000,
        HatSteps: 0b1010_1010);
}
