/*
 * Checks how DataFolder.Resolve chooses the folder for saved data. Platform, environment lookup
 * and home folder are passed in as arguments, so the rules of all three systems are tested on
 * whichever one runs the tests.
 */
using Bluelight.Host.Storage;

namespace Bluelight.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=/xdg", "/xdg/bluelight")]
    [InlineData(DataPlatform.Linux, "", "/home/p/.local/share/bluelight")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=", "/home/p/.local/share/bluelight")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=relative/dir", "/home/p/.local/share/bluelight")]
    [InlineData(DataPlatform.Windows, "LOCALAPPDATA=/users/p/local", "/users/p/local/Bluelight")]
    [InlineData(DataPlatform.Windows, "", "/home/p/AppData/Local/Bluelight")]
    [InlineData(DataPlatform.MacOS, "XDG_DATA_HOME=/xdg", "/home/p/Library/Application Support/Bluelight")]
    public void Picks_the_platform_folder(DataPlatform platform, string env, string expected)
    {
        // Splitting in two at most keeps an unset variable apart from an empty one: "" gives one
        // piece and a null lookup, "XDG_DATA_HOME=" gives an empty value. Both, like a relative
        // path, fall back to the home folder.
        string[] kv = env.Split('=', 2);
        string? Lookup(string name) => kv.Length == 2 && kv[0] == name ? kv[1] : null;

        Assert.Equal(expected, DataFolder.Resolve(null, platform, Lookup, "/home/p"));
    }

    [Fact]
    public void The_data_dir_option_wins_and_is_made_absolute()
    {
        // The option beats a usable environment value and is taken as it is, with no application
        // folder added.
        Assert.Equal("/games/mine", DataFolder.Resolve("/games/mine", DataPlatform.Linux, _ => "/xdg", "/home/p"));
        Assert.Equal(Path.GetFullPath("rel"), DataFolder.Resolve("rel", DataPlatform.Windows, _ => null, "/home/p"));
    }
}
