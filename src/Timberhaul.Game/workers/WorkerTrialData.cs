namespace Timberhaul.Game.Workers;

/// <summary>When a worker is first offered, how long its free trial lasts and its strength meanwhile (the card's level-data meaning).</summary>
public sealed class WorkerTrialData
{
    /// <summary>Level index at which the worker is first offered; negative: never offered.</summary>
    public int appearLevel = -1;

    /// <summary>Trial length in seconds.</summary>
    public float tryTime = 180f;

    public float prop1;
    public float prop2;
    public float prop3;
}
