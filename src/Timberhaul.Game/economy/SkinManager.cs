using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;

namespace Timberhaul.Game.Economy;

/// <summary>
/// Skins and cards. Stand-in: only which skin is equipped and its model number, which the truck body
/// and the transport look read. The authored skin lists, unlocking and the red-dot hints come with the
/// real manager; until then a card's model number is its place among the cards of its kind in the
/// level sheets (ascending id), which is the order the skin lists will have.
/// </summary>
public sealed class SkinManager : MonoSingleton<SkinManager>
{
    /// <summary>
    /// The model number of the equipped truck, driver or transport (card id 0 for any other kind);
    /// −1 when the equipped card is unknown.
    /// </summary>
    public int GetCurrSeqId(UpgradeType type)
    {
        int id = type switch
        {
            UpgradeType.Truck => PlayerPrefsManager.CurrentTruck,
            UpgradeType.Man => PlayerPrefsManager.CurrentMan,
            UpgradeType.Transport => PlayerPrefsManager.CurrentTransport,
            _ => 0,
        };

        var cards = UpgradeManager.Instance.GetSkinLevelDataDict(type);
        if (!cards.ContainsKey(id))
        {
            return -1;
        }

        int seqId = 0;
        foreach (int other in cards.Keys)
        {
            if (other < id)
            {
                seqId++;
            }
        }

        return seqId;
    }

    /// <summary>True when <paramref name="skinId"/> is the equipped card of its kind; workers are never equipped.</summary>
    public static bool IsEquipped(UpgradeType type, int skinId) => type switch
    {
        UpgradeType.Truck => skinId == PlayerPrefsManager.CurrentTruck,
        UpgradeType.Man => skinId == PlayerPrefsManager.CurrentMan,
        UpgradeType.Transport => skinId == PlayerPrefsManager.CurrentTransport,
        _ => false,
    };
}
