namespace Timberhaul.Game.Economy.Factory;

/// <summary>A step of the product ladder as the factory panel shows it.</summary>
public enum ProductState
{
    Lock = 0,

    /// <summary>The next product: it can be bought.</summary>
    Unlock = 1,

    Own = 2,
}
