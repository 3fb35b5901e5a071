using Timberhaul.Runtime.Audio;

namespace Timberhaul.Game.Core.Audio;

/// <summary>
/// The game's sound catalogue: every clip is synthesised at start (nothing is loaded from disk) and
/// grouped into the <see cref="AudioData"/> entries of the <see cref="AudioManager"/>. Hits and pickups
/// get several variations so a run of them does not repeat one sample. The clips of the latest seed are
/// kept (they never change), so a reloaded game scene does not make them again.
/// </summary>
public static class GameSounds
{
    public const int SawHitVariations = 4;
    public const int PickupVariations = 4;
    public const int CoinVariations = 2;

    private static readonly object CacheLock = new();
    private static (int Seed, List<AudioData> World, List<AudioData> Interface)? s_cache;

    /// <summary>Synthesises the seed's clips on a worker thread (a window start does it while the loading screen shows, as it takes tens of milliseconds); a later <see cref="Configure"/> waits for it.</summary>
    public static Task Prepare(int seed) => Task.Run(() =>
    {
        lock (CacheLock)
        {
            Cached(seed);
        }
    });

    /// <summary>Fills the manager's world and interface lists with fresh entries of the seed's clips; call before the manager wakes.</summary>
    public static void Configure(AudioManager manager, int seed)
    {
        ArgumentNullException.ThrowIfNull(manager);
        List<AudioData> world;
        List<AudioData> ui;
        lock (CacheLock)
        {
            var cached = Cached(seed);
            world = cached.World;
            ui = cached.Interface;
        }

        // Entries carry per-scene state (an own source, the delay wait), so each manager gets its own.
        manager.audioDataList = world.ConvertAll(Copy);
        manager.audioDataListUI = ui.ConvertAll(Copy);
    }

    // Under the cache lock.
    private static (int Seed, List<AudioData> World, List<AudioData> Interface) Cached(int seed)
    {
        if (s_cache is not { } cached || cached.Seed != seed)
        {
            cached = (seed, WorldSounds(seed), InterfaceSounds(seed));
            s_cache = cached;
        }

        return cached;
    }

    /// <summary>Machine loops, world effects and the music loops, played on the world source.</summary>
    public static List<AudioData> WorldSounds(int seed) =>
    [
        Entry(AudioType.MachineIdle, Clip("machine_idle", SoundSynth.MachineIdle())),
        Entry(AudioType.MachineMove, Clip("machine_move", SoundSynth.MachineMove())),
        Entry(AudioType.ItemDrop, Clip("item_drop", SoundSynth.ItemPop(seed))),
        Entry(AudioType.WoodPickup, Variations("wood_pickup", PickupVariations, seed + 100, SoundSynth.Pickup)),
        Entry(AudioType.Bomb, Clip("bomb", SoundSynth.Bomb(seed + 200))),
        Entry(AudioType.SawHit, Variations("saw_hit", SawHitVariations, seed + 300, SoundSynth.Chop)),
        Entry(AudioType.BGM_1, Clip("bgm_1", MusicSynth.Render(MusicTracks.Island, seed + 400))),
        Entry(AudioType.BGM_2, Clip("bgm_2", MusicSynth.Render(MusicTracks.Harbour, seed + 401))),
        Entry(AudioType.BGM_3, Clip("bgm_3", MusicSynth.Render(MusicTracks.Meadow, seed + 402))),
    ];

    /// <summary>Button clicks and the coin counter, played on the interface source.</summary>
    public static List<AudioData> InterfaceSounds(int seed) =>
    [
        Entry(AudioType.ClickBtn, Clip("click", SoundSynth.Click())),
        Entry(AudioType.ClickNoBtn, Clip("click_no", SoundSynth.CancelClick())),
        Entry(AudioType.SettleCoin, Variations("settle_coin", CoinVariations, seed + 500, SoundSynth.CoinSettle)),
    ];

    private static AudioData Copy(AudioData data) => new() { type = data.type, delay = data.delay, clipList = [.. data.clipList] };

    private static AudioData Entry(AudioType type, params AudioClip[] clips) => new() { type = type, clipList = [.. clips] };

    private static AudioClip Clip(string name, float[] samples) => new(name, SoundSynth.SampleRate, samples);

    private static AudioClip[] Variations(string name, int count, int seed, Func<int, float[]> recipe)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            clips[i] = Clip(name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), recipe(seed + i));
        }

        return clips;
    }
}
