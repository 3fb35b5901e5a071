/*
 * Loads the buff table into a normal and an ad list, draws three-buff selections from them and
 * counts how often each buff is applied. Awake must fill both lists before Start runs, because
 * Start either restores the saved pools, counters and selection or builds fresh ones sized to
 * those lists, then replays the counted buffs into PlayerProp. After that, drawing, claiming and
 * applying change the shared lists and save them through SaveData. Selections and pools hold
 * positions within one list, while the counters follow BuffData.id, which runs across both lists.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.Tables;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Economy.Buffs;

/// <summary>
/// The level buffs: a saved selection of three per level (one normal, two offered for ads) and how often each
/// was applied, under "BUFF_DATA". Applying records the buff; no property changes with it. Only the start-up
/// path runs in the game; no panel offers the selection yet.
/// </summary>
public sealed class BuffManager : MonoSingleton<BuffManager>
{
    public List<BuffData> levelBuffList = new();
    public List<BuffData> levelBuffListAd = new();
    public Dictionary<BuffType, string> levelBuffIconPairs = new();
    /// <summary>
    /// Positions, not BuffData.id values: entry 0 points into levelBuffList, later entries into
    /// levelBuffListAd. Empty when no selection is pending.
    /// </summary>
    public List<int> currSelectBuffIds = new();
    /// <summary>
    /// Positions of normal buffs still available to draw; a draw removes its entry, and InitData
    /// refills the pool.
    /// </summary>
    public List<int> levelBuffIdList = new();
    public List<int> levelBuffIdListAd = new();
    /// <summary>
    /// Times applied, indexed by BuffData.id: normal buffs first, then ad buffs.
    /// </summary>
    public List<int> levelBuffCountList = new();
    public SavedBuffData? savedBuffData;

    /// <summary>
    /// Sizes pools and counters from the two buff lists, so those must already be filled. Memory
    /// only: the caller saves.
    /// </summary>
    public void InitData()
    {
        levelBuffIdList = Enumerable.Range(0, levelBuffList.Count).ToList();
        levelBuffIdListAd = Enumerable.Range(0, levelBuffListAd.Count).ToList();
        levelBuffCountList = Enumerable.Repeat(0, levelBuffList.Count + levelBuffListAd.Count).ToList();
        currSelectBuffIds = new List<int>();
    }

    /// <summary>Reads "BUFF_DATA" (range-checked); true when there was a record.</summary>
    public bool LoadData()
    {
        string text = PlayerPrefsManager.BuffData;
        savedBuffData = SavedBuffReader.Read(text, levelBuffList.Count, levelBuffListAd.Count);
        if (savedBuffData != null)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "[BuffManager] LoadData: {0}", text.Length));
        }

        Log.Debug("[BuffManager] Load Data: " + (savedBuffData != null ? "Successed" : "Failed"));
        return savedBuffData != null;
    }

    public void SaveData()
    {
        if (DebugManager.TryGetInstance(out var debug) && debug.notSaveGameData)
        {
            return;
        }

        string text = JsonRecords.ToJson(new SavedBuffData
        {
            levelBuffIdList = levelBuffIdList,
            levelBuffIdListAd = levelBuffIdListAd,
            levelBuffCountList = levelBuffCountList,
            currSelectBuffIds = currSelectBuffIds,
        });
        PlayerPrefsManager.BuffData = text;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[BuffManager] SaveData: {0}", text.Length));
    }

    public string? GetSprite(string name) => string.IsNullOrEmpty(name) ? null : name;

    /// <summary>Removes and returns a uniformly chosen element; 0 for a missing or empty list.</summary>
    public static int RandomWithoutRepeat(List<int>? list, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (list == null || list.Count == 0)
        {
            return 0;
        }

        int at = random.Next(0, list.Count);
        int value = list[at];
        // Shrinks the caller's own list, which is what keeps a later draw from returning the same
        // element.
        list.RemoveAt(at);
        return value;
    }

    /// <summary>Draws one normal and two ad buffs without repeat, makes them the selection and saves.</summary>
    public List<BuffData> GetRandomBuffs()
    {
        var random = GameServices.Random;
        currSelectBuffIds = new List<int>
        {
            RandomWithoutRepeat(levelBuffIdList, random),
            RandomWithoutRepeat(levelBuffIdListAd, random),
            RandomWithoutRepeat(levelBuffIdListAd, random),
        };
        SaveData();
        return GetSavedBuffs();
    }

    public List<BuffData> GetSavedBuffs()
    {
        var list = new List<BuffData>();
        for (int i = 0; i < currSelectBuffIds.Count; i++)
        {
            // Slot 0 is the normal buff, the rest are ad buffs: a selection of 2, 0, 3 yields
            // levelBuffList[2], levelBuffListAd[0] and levelBuffListAd[3]. A position outside its
            // list is skipped, so the result can be shorter than the selection.
            var source = i == 0 ? levelBuffList : levelBuffListAd;
            int id = currSelectBuffIds[i];
            if (id >= 0 && id < source.Count)
            {
                list.Add(source[id]);
            }
        }

        return list;
    }

    public void OnBuffPanelClaimed()
    {
        if (currSelectBuffIds.Count > 0)
        {
            currSelectBuffIds.Clear();
            SaveData();
        }
    }

    /// <summary>
    /// Adds count applications in one step without touching the counters or saving, so Start can
    /// replay stored counts. With addPercent 20 and count 3 it passes 0.6.
    /// </summary>
    public void AddLevelBuff(BuffData buff, int count)
    {
        ArgumentNullException.ThrowIfNull(buff);
        if (PlayerProp.TryGetInstance(out var prop))
        {
            prop.AddLevelBuff(buff.type, buff.addPercent * count / 100f);
        }
    }

    /// <summary>
    /// Adds one application to PlayerProp before the player re-applies its properties, so that the
    /// refresh sees the new buff. The counter goes up before the save, since Start rebuilds the
    /// buffs from the stored counts.
    /// </summary>
    public void ApplyLevelBuff(BuffData buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        if (PlayerProp.TryGetInstance(out var prop))
        {
            prop.AddLevelBuff(buff.type, buff.addPercent / 100f);
        }

        if (LevelManager.TryGetInstance(out var level))
        {
            level.player?.ApplyPlayerProp();
        }

        if (buff.id >= 0 && buff.id < levelBuffCountList.Count)
        {
            levelBuffCountList[buff.id]++;
        }

        SaveData();
    }

    protected override void Awake()
    {
        foreach (var row in DataTables.Load<BuffEntity>("BuffTable"))
        {
            var type = (BuffType)row.type;
            if (!Enum.IsDefined(type))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[BuffManager] BuffTable row {0}: {1} is no buff type", row.id, row.type));
                // The skipped row takes no position, so ids stay gapless over the accepted rows.
                continue;
            }

            var data = new BuffData { type = type, addPercent = row.addPercent, name = row.name, desc = row.desc, icon = GetSprite(row.iconName) };
            // The first row of a type decides its icon. A missing icon is stored as an empty
            // string, so later rows of that type neither replace it nor log again.
            if (!levelBuffIconPairs.ContainsKey(type))
            {
                if (data.icon == null)
                {
                    Log.Error("buff图标加载失败");
                }

                levelBuffIconPairs[type] = data.icon ?? string.Empty;
            }

            (row.isAdBuff != 0 ? levelBuffListAd : levelBuffList).Add(data);
        }

        if (levelBuffList.Count < 1)
        {
            Log.Error("levelBuffList.Count < 1");
        }

        if (levelBuffListAd.Count < 2)
        {
            Log.Error("buffDataListAd.Count < 2");
        }

        for (int i = 0; i < levelBuffList.Count; i++)
        {
            levelBuffList[i].id = i;
        }

        for (int i = 0; i < levelBuffListAd.Count; i++)
        {
            // Ad ids continue after the normal ones: with 3 normal buffs, the ad buff at position
            // 2 gets id 5, its index in levelBuffCountList.
            levelBuffListAd[i].id = levelBuffList.Count + i;
        }
    }

    protected override void Start()
    {
        bool newLevel = LevelManager.TryGetInstance(out var level) && level.isNewLevel;
        // A new level short-circuits the load, so the old record is never read and the fresh state
        // overwrites it.
        if (newLevel || !LoadData())
        {
            InitData();
            SaveData();
        }
        else
        {
            levelBuffIdList = savedBuffData!.levelBuffIdList;
            levelBuffIdListAd = savedBuffData.levelBuffIdListAd;
            levelBuffCountList = savedBuffData.levelBuffCountList;
            currSelectBuffIds = savedBuffData.currSelectBuffIds;
        }

        for (int i = 0; i < levelBuffCountList.Count; i++)
        {
            if (levelBuffCountList[i] > 0)
            {
                // Reverses the id numbering from Awake: with 3 normal buffs, counter 5 maps to
                // levelBuffListAd[2].
                var buff = i < levelBuffList.Count ? levelBuffList[i] : levelBuffListAd[i - levelBuffList.Count];
                AddLevelBuff(buff, levelBuffCountList[i]);
            }
        }

        // Runs after the replay so the player picks up the restored buffs together; without a
        // level or player it does nothing.
        level?.player?.ApplyPlayerProp();
        if (PlayerProp.TryGetInstance(out var prop))
        {
            prop.LogBuffFactors();
        }
    }
}
