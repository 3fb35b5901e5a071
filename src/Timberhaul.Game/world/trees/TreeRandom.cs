using Timberhaul.Runtime;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The random source the tree field and its drops draw from: the engine's registered source, so a seed
/// replays the field, else a fixed-seed fallback (tests and tools that register none).
/// </summary>
internal static class TreeRandom
{
    private static readonly SeededRandom Fallback = new(7919);

    public static IRandomSource Shared => Engine.Current?.Services.TryGet<IRandomSource>() ?? Fallback;
}
