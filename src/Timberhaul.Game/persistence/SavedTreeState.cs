namespace Timberhaul.Game.Persistence;

/// <summary>The state digit of a saved tree slot.</summary>
public enum SavedTreeState
{
    NotLoad = 0,
    Loaded = 1,
    Death = 2,
    AllCollected = 3,
}
