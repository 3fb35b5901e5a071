using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// The developer switches of <see cref="DebugManager"/> that a run can set by name ("oneChopMan=true"),
/// each with the rule its value follows. A setting that names no switch or whose value breaks the rule is
/// refused as a whole; nothing is half applied. Every applied switch is logged, so none is on silently.
/// </summary>
public static class DebugSwitches
{
    private static readonly SortedDictionary<string, Switch> Table = new(StringComparer.Ordinal)
    {
        ["skipLoadGame"] = Flag((d, v) => d.skipLoadGame = v),
        ["loadAllTrees"] = Flag((d, v) => d.loadAllTrees = v),
        ["notLoadTrees"] = Flag((d, v) => d.notLoadTrees = v),
        ["skipRewardAd"] = Flag((d, v) => d.skipRewardAd = v),
        ["notSaveGameData"] = Flag((d, v) => d.notSaveGameData = v),
        ["isDebug"] = Flag((d, v) => d.isDebug = v),
        ["startLevel"] = Whole(-1, 999, (d, v) => d.startLevel = v),
        ["customTimeScale"] = Flag((d, v) => d.customTimeScale = v),
        ["timeScale"] = Number(0f, 100f, (d, v) => d.timeScale = v),
        ["forceOldVersion"] = Flag((d, v) => d.forceOldVersion = v),
        ["oneChopMan"] = Flag((d, v) => d.oneChopMan = v),
        ["extraAttackDamage"] = Number(0.01f, 1000f, (d, v) => d.extraAttackDamage = v),
        ["extraMoveSpeed"] = Number(0.01f, 10f, (d, v) => d.extraMoveSpeed = v),
        ["extraPickupRange"] = Number(0.01f, 100f, (d, v) => d.extraPickupRange = v),
        ["unlockAllSkin"] = Flag((d, v) => d.unlockAllSkin = v),
        ["skipStartAnim"] = Flag((d, v) => d.skipStartAnim = v),
        ["skipUnlockAnim"] = Flag((d, v) => d.skipUnlockAnim = v),
        ["skipChestAnim"] = Flag((d, v) => d.skipChestAnim = v),
        ["addCoinValue"] = new("a big number such as 2500 or 1.5E+2", text => BigFloat.TryParse(text, out _) ? d => d.addCoinValue = text : null),
        ["addWoodValue"] = Whole(0, 1_000_000, (d, v) => d.addWoodValue = v),
        ["addGemValue"] = Whole(0, 1_000_000, (d, v) => d.addGemValue = v),
        ["addCashValue"] = Whole(0, 1_000_000, (d, v) => d.addCashValue = v),
        ["devKeys"] = Flag((d, v) => d.devKeys = v),
        ["workerCardLevel"] = Whole(-1, 9, (d, v) => d.workerCardLevel = v),
    };

    /// <summary>Every switch name with its rule, for the refusal message and --help.</summary>
    public static string KnownList => string.Join(", ", Table.Select(p => $"{p.Key} ({p.Value.Rule})"));

    /// <summary>Null when <paramref name="setting"/> is a known switch with a good value; otherwise the refusal.</summary>
    public static string? Problem(string setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        int at = setting.IndexOf('=', StringComparison.Ordinal);
        if (at <= 0)
        {
            return $"--debug must be KEY=VALUE; '{Shown(setting)}' is not. Known switches: {KnownList}.";
        }

        string name = setting[..at].Trim();
        if (!Table.TryGetValue(name, out var entry))
        {
            return $"--debug has no switch '{Shown(name)}'. Known switches: {KnownList}.";
        }

        return entry.Parse(setting[(at + 1)..].Trim()) == null
            ? $"--debug {name} must be {entry.Rule}; '{Shown(setting[(at + 1)..])}' is not. Known switches: {KnownList}."
            : null;
    }

    /// <summary>Sets each switch of <paramref name="settings"/> (already checked by <see cref="Problem"/>) on <paramref name="debug"/>.</summary>
    public static void Apply(DebugManager debug, IEnumerable<string> settings)
    {
        ArgumentNullException.ThrowIfNull(debug);
        ArgumentNullException.ThrowIfNull(settings);
        foreach (string setting in settings)
        {
            if (Problem(setting) is string problem)
            {
                Log.Error("[DebugManager] " + problem);
                continue;
            }

            int at = setting.IndexOf('=', StringComparison.Ordinal);
            string name = setting[..at].Trim();
            Table[name].Parse(setting[(at + 1)..].Trim())!(debug);
            Log.Warning($"[DebugManager] Developer switch {name} = {setting[(at + 1)..].Trim()}");
        }

        WarnIgnored(debug);
    }

    // A switch that only works beside another one says so, rather than doing nothing in silence.
    private static void WarnIgnored(DebugManager debug)
    {
        if (debug.startLevel >= 0 && !debug.isDebug)
        {
            Log.Warning($"[DebugManager] Developer switch startLevel = {debug.startLevel} is ignored: it needs isDebug=true (add --debug isDebug=true)");
        }

        if (debug.timeScale != 1f && !debug.customTimeScale)
        {
            Log.Warning($"[DebugManager] Developer switch timeScale = {debug.timeScale.ToString(CultureInfo.InvariantCulture)} is ignored: it needs customTimeScale=true (add --debug customTimeScale=true)");
        }
    }

    private static Switch Flag(Action<DebugManager, bool> set) => new("true or false", text => text.ToLowerInvariant() switch
    {
        "true" or "1" => d => set(d, true),
        "false" or "0" => d => set(d, false),
        _ => null,
    });

    private static Switch Whole(int min, int max, Action<DebugManager, int> set) => new(
        string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"),
        text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? d => set(d, v) : null);

    private static Switch Number(float min, float max, Action<DebugManager, float> set) => new(
        string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"),
        text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= min && v <= max ? d => set(d, v) : null);

    // Long or unprintable texts are not echoed back to the terminal.
    private static string Shown(string text) => text.Length <= 40 && text.All(c => c is >= ' ' and <= '~') ? text : "…";

    /// <summary>A switch: the rule its value follows, and the value's parser that yields the setter (null: refused).</summary>
    private sealed record Switch(string Rule, Func<string, Action<DebugManager>?> Parse);
}
