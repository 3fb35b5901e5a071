/*
 * Holds two ints as a mutable value and compares them by value: both operators and the object
 * overload go through the typed Equals.
 */
using System.Globalization;

namespace Timberhaul.Runtime.Data;

/// <summary>A pair of whole numbers, such as a cell of a grid. Stored in records as {"x":..,"y":..}.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int Zero => default;

    public static bool operator ==(Vector2Int left, Vector2Int right) => left.Equals(right);

    public static bool operator !=(Vector2Int left, Vector2Int right) => !left.Equals(right);

    public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    /// <summary>
    /// Built from the same two fields that Equals compares, so equal pairs hash alike and work as
    /// dictionary keys.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
