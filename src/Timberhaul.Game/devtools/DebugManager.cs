using Timberhaul.Game.Core;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// Developer switches read across the game, as plain tuning fields with their shipping defaults.
/// Stand-in: only the switches; the cheat operations and the hidden debug panel come later.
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

    /// <summary>The developer keys (N, H, L, B, Z, X, C, V) work; off in a normal start (the host's --dev sets it).</summary>
    public bool devKeys;

    /// <summary>Whether the developer keys work in the running game scene.</summary>
    public static bool DevKeysOn => TryGetInstance(out var debug) && debug.devKeys;
}
