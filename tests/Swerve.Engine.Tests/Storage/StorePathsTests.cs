using Xunit;
using Swerve.Engine.Storage;

namespace Swerve.Engine.Tests.Storage;

public sealed class StorePathsTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/swerve/store.db")]
    [InlineData(null, "/home/ann/.local/share/swerve/store.db")]
    [InlineData("", "/home/ann/.local/share/swerve/store.db")]
    [InlineData("relative/dir", "/home/ann/.local/share/swerve/store.db")]
    public void Unix_path_follows_xdg_data_home(string? xdgDataHome, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, StorePaths.UnixStorePath(xdgDataHome, "/home/ann"));
    }
}
