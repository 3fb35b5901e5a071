using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// A reward burst: a bundle that flies from its start to a middle point and swells (phase 1), breaks into
/// pieces that scatter around the middle (phase 2) and then shrink and fly into the counter (phase 3).
/// The amount is granted only when the pieces arrive: the saved value is changed then, with the panel
/// manager's flying icons held off so the counter moves at once. A burst destroyed before it arrives
/// grants nothing and says so through <see cref="Abandoned"/>, so whoever owes the reward still owes it.
/// A burst that arrived goes back to the panel manager with its pieces and is started again from there.
/// </summary>
public sealed class FlySplitItemWidget : Component
{
    public DropItemType type = DropItemType.Coin;

    public AnimationCurve moveAnimCurve1 = HudEase.EaseOut();
    public AnimationCurve moveAnimCurve2 = HudEase.EaseOut();
    public AnimationCurve moveAnimCurve3 = HudEase.EaseIn();
    public float animationTime1 = 2f;
    public float animationTime2 = 1f;
    public float animationTime3 = 2f;
    public Vector2 scaleAnimRange1 = new(1f, 3f);
    public Vector2 scaleAnimRange2 = new(3f, 1f);
    public AnimationCurve scaleAnimCurve = AnimationCurve.EaseInOut();
    public float splitRadius = 200f;
    public Vector2 middlePosOffset;
    public Vector2 endPosOffset;
    public Vector2Int splitNumRange = new(1, 30);

    /// <summary>The hidden piece inside the template (kept hidden).</summary>
    public GameObject? prefabItem;

    /// <summary>Builds one piece (the same look as <see cref="prefabItem"/>).</summary>
    public Prefab? piecePrefab;

    /// <summary>Asked just before the amount is granted; false grants nothing (the reward's level was left meanwhile).</summary>
    public Func<bool>? canCredit;

    private readonly List<RectTransform> splitItemList = new();
    private readonly List<RectTransform> _madePieces = new();
    private Prefab? _template;
    private readonly List<Vector2> middlePosList = new();
    private int animId = 1;
    private float timer;
    private bool isPlaying;
    private bool isInited;

    // Reduced motion: one piece flies straight to the counter, without swelling or scattering.
    private bool _calm;
    private Vector2 beginPos;
    private Vector2 middlePos;
    private Vector2 endPos;
    private float value = -1f;
    private UIManager? manager;
    private BigFloat bigValue;

    /// <summary>The amount was granted (just before the burst removes itself).</summary>
    public event Action<FlySplitItemWidget>? Credited;

    /// <summary>The burst ended without granting (destroyed early, or <see cref="canCredit"/> said no).</summary>
    public event Action<FlySplitItemWidget>? Abandoned;

    public bool IsPlaying => isPlaying;

    /// <summary>The phase running: 1 swell, 2 scatter, 3 into the counter.</summary>
    public int Phase => animId;

    public int PieceCount => splitItemList.Count;

    /// <summary>The amount as a float (gems, cash, wood).</summary>
    public float Value => value;

    /// <summary>The amount a coin burst grants.</summary>
    public BigFloat BigValue => bigValue;

    /// <summary>Seconds from start to arrival.</summary>
    public float TotalTime => animationTime1 + animationTime2 + animationTime3;

    /// <summary>Starts a burst carrying a big amount (coins).</summary>
    public void Init(FlyItemData data, BigFloat big)
    {
        Log.Debug(stackalloc char[96], $"FlySplitItem bigValue: {big}");
        bigValue = big;
        Init(data);
    }

    /// <summary>The template this burst was made from (the panel manager keeps finished bursts by it).</summary>
    public Prefab? Template
    {
        get => _template;
        set => _template = value;
    }

    /// <summary>Makes the most pieces a burst can have, hidden, so no start makes any in play.</summary>
    public void MakeAllPieces()
    {
        int most = Math.Max(splitNumRange.x, splitNumRange.y);
        splitItemList.Capacity = Math.Max(splitItemList.Capacity, most);
        middlePosList.Capacity = Math.Max(middlePosList.Capacity, most);
        for (int i = _madePieces.Count; i < most; i++)
        {
            if (MakePiece(i) is not { } piece)
            {
                break;
            }

            piece.GameObject.SetActive(false);
        }
    }

    /// <summary>Ready to start again: no listeners, no credit check, positions taken from the next start.</summary>
    public void Rewind()
    {
        Credited = null;
        Abandoned = null;
        canCredit = null;
        isInited = false;
        isPlaying = false;
        bigValue = default;
    }

