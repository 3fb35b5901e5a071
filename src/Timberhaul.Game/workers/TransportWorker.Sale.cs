using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers;

// The sale at the sell shop: the trunks fly off the carts into the hopper in bursts, and the whole load is
// paid in one sum at the end.
public sealed partial class TransportWorker
{
    public float sellTime = 2f;
    public float woodFlyInterval = 0.5f;
    public int minFlyTrunkPerTime = 6;
    public int maxFlyTrunkShowNum = 10;

    /// <summary>Where trunks start flying when the carts show none (the front of the train).</summary>
    public Transform? flyTrunkStartPos;

    private float sellTimer;
    private float woodFlyTimer;
    private int flyTrunkPerTime = 6;
    private Vector3 receiveWoodPos;
    private float coinFactor = 1f;
    private BigFloat currWoodValue;

    /// <summary>Wood value of the load.</summary>
    public BigFloat CurrWoodValue => currWoodValue;

    /// <summary>Trunks removed per burst of the running sale.</summary>
    public int FlyTrunkPerTime => flyTrunkPerTime;

    /// <summary>Sales begun and pay-outs made; each is an event that logs its lines.</summary>
    public int SaleEventCount { get; private set; }

    /// <summary>At the sell point: the sale's bursts are sized to take the load off within <see cref="sellTime"/>.</summary>
    public void BeginSell()
    {
        SaleEventCount++;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "BeginSell {0} {1} {2}", NotEnoughWood, packedTrunkAmount, currWoodValue));
        if (NotEnoughWood)
        {
            Log.Debug("NotEnoughWood");
            return;
        }

        coinFactor = Level?.GetCurrCoinFactorAB() ?? 1f;
        woodFlyTimer = woodFlyInterval;
        int perBurst = (int)MathF.Round(packedTrunkAmount * woodFlyInterval / sellTime, MidpointRounding.ToEven);
        flyTrunkPerTime = Math.Max(minFlyTrunkPerTime, perBurst);
    }

    /// <summary>One step of the sale: every <see cref="woodFlyInterval"/> a burst of trunks leaves the carts, the last cart first.</summary>
    public void Selling(float dt)
    {
        if (NotEnoughWood)
        {
            return;
        }

        woodFlyTimer += dt;
        if (woodFlyTimer <= woodFlyInterval)
        {
            return;
        }

        woodFlyTimer = 0f;
        int n = Math.Min(packedTrunkAmount, flyTrunkPerTime);
        int shown = Math.Min(n, maxFlyTrunkShowNum);
        for (int k = 1; k <= shown; k++)
        {
            LaunchTrunk(k);
        }

        packedTrunkAmount -= n;
        if (packedTrunkAmount < cartCapacity * currCartId && currCartId > 0)
        {
            CurrentCart?.SetPileShown(false);
            currCartId--;
        }
    }

    /// <summary>Pays the load: coins += its wood value × the coin factor, in one sum. An empty load pays nothing.</summary>
    public void SellWood()
    {
        Log.Debug("SellWood");
        var cart = CurrentCart;
        if ((cart == null || cart.ShownCount == 0) && currWoodValue <= default(BigFloat))
        {
            return;
        }

        SaleEventCount++;
        packedTrunkAmount = 0;
        var coins = currWoodValue * new BigFloat(coinFactor, 0);
        PlayerPrefsManager.ChangeCoinValueBy(coins);
        WoodSoldLedger.For(Engine).Record(WorkerId, currWoodValue, coins);
        currWoodValue = default;
    }

    /// <summary>Pays the load and empties every cart.</summary>
    public void SellWoodAndClearCart()
    {
        SellWood();
        packedTrunkAmount = 0;
        for (int i = 0; i < transportCartList.Count; i++)
        {
            transportCartList[i].Loaded = 0;
        }

        ClearCarts();
    }

    // A trunk of the pile flies off into the hopper (a spare one from the pool when the pile shows none).
    private void LaunchTrunk(int k)
    {
        if (!PoolManager.TryGetInstance(out var pool))
        {
            return;
        }

        var cart = CurrentCart;
        var trunk = cart?.Pop();
        Vector3 from;
        if (trunk != null)
        {
            from = trunk.Transform.Position;
            trunk.Transform.SetParent(null, true);
        }
        else
        {
            var start = flyTrunkStartPos != null ? flyTrunkStartPos.Position : CurrTrunkPackTopPos;
            from = new Vector3(start.X, start.Y, start.Z + (0.2f * k));
            trunk = pool.DequeueOne(PrefabType.PackedTrunk, null);
        }

        if (trunk == null)
        {
            return;
        }

        var fly = trunk.GetComponent<WoodFlyController>();
        if (fly == null)
        {
            pool.RecycleOne(PrefabType.PackedTrunk, trunk);
            return;
        }

        fly.returnTo = null;
        fly.Init(-1, from, receiveWoodPos);
    }
}
