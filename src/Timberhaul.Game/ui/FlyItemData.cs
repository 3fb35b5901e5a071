using System.Numerics;

namespace Timberhaul.Game.UI;

/// <summary>What a split burst carries: its amount, its piece count and its three points (canvas positions).</summary>
public record struct FlyItemData(float value, int splitNum, Vector2 beginPos, Vector2 middlePos, Vector2 endPos);
