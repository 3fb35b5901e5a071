using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// The saw machine in front of the truck. Each machine stage has its own model (one subclass each); the four
/// machine upgrade levels of the stage grow it. The base class also shows the attack-range booster as copies
/// of the machine side by side and tints the saws during the attack-damage booster.
/// </summary>
public class SawMachine : Component
{
    /// <summary>The saws at level 0.</summary>
    public SawLevelData initSawLevelData = new();

    /// <summary>What each level adds.</summary>
    public SawLevelData deltaSawLevelData = new();

    /// <summary>Spacing of the attack-range copies.</summary>
    public float sawBaseBuffWidth = 1.25f;

    /// <summary>Normal saw colour; the player sets it from the stage's data.</summary>
    public Color sawColor = Color.White;

    /// <summary>Saw colour during the attack-damage booster.</summary>
    public Color damageSawColor = new(255, 0, 0);

    /// <summary>Axis of the saw group's spin.</summary>
    public Vector3 baseRotateAxis = Vector3.UnitY;

    /// <summary>Effect shown during the attack-damage booster.</summary>
    public GameObject? damageBuffVFX;

    /// <summary>Take the four levels from <see cref="test1"/> … <see cref="test4"/> instead of the saved ones.</summary>
    public bool isDebug;

    /// <summary>Parent of the attack-range copies (given by the player).</summary>
    public Transform? sawBaseBuffGroup;

    /// <summary>This machine's saws.</summary>
    public List<SawPart> sawPartList = new();

    private readonly List<SawPart> _spareParts = new();

    // The disks, bars and holders the saws sit on, by the template they came from (none: a bare holder); a
    // purchase rebuilds the machine with the same ones, as it does with the saws.
    private readonly List<(GameObject Disk, Prefab? MadeFrom)> _disks = new();
    private readonly List<(GameObject Disk, Prefab? MadeFrom)> _spareDisks = new();

    /// <summary>The attack-range copies.</summary>
    public List<SawMachine> sawMachineBuffList = new();

    /// <summary>The copies' saw groups.</summary>
    public List<GameObject> sawGroupBuffList = new();

    /// <summary>The copies' saws.</summary>
    public List<SawPart> sawPartBuffList = new();

    /// <summary>Current spin of the saw group in degrees per second, or the belt speed.</summary>
    public float currBaseRotSpeed = 60f;

    /// <summary>Preview levels for machine upgrades 1 to 4 (with <see cref="isDebug"/>).</summary>
    public int test1;

    public int test2;

    public int test3;

    public int test4;

    /// <summary>The template this machine was built from; copies are built from it too.</summary>
    public Prefab? sourcePrefab;

    /// <summary>
    /// Saws and disks a rebuild no longer needs stay (hidden) for later rebuilds instead of going; the truck's
    /// machine keeps them after <see cref="ReserveStageTop"/>, so the purchases of a stage build nothing.
    /// </summary>
    public bool keepSpares;

    // Copies put away by ClearSawBuff, shown again by the next attack-range booster.
    private readonly List<SawMachine> _spareCopies = new();
    private readonly List<GameObject> _copyGroups = new();
    private SawGrowth? _growthOverride;

    /// <summary>Rebuilds the saws from the four machine levels.</summary>
    public virtual void UpdateSawLevel() => Log.Debug("UpdateSawLevel Base");

    /// <summary>Shows <paramref name="baseNum"/> copies of the machine side by side in its place.</summary>
    public virtual void AddSawBuff(int baseNum) => Log.Debug("AddSawBuff Base");

    /// <summary>
    /// Puts every copy away (hidden, for the next attack-range booster). The machine itself stays hidden until the
    /// player shows it again.
    /// </summary>
    public void ClearSawBuff()
    {
        sawGroupBuffList.Clear();
        sawPartBuffList.Clear();
        for (int i = 0; i < sawMachineBuffList.Count; i++)
        {
            var copy = sawMachineBuffList[i];
            if (IsAlive(copy))
            {
                // At once, so copies shown again in the same frame stand alone.
                copy.GameObject.SetActive(false);
                _spareCopies.Add(copy);
            }
        }

        sawMachineBuffList.Clear();
    }

    /// <summary>Colours every saw, the copies' too: the damage colour while active, else the normal one.</summary>
    public void SetSawBuffColor(bool active)
    {
        var color = active ? damageSawColor : sawColor;
        for (int i = 0; i < sawPartList.Count; i++)
        {
            sawPartList[i].SetSawMatProp(color);
        }

        for (int i = 0; i < sawPartBuffList.Count; i++)
        {
            sawPartBuffList[i].SetSawMatProp(color);
        }
    }

    /// <summary>Shows or hides the damage booster effect on the machine and on every copy.</summary>
    public void SetDamageBuff(bool active)
    {
        damageBuffVFX?.SetActive(active);
        for (int i = 0; i < sawMachineBuffList.Count; i++)
        {
            sawMachineBuffList[i].damageBuffVFX?.SetActive(active);
        }
    }

