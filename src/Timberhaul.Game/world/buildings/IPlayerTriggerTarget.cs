namespace Timberhaul.Game.World.Buildings;

/// <summary>Something with a pad the truck drives onto: told once when the truck arrives and once when it leaves.</summary>
public interface IPlayerTriggerTarget
{
    void OnPlayerEnter();

    void OnPlayerExit();
}
