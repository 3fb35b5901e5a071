using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// Developer switches read across the game, as plain tuning fields with their shipping defaults, and the
/// cheats of the developer panel. A run sets switches by name through <see cref="DebugSwitches"/>.
/// </summary>
public sealed class DebugManager : MonoSingleton<DebugManager>
{
    /// <summary>Start without loading the saved game.</summary>
    public bool skipLoadGame;

    /// <summary>Spawn the whole tree field at once.</summary>
    public bool loadAllTrees;

    /// <summary>Spawn no trees.</summary>
    public bool notLoadTrees;

    /// <summary>Grant rewards without an ad.</summary>
    public bool skipRewardAd;

    /// <summary>Save no record.</summary>
    public bool notSaveGameData;

    /// <summary>Debug start at <see cref="startLevel"/>.</summary>
    public bool isDebug;

    /// <summary>The level of a debug start.</summary>
    public int startLevel = -1;

    public bool customTimeScale;

    public float timeScale = 1f;

    /// <summary>Treat every start as an update.</summary>
    public bool forceOldVersion;

    public bool enableLogGA;

    /// <summary>Any hit fells a tree.</summary>
    public bool oneChopMan;

    public float extraAttackDamage = 1f;

    public float extraMoveSpeed = 1f;

    public float extraPickupRange = 1f;

    public bool unlockAllSkin;

    public bool skipStartAnim;

    public bool skipUnlockAnim;

    public bool skipChestAnim;

    /// <summary>Fixed coin amount of the add-coins cheat, a big-number text.</summary>
    public string addCoinValue = string.Empty;

    public int addWoodValue = 100;

    public int addGemValue = 10;

    public int addCashValue = 10;

    public float debugTimer;

    public string debugText = string.Empty;

    /// <summary>Every worker card is owned at this level from the game start (−1: off): all four workers at a chosen strength, for benchmarks and looks.</summary>
    public int workerCardLevel = -1;

    /// <summary>The developer keys (N, H, L, B, Z, X, C, V) work; off in a normal start (the host's --dev sets it).</summary>
    public bool devKeys;

    /// <summary>The growing amount of the add-coins cheat while <see cref="addCoinValue"/> is empty.</summary>
    public BigFloat addCoinStep = new(1f, 1);

    /// <summary>The developer panel the cheats close (found by name when not set).</summary>
    public Timberhaul.Runtime.Objects.GameObject? debugPanel;

    /// <summary>Adds <see cref="addCoinValue"/> coins, or the growing step (1000, 10000, …) when it is empty.</summary>
    public void DebugAddCoin()
    {
        if (addCoinValue.Length > 0 && BigFloat.TryParse(addCoinValue, out var fixedAmount))
        {
            PlayerPrefsManager.ChangeCoinValueBy(fixedAmount);
            return;
        }

        PlayerPrefsManager.ChangeCoinValueBy(addCoinStep);
        addCoinStep *= new BigFloat(10f, 0);
    }

    /// <summary>Loads <see cref="addWoodValue"/> trunks onto the truck (shown up to its capacity) and adds that much wood.</summary>
    public void DebugAddWood()
    {
        if (LevelManager.TryGetInstance(out var level) && level.player != null)
        {
            level.player.AddPackedTrunk(addWoodValue);
            level.player.packedTrunkAmount += addWoodValue;
            level.player.OnTrunkPackChanged();
        }

        PlayerPrefsManager.ChangeWoodValueBy(new BigFloat(addWoodValue, 0));
    }

    /// <summary>Adds <see cref="addGemValue"/> gems; the amount grows tenfold while it is at most 99999.</summary>
    public void DebugAddGem()
    {
        PlayerPrefsManager.ChangeGemValueBy(addGemValue);
        addGemValue = Grown(addGemValue);
    }

    /// <summary>Adds <see cref="addCashValue"/> cash; the amount grows tenfold while it is at most 99999.</summary>
    public void DebugAddMerge()
    {
        PlayerPrefsManager.ChangeMergeCoinBy(addCashValue);
        addCashValue = Grown(addCashValue);
    }

    /// <summary>Unlocks the next island and goes there; on the last island it stays and says so.</summary>
    public void PassLevel()
    {
        if (!LevelManager.TryGetInstance(out var level))
        {
            return;
        }

        int next = PlayerPrefsManager.CurrentLevel + 1;
        if (next >= level.mapPrefabList.Count)
        {
            Log.Warning("[DebugManager] PassLevel: this is the last island");
            return;
        }

        PlayerPrefsManager.MaxUnlockedLevel = Math.Max(PlayerPrefsManager.MaxUnlockedLevel, next);
        level.LoadNextLevel();
    }

    protected override void Start()
    {
        debugPanel ??= Engine.Find("DebugPanel");
        if (customTimeScale)
        {
            Engine.Clock.TimeScale = timeScale;
        }
    }

    private static int Grown(int amount) => amount <= 99999 ? amount * 10 : amount;

    /// <summary>Whether the developer keys work in the running game scene.</summary>
    public static bool DevKeysOn => TryGetInstance(out var debug) && debug.devKeys;
}