    /// <summary>
    /// The growth at the four levels reached inside the current machine stage (negative ones count as 0), or at
    /// the preview levels when <see cref="isDebug"/> is set.
    /// </summary>
    public SawGrowth CurrentGrowth()
    {
        if (_growthOverride is { } reserved)
        {
            return reserved;
        }

        if (isDebug)
        {
            return SawGrowth.From(initSawLevelData, deltaSawLevelData, test1, test2, test3, test4);
        }

        return SawGrowth.From(
            initSawLevelData,
            deltaSawLevelData,
            Math.Max(0, PlayerPrefsManager.GetMachineLevel(1)),
            Math.Max(0, PlayerPrefsManager.GetMachineLevel(2)),
            Math.Max(0, PlayerPrefsManager.GetMachineLevel(3)),
            Math.Max(0, PlayerPrefsManager.GetMachineLevel(4)));
    }

    /// <summary>
    /// Builds the machine once at the top of each of the four levels of its stage and then at its current levels,
    /// keeping what the current build does not use, so every purchase of the stage finds its saws and disks made.
    /// </summary>
    public void ReserveStageTop(int topLevel)
    {
        keepSpares = true;
        _growthOverride = SawGrowth.From(initSawLevelData, deltaSawLevelData, topLevel, topLevel, topLevel, topLevel);
        try
        {
            UpdateSawLevel();
        }
        finally
        {
            _growthOverride = null;
        }

        UpdateSawLevel();
    }

    /// <summary>
    /// Sizes, colours and spins every saw of <see cref="sawPartList"/>; saws and disks put away and not used again
    /// go, unless the machine <see cref="keepSpares"/>.
    /// </summary>
    protected void InitSaws(SawGrowth growth)
    {
        for (int i = 0; i < sawPartList.Count; i++)
        {
            sawPartList[i].Init(growth.Scale, sawColor, growth.Spin);
        }

        if (keepSpares)
        {
            return;
        }

        for (int i = 0; i < _spareParts.Count; i++)
        {
            if (IsAlive(_spareParts[i]))
            {
                Engine.DestroyImmediate(_spareParts[i].GameObject);
            }
        }

        _spareParts.Clear();
        for (int i = 0; i < _spareDisks.Count; i++)
        {
            if (GameObject.IsAlive(_spareDisks[i].Disk))
            {
                Engine.DestroyImmediate(_spareDisks[i].Disk);
            }
        }

        _spareDisks.Clear();
    }

    /// <summary>Makes a saw from a template under a parent and records it in <see cref="sawPartList"/>.</summary>
    protected SawPart? SpawnSaw(Prefab? prefab, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        if (prefab == null)
        {
            return null;
        }

        // A saw of the last build made from the same template takes the place: a purchase rebuilds the machine.
        for (int i = _spareParts.Count - 1; i >= 0; i--)
        {
            var spare = _spareParts[i];
            if (ReferenceEquals(spare.madeFrom, prefab))
            {
                _spareParts.RemoveAt(i);
                spare.Transform.SetParent(parent, false);
                spare.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
                spare.GameObject.SetActive(true);
                sawPartList.Add(spare);
                return spare;
            }
        }

        var go = Engine.Instantiate(prefab, parent);
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        var saw = go.GetComponent<SawPart>();
        if (saw != null)
        {
            saw.madeFrom = prefab;
            sawPartList.Add(saw);
        }

        return saw;
    }

