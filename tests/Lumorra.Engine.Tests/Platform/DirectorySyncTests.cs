namespace Lumorra.Engine.Tests.Platform;

public class DirectorySyncTests
{
    [Fact]
    public void Syncing_a_folder_reaches_the_system_and_reports_refusals()
    {
        using var temp = new TempFolder();
        Assert.True(DirectorySync.TrySync(temp.Path, out _));
        if (OperatingSystem.IsLinux())
        {
            Assert.False(DirectorySync.TrySync(temp.File("missing"), out int errno));
            Assert.Equal(2, errno); // ENOENT: the call got through to libc
        }
    }
}
