/*
 * Checks the order in which the data directory is chosen: the given option, then a caveworks
 * folder under an absolute XDG_DATA_HOME, then one under .local/share in the home folder.
 */
namespace Caveworks.Engine.Tests.Storage;

public class DataPathsTests
{
    [Theory]
    [InlineData("/games/cw-data", "/xdg", "/home/ug", "/games/cw-data")]
    [InlineData(null, "/xdg", "/home/ug", "/xdg/caveworks")]
    [InlineData(null, "relative/xdg", "/home/ug", "/home/ug/.local/share/caveworks")]
    [InlineData(null, "", "/home/ug", "/home/ug/.local/share/caveworks")]
    [InlineData(null, null, "/home/ug", "/home/ug/.local/share/caveworks")]
    public void DataDirectory_PrefersTheOption_ThenXdgDataHome_ThenTheHomeFolder(string? option, string? xdg, string home, string expected)
    {
        // The variable comes from a lookup function, so the rows don't depend on the machine's
        // real environment.
        var dir = DataPaths.DataDirectory(option, name => name == "XDG_DATA_HOME" ? xdg : null, home);
        Assert.Equal(expected, dir);
    }

    [Fact]
    public void DataDirectory_MakesARelativeOptionAbsolute()
    {
        var dir = DataPaths.DataDirectory("saves", _ => null, "/home/ug");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), dir);
    }
}