    /// <summary>
    /// A disk (or bar, or bare holder when <paramref name="prefab"/> is none) under <paramref name="parent"/> at a
    /// local position: one put away by <see cref="PutAwayDisksNow"/> from the same template when there is one.
    /// </summary>
    protected GameObject TakeDisk(Prefab? prefab, Transform parent, Vector3 localPosition, string holderName)
    {
        GameObject? disk = null;
        for (int i = _spareDisks.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_spareDisks[i].MadeFrom, prefab) && GameObject.IsAlive(_spareDisks[i].Disk))
            {
                disk = _spareDisks[i].Disk;
                _spareDisks.RemoveAt(i);
                disk.Transform.SetParent(parent, false);
                disk.SetActive(true);
                break;
            }
        }

        if (disk == null)
        {
            if (prefab != null)
            {
                disk = Engine.Instantiate(prefab, parent);
            }
            else
            {
                disk = new GameObject(holderName);
                disk.Transform.SetParent(parent, false);
            }
        }

        disk.Transform.LocalPosition = localPosition;
        _disks.Add((disk, prefab));
        return disk;
    }

    /// <summary>Hides every disk of the last build at once and keeps it for <see cref="TakeDisk"/>.</summary>
    protected void PutAwayDisksNow()
    {
        for (int i = 0; i < _disks.Count; i++)
        {
            if (GameObject.IsAlive(_disks[i].Disk))
            {
                _disks[i].Disk.SetActive(false);
                _spareDisks.Add(_disks[i]);
            }
        }

        _disks.Clear();
    }

    /// <summary>
    /// Removes at once what lies under <paramref name="parent"/> besides the put-away saws and disks (a template's
    /// own placeholders), so a rebuild in the same frame sees only its own pieces.
    /// </summary>
    protected void RemoveOthersNow(Transform? parent)
    {
        if (parent == null)
        {
            return;
        }

        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            if (!IsKeptPiece(child))
            {
                Engine.DestroyImmediate(child);
            }
        }
    }

    /// <summary>The common attack-range copies: a centred row of fresh copies, then this machine hides.</summary>
    protected void AddSawBuffCopies(int baseNum)
    {
        if (sawBaseBuffGroup == null || sourcePrefab == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[SawMachine] AddSawBuff {0}: no copy group or template on '{1}'", baseNum, Name));
            return;
        }

        sawBaseBuffGroup.Position = Transform.Position;
        var groups = _copyGroups;
        for (int i = 0; i < baseNum; i++)
        {
            var copy = TakeSpareCopy();
            if (copy == null)
            {
                var made = Engine.Instantiate(sourcePrefab, sawBaseBuffGroup);
                copy = made.GetComponent<SawMachine>();
                if (copy == null)
                {
                    Log.Error("[SawMachine] AddSawBuff: the template '" + sourcePrefab.Name + "' has no SawMachine");
                    Engine.DestroyImmediate(made);
                    continue;
                }
            }

            var go = copy.GameObject;
            go.SetActive(true);
            go.Transform.SetLocalPositionAndRotation(new Vector3(SawSpacing.Copy(i, baseNum, sawBaseBuffWidth), 0f, 0f), Transform.LocalRotation);
            go.Transform.LocalScale = Transform.LocalScale;
            CopySettingsTo(copy);
            copy.UpdateSawLevel();

            groups.Clear();
            copy.CollectSawGroups(groups);
            sawGroupBuffList.AddRange(groups);
            copy.CollectSaws(groups, sawPartBuffList);
            sawMachineBuffList.Add(copy);
        }

        GameObject.SetActive(false);
    }

    /// <summary>Adds this machine's saw groups (the objects that carry its saws) to <paramref name="groups"/>.</summary>
    protected virtual void CollectSawGroups(List<GameObject> groups)
    {
    }

    /// <summary>Adds the saws found under this machine's saw groups to <paramref name="saws"/>.</summary>
    protected virtual void CollectSaws(List<GameObject> groups, List<SawPart> saws)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].GetComponentsInChildren(saws, includeInactive: true);
        }
    }

    private bool IsKeptPiece(GameObject child)
    {
        for (int i = 0; i < _spareDisks.Count; i++)
        {
            if (ReferenceEquals(_spareDisks[i].Disk, child))
            {
                return true;
            }
        }

        var saw = child.GetComponent<SawPart>();
        return saw != null && _spareParts.Contains(saw);
    }

    /// <summary>
    /// Takes every saw of <see cref="sawPartList"/> off the machine at once (hidden, so a rebuild in the same
    /// frame sees only its own saws) and empties the list; <see cref="SpawnSaw"/> uses them again and
    /// <see cref="InitSaws"/> destroys those left over.
    /// </summary>
    protected void PutAwaySawPartsNow()
    {
        for (int i = 0; i < sawPartList.Count; i++)
        {
            var part = sawPartList[i];
            if (!IsAlive(part))
            {
                continue;
            }

            if (part.madeFrom == null)
            {
                Engine.DestroyImmediate(part.GameObject);
                continue;
            }

            part.GameObject.SetActive(false);
            _spareParts.Add(part);
        }

        sawPartList.Clear();
    }

    protected override void OnDestroy()
    {
        // Copies live under the player's copy group, not under this machine; without this they would
        // outlive a stage change and stay on screen.
        ClearSawBuff();
        for (int i = 0; i < _spareCopies.Count; i++)
        {
            if (IsAlive(_spareCopies[i]))
            {
                Engine.DestroyImmediate(_spareCopies[i].GameObject);
            }
        }

        _spareCopies.Clear();
    }

    private SawMachine? TakeSpareCopy()
    {
        while (_spareCopies.Count > 0)
        {
            var copy = _spareCopies[^1];
            _spareCopies.RemoveAt(_spareCopies.Count - 1);
            if (IsAlive(copy))
            {
                return copy;
            }
        }

        return null;
    }

    private void CopySettingsTo(SawMachine copy)
    {
        copy.initSawLevelData = initSawLevelData;
        copy.deltaSawLevelData = deltaSawLevelData;
        copy.sawBaseBuffWidth = sawBaseBuffWidth;
        copy.sawColor = sawColor;
        copy.damageSawColor = damageSawColor;
        copy.baseRotateAxis = baseRotateAxis;
        copy.isDebug = isDebug;
        copy.test1 = test1;
        copy.test2 = test2;
        copy.test3 = test3;
        copy.test4 = test4;
        copy.sourcePrefab = sourcePrefab;
        if (damageBuffVFX != null && copy.damageBuffVFX != null)
        {
            copy.damageBuffVFX.SetActive(damageBuffVFX.ActiveSelf);
        }
    }
}
