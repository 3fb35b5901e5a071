/*
 * Checks which folder DataFolder.Resolve picks and creates, and where SavePath puts the save file.
 * Cases run under a TempFolder, with the environment lookup passed in as a function, so the
 * machine's own variables and home folder play no part.
 */
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Runtime.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("override", "/xdg", "override")]
    [InlineData(null, "/xdg", "xdg/timberhaul")]
    [InlineData(null, null, "home/.local/share/timberhaul")]
    [InlineData(null, "relative/xdg", "home/.local/share/timberhaul")]
    public void The_data_folder_is_the_override_else_xdg_else_the_home_share_folder(string? overrideName, string? xdg, string expected)
    {
        string? overrideFolder = overrideName is null ? null : _temp.File(overrideName);
        // A rooted value moves under the temp folder, while "relative/xdg" stays relative, which
        // Resolve must pass over in favour of the home folder.
        string? xdgValue = xdg is null ? null : xdg.StartsWith('/') ? _temp.Path + xdg : xdg;
        string home = _temp.File("home");

        string folder = DataFolder.Resolve(overrideFolder, name => name == "XDG_DATA_HOME" ? xdgValue : null, home);

        Assert.Equal(Path.Combine(_temp.Path, expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void The_save_file_is_save_db_in_the_data_folder()
    {
        Assert.Equal(Path.Combine(_temp.Path, "save.db"), DataFolder.SavePath(_temp.Path));
    }
}
