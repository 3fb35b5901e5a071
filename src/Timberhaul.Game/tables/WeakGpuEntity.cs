namespace Timberhaul.Game.Tables;

/// <summary>One weak graphics processor (content/tables/WeakGpuTable.csv) that gets the low quality level.</summary>
public sealed class WeakGpuEntity
{
    public const string TableName = "WeakGpuTable";

    /// <summary>The processor's name as its driver reports it; spaces, dashes and "(TM)" do not matter.</summary>
    public string name = string.Empty;

    /// <summary>Why it is listed (authoring note only).</summary>
    public string note = string.Empty;
}
