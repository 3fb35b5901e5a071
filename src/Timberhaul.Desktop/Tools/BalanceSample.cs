namespace Timberhaul.Desktop.Tools;

/// <summary>
/// One row of the balancing report: the player's state at <see cref="GameSeconds"/> of play. Coins and wood
/// are the big numbers as doubles (precise enough for a curve); <see cref="FelledTrees"/> counts the current
/// island's felled trees as the level manager does, <see cref="FelledTotal"/> every tree felled in the run.
/// <see cref="WoodSoldTruck"/> and <see cref="WoodSoldByWorker"/> (index = worker id) are the wood value sold
/// so far in the run by the truck and by each worker.
/// </summary>
public readonly record struct BalanceSample(
    double GameSeconds,
    int Level,
    int Stars,
    double Coins,
    double Wood,
    int FelledTrees,
    long FelledTotal,
    float Progress,
    int MachineLevels,
    int Stage,
    double CoinsSpent,
    double WoodSoldTruck = 0,
    IReadOnlyList<double>? WoodSoldByWorker = null);
