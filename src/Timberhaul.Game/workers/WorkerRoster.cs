namespace Timberhaul.Game.Workers;

/// <summary>The authored trials of the four workers by id: where each is first offered, for how long, and how strong.</summary>
public static class WorkerRoster
{
    public static IEnumerable<WorkerTrialData> TrialData()
    {
        yield return new WorkerTrialData { appearLevel = 1, tryTime = 180f, prop1 = 4f, prop2 = 3f, prop3 = 200f };
        yield return new WorkerTrialData { appearLevel = 2, tryTime = 180f, prop1 = 3000f };
        yield return new WorkerTrialData { appearLevel = 3, tryTime = 180f, prop1 = 3f };
        yield return new WorkerTrialData { appearLevel = 1, tryTime = 180f, prop1 = 2f };
    }
}
