namespace Timberhaul.Runtime.Data;

/// <summary>Where the authored content lives: the "content" folder next to the running program unless set.</summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>The content folder; setting null goes back to the default.</summary>
    public static string Root
    {
        get => _root ?? DefaultRoot;
        set => _root = value is null ? null : Path.GetFullPath(value);
    }

    /// <summary>The "content" folder beside the running assembly.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder of the CSV data tables.</summary>
    public static string TablesFolder => Path.Combine(Root, "tables");
}
