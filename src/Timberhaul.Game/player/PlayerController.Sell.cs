using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Player;

// The sale: trunks fly off the load in bursts and each burst turns wood into coins at the level's coin factor.
public sealed partial class PlayerController
{
    /// <summary>Seconds between sale bursts.</summary>
    public float woodFlyInterval = 0.5f;

    /// <summary>Target duration of a whole sale, seconds.</summary>
    public float sellTime = 5f;

    /// <summary>Least trunks per burst.</summary>
    public int minFlyTrunkPerTime = 6;

    /// <summary>Most flying trunk objects shown per burst.</summary>
    public int maxFlyTrunkShowNum = 10;

    /// <summary>Trunks per burst of the running sale.</summary>
    public int flyTrunkPerTime = 6;

    /// <summary>Seconds since the last burst.</summary>
    public float woodFlyTimer;

    /// <summary>A sale runs.</summary>
    public bool isSelling;

    /// <summary>Wood value sold per trunk in the running sale.</summary>
    public float valuePerTrunk;

    /// <summary>Trunks sold in the running sale.</summary>
    public int sellCount;

    /// <summary>Most trunks for the running sale; 0 or less means no limit.</summary>
    public int limitSellCount = -1;

    /// <summary>Coins per unit of wood value in the running sale.</summary>
    public float coinFactor = 1f;

    /// <summary>Where the sold trunks fly to.</summary>
    public Vector3 receiveWoodPos;

    /// <summary>Seconds between coin sounds during a sale.</summary>
    public float coinAudioInterval = 0.3f;

    /// <summary>The transport station the running sale unloads into; told when the sale ends.</summary>
    public Workers.TransportController? transport;

    private float _coinAudioTimer;

    /// <summary>
    /// Starts selling the load towards <paramref name="receivePos"/>, at most <paramref name="limitCount"/>
    /// trunks (0 or less: all). Ignored while a sale runs or with an empty load.
    /// </summary>
    public void BeginSell(Vector3 receivePos, int limitCount)
    {
        var wood = PlayerPrefsManager.WoodValue;
        Log.Debug(stackalloc char[128], $"BeginSell {packedTrunkAmount <= 0} {packedTrunkAmount} {wood}");
        if (isSelling)
        {
            return;
        }

        if (packedTrunkAmount <= 0)
        {
            Log.Debug("NotEnoughWood");
            return;
        }

        sellCount = 0;
        limitSellCount = limitCount;
        coinFactor = _levelManager?.GetCurrCoinFactorAB() ?? 1f;
        receiveWoodPos = receivePos;
        isSelling = true;
        woodFlyTimer = woodFlyInterval;

        // The load sells at its average value per trunk, at least 1 each.
        valuePerTrunk = Math.Max((int)(wood / new BigFloat(packedTrunkAmount, 0)), 1);

        int perBurst = (int)MathF.Round(woodFlyInterval * packedTrunkAmount / sellTime, MidpointRounding.ToEven);
        Log.Debug(stackalloc char[64], $"flyTrunkPerTime: {perBurst}");
        flyTrunkPerTime = Math.Max(minFlyTrunkPerTime, perBurst);

        LinkPlaySound(AudioType.SettleCoin);
        _coinAudioTimer = 0f;
    }

    /// <summary>One step of the running sale; the frame update calls it with the frame time.</summary>
    public void Selling(float deltaTime)
    {
        if (!isSelling)
        {
            return;
        }

        if (packedTrunkAmount <= 0 || (limitSellCount > 0 && sellCount >= limitSellCount))
        {
            EndSell();
            return;
        }

        _coinAudioTimer += deltaTime;
        if (_coinAudioTimer >= coinAudioInterval)
        {
            _coinAudioTimer = 0f;
            LinkPlaySound(AudioType.SettleCoin);
        }

        woodFlyTimer += deltaTime;
        if (woodFlyTimer <= woodFlyInterval)
        {
            return;
        }

        woodFlyTimer = 0f;
        SellBurst();
    }

    /// <summary>Ends the sale: what is left stays on the load, and the load shows at least one trunk while it carries any.</summary>
    public void EndSell()
    {
        isSelling = false;
        UpdateInteractSlilder(1f);
        packedTrunkAmount = Math.Max(0, packedTrunkAmount);
        LinkNotifyTransportEndSell();
        if (packedTrunkAmount == 0)
        {
            _woodSources.Clear();
            while (packedTrunkStack.Count > 0)
            {
                RecycleTrunk(packedTrunkStack.Pop());
            }

            OnTrunkPackChanged();
        }
        else if (packedTrunkStack.Count == 0)
        {
            AddPackedTrunk(1);
        }

        _levelManager?.CheckShowGuide(1);
    }

    private void SellBurst()
    {
        int n = Math.Min(packedTrunkAmount, flyTrunkPerTime);
        if (limitSellCount > 0)
        {
            n = Math.Min(n, limitSellCount - sellCount);
        }

        var top = CurrTrunkPackTopPos;
        int shown = Math.Min(n, maxFlyTrunkShowNum);
        for (int k = 1; k <= shown; k++)
        {
            LaunchTrunk(new Vector3(top.X, top.Y, top.Z + (0.2f * k)));
        }

        packedTrunkAmount -= n;
        if (packedTrunkAmount < packedTrunkStack.Count)
        {
            ConsumePackedTrunk(n);
        }

        sellCount += n;
        float woodSold = valuePerTrunk * n;
        var coins = new BigFloat(woodSold * coinFactor, 0);
        var load = PlayerPrefsManager.WoodValue;

        // Each trunk pays at least 1, so a load holding less wood than trunks (a stop between a sale and the
        // next save of the trunk count leaves one) would take more wood than is held: the stock ends at 0.
        var taken = new BigFloat(woodSold, 0);
        if (taken > load)
        {
            taken = load > default(BigFloat) ? load : default;
        }

        PlayerPrefsManager.ChangeWoodValueBy(-taken);
        PlayerPrefsManager.ChangeCoinValueBy(coins);
        _woodSources.RecordSale(WoodSoldLedger.For(Engine), new BigFloat(woodSold, 0), coins, load);
        LogCoins(PlayerPrefsManager.CoinValue);

        if (!IsPackFull)
        {
            DisableEffect(EffectType.FullPack);
            LinkNotifyPackNotFull();
        }
    }

    // "[PlayerController] Coins {value}", built in place: a burst's log line makes no string.
    private static void LogCoins(BigFloat coins) =>
        Log.Info(stackalloc char[96], $"[PlayerController] Coins {coins}");

    private void LaunchTrunk(Vector3 from)
    {
        if (packTrans == null)
        {
            return;
        }

        var trunk = TakeTrunk(packTrans);
        if (trunk == null)
        {
            return;
        }

        // It flies in the world, not along with the truck.
        trunk.Transform.SetParent(null, false);
        var fly = trunk.GetComponent<WoodFlyController>();
        if (fly == null)
        {
            RecycleTrunk(trunk);
            return;
        }

        fly.returnTo = this;
        fly.Init(-1, from, receiveWoodPos);
    }
}
