using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// The load gauge: the packed trunks against the truck's capacity as three stacked fills (the last two
/// capped at 0.88 and 0.7, so the colours step as the load grows) and "{0} / {1}"; with the infinite
/// pack the numbers give way to the endless sign. It redraws whenever the load or the capacity changes.
/// </summary>
public sealed class WoodPackWidget : Component
{
    public const string BagFullClip = "bag_full";
    public const string BagIdleClip = "bag_idle";
    public const string BagInfiniteClip = "bag_infinite";
    public const string Separator = " / ";

    /// <summary>Caps of fill images 1 and 2.</summary>
    public static readonly float[] FillCaps = { 1f, 0.88f, 0.7f };

    public Text? woodText;

    /// <summary>Three fill images.</summary>
    public List<Image> fillImageList = new();

    public GameObject? infiniteIcon;

    private LevelManager? levelManager;
    private PlayerController? player;
    private ClipPlayer? clipPlayer;
    private NumberText? _text;
    private int _shownPacked = int.MinValue;
    private int _shownCapacity = int.MinValue;

    /// <summary>The infinite display is on.</summary>
    public bool IsInfinite { get; private set; }

    /// <summary>The clip played last (for the look and for tests).</summary>
    public string? LastClip { get; private set; }

    /// <summary>Share of the capacity filled, 0 … 1 (a full bar without capacity when anything is packed).</summary>
    public static float FillOf(int packed, int capacity)
    {
        if (capacity <= 0)
        {
            return packed > 0 ? 1f : 0f;
        }

        return Math.Clamp((float)packed / capacity, 0f, 1f);
    }

    /// <summary>Redraws from the truck's load and capacity.</summary>
    public void UpdateWidget()
    {
        var truck = Player;
        int packed = truck?.packedTrunkAmount ?? 0;
        int capacity = truck?.TruckCapacity ?? 0;
        _text ??= new NumberText(woodText);
        _shownPacked = packed;
        _shownCapacity = capacity;
        float x = FillOf(packed, capacity);
        for (int i = 0; i < fillImageList.Count; i++)
        {
            fillImageList[i].FillAmount = MathF.Min(x, i < FillCaps.Length ? FillCaps[i] : 1f);
        }

        _text.SetPair(packed, Separator, capacity);
    }

    /// <summary>Plays one of the gauge's clips when it has it.</summary>
    public void PlayAnim(string clip)
    {
        LastClip = clip;
        clipPlayer ??= GetComponent<ClipPlayer>();
        if (clipPlayer != null && clipPlayer.HasClip(clip))
        {
            clipPlayer.Play(clip);
        }
    }

    /// <summary>The endless display while the infinite pack runs; off again, the full or idle look follows the load.</summary>
    public void SetInfinitePackUI(bool isOn)
    {
        IsInfinite = isOn;
        woodText?.GameObject.SetActive(!isOn);
        infiniteIcon?.SetActive(isOn);
        if (isOn)
        {
            PlayAnim(BagInfiniteClip);
        }
        else
        {
            PlayAnim(Player?.IsPackFull == true ? BagFullClip : BagIdleClip);
        }
    }

    protected override void Awake()
    {
        clipPlayer = GetComponent<ClipPlayer>();
        IsInfinite = false;
        woodText?.GameObject.SetActive(true);
        infiniteIcon?.SetActive(false);
    }

    protected override void Start() => UpdateWidget();

    protected override void Update()
    {
        var truck = Player;
        if (truck != null && (truck.packedTrunkAmount != _shownPacked || truck.TruckCapacity != _shownCapacity))
        {
            UpdateWidget();
        }
    }

    private PlayerController? Player
    {
        get
        {
            if (player == null || !IsAlive(player))
            {
                if (levelManager == null || !IsAlive(levelManager))
                {
                    levelManager = LevelManager.TryGetInstance(out var level) ? level : null;
                }

                player = levelManager?.player;
            }

            return player;
        }
    }
}