    /// <summary>Starts a burst of <c>data.splitNum</c> pieces (clamped to <see cref="splitNumRange"/>) carrying <c>data.value</c>.</summary>
    public void Init(FlyItemData data)
    {
        value = data.value;
        if (!isInited)
        {
            isInited = true;
            beginPos = data.beginPos;
            endPos = data.endPos + endPosOffset;
            middlePos = data.middlePos + middlePosOffset;
            manager = UIManager.TryGetInstance(out var found) ? found : null;
        }

        _calm = Engine.RenderSettings.ReduceMotion;
        int count = _calm ? 1 : Math.Clamp(data.splitNum, splitNumRange.x, Math.Max(splitNumRange.x, splitNumRange.y));
        var random = manager?.CosmeticRandom ?? new SeededRandom(count);
        ClearPieces();
        for (int i = 0; i < count; i++)
        {
            var piece = MakePiece(i);
            if (piece == null)
            {
                break;
            }

            splitItemList.Add(piece);
            middlePosList.Add(_calm ? beginPos : middlePos + (InsideUnitCircle(random) * splitRadius));
        }

        prefabItem?.SetActive(false);
        timer = 0f;
        animId = 1;
        this.Rect().AnchoredPosition = beginPos;
        isPlaying = true;
        ApplyPhase(0f);
    }

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }

        timer += Engine.Clock.DeltaTime;
        while (isPlaying && timer >= PhaseTime(animId))
        {
            // A finished phase hands over to the next in the same frame, starting at 0.
            ApplyPhase(1f);
            if (animId == 3)
            {
                Finish();
                return;
            }

            animId++;
            timer = 0f;
        }

        float time = PhaseTime(animId);
        ApplyPhase(time > 0f ? timer / time : 1f);
    }

    protected override void OnDestroy()
    {
        if (isPlaying)
        {
            isPlaying = false;
            Abandoned?.Invoke(this);
        }
    }

    private static Vector2 InsideUnitCircle(IRandomSource random)
    {
        // Uniform over the disc: the square root spreads the radius evenly over the area.
        float angle = random.NextFloat() * MathF.Tau;
        float radius = MathF.Sqrt(random.NextFloat());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    private float PhaseTime(int phase) => phase switch
    {
        1 or 2 when _calm => 0f,
        1 => animationTime1,
        2 => animationTime2,
        _ => animationTime3,
    };

    private void ApplyPhase(float t)
    {
        var rect = this.Rect();
        switch (animId)
        {
            case 1:
            {
                rect.AnchoredPosition = Vector2.Lerp(beginPos, middlePos, HudEase.Clamped(moveAnimCurve1, t));
                float scale = _calm ? 1f : MathUtil.LerpUnclamped(scaleAnimRange1.X, scaleAnimRange1.Y, HudEase.Clamped(scaleAnimCurve, t));
                for (int i = 0; i < splitItemList.Count; i++)
                {
                    Place(splitItemList[i], rect.AnchoredPosition, rect.AnchoredPosition, scale);
                }

                break;
            }

            case 2:
            {
                float c = HudEase.Clamped(moveAnimCurve2, t);
                for (int i = 0; i < splitItemList.Count; i++)
                {
                    Place(splitItemList[i], rect.AnchoredPosition, Vector2.Lerp(middlePos, middlePosList[i], c), _calm ? 1f : scaleAnimRange1.Y);
                }

                break;
            }

            default:
            {
                float scale = _calm ? 1f : MathUtil.LerpUnclamped(scaleAnimRange2.X, scaleAnimRange2.Y, HudEase.Clamped(scaleAnimCurve, t));
                float c = HudEase.Clamped(moveAnimCurve3, t);
                for (int i = 0; i < splitItemList.Count; i++)
                {
                    Place(splitItemList[i], rect.AnchoredPosition, Vector2.Lerp(middlePosList[i], endPos, c), scale);
                }

                break;
            }
        }
    }

    // Pieces are children of the burst; their canvas position is the burst's plus their own offset.
    private static void Place(RectTransform piece, Vector2 burstPos, Vector2 canvasPos, float scale)
    {
        piece.AnchoredPosition = canvasPos - burstPos;
        piece.Scale = scale;
    }

    // The pieces made for earlier starts are shown again; only a larger burst makes new ones.
    private RectTransform? MakePiece(int index)
    {
        if (index < _madePieces.Count && IsAlive(_madePieces[index]))
        {
            _madePieces[index].GameObject.SetActive(true);
            return _madePieces[index];
        }

        if (piecePrefab == null)
        {
            return null;
        }

        var go = Engine.Instantiate(piecePrefab, Transform);
        go.Name = "Piece" + index.ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        var rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        if (index < _madePieces.Count)
        {
            _madePieces[index] = rect;
        }
        else
        {
            _madePieces.Add(rect);
        }

        return rect;
    }

    private void ClearPieces()
    {
        for (int i = 0; i < _madePieces.Count; i++)
        {
            if (IsAlive(_madePieces[i]))
            {
                _madePieces[i].GameObject.SetActive(false);
            }
        }

        splitItemList.Clear();
        middlePosList.Clear();
    }

    private void Finish()
    {
        isPlaying = false;
        if (canCredit == null || canCredit())
        {
            Credit();
            Credited?.Invoke(this);
        }
        else
        {
            Abandoned?.Invoke(this);
        }

        if (manager != null && IsAlive(manager) && _template != null)
        {
            manager.PutAwayFlySplit(this);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    private void Credit()
    {
        var hud = manager != null && IsAlive(manager) ? manager : null;
        bool flyWas = hud?.enableFlyItem ?? true;
        if (hud != null)
        {
            hud.enableFlyItem = false;
        }

        try
        {
            switch (type)
            {
                case DropItemType.Wood:
                    PlayerPrefsManager.ChangeWoodValueBy(new BigFloat(value, 0));
                    break;
                case DropItemType.Coin:
                    PlayerPrefsManager.ChangeCoinValueBy(bigValue);
                    break;
                case DropItemType.Gem:
                    PlayerPrefsManager.ChangeGemValueBy((int)value);
                    break;
                case DropItemType.MergeCoin:
                    PlayerPrefsManager.ChangeMergeCoinBy((int)value);
                    break;
            }
        }
        finally
        {
            // The counters move at once for this credit; whatever was set before comes back.
            if (hud != null)
            {
                hud.enableFlyItem = flyWas;
            }
        }
    }
}
