namespace Timberhaul.Runtime.Navigation;

/// <summary>What a shape does to the walkable surface: adds ground to walk on, or cuts a solid object out of it.</summary>
public enum NavArea
{
    /// <summary>Ground to walk on.</summary>
    Walkable = 0,

    /// <summary>A solid object; it wins over any walkable shape it overlaps.</summary>
    Blocked = 1,
}
