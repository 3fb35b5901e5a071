namespace Timberhaul.Game.Economy.Factory;

/// <summary>What the factory made while the game was closed, for the "while you were away" popup.</summary>
/// <param name="SecondsAway">The time away counted (capped at <see cref="FactoryManager.MaxOfflineSeconds"/>).</param>
/// <param name="Made">Products added to the pile.</param>
/// <param name="Stored">Products now waiting.</param>
/// <param name="Capacity">What the factory holds.</param>
/// <param name="ReachedCap">The time away would have made more than the factory holds.</param>
/// <param name="Product">The product made.</param>
public sealed record OfflineProduction(long SecondsAway, int Made, int Stored, int Capacity, bool ReachedCap, ProductData Product);
