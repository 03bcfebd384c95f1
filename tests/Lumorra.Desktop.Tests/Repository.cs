namespace Lumorra.Desktop.Tests;

static class Repository
{
    /// <summary>The repository's root: the folder above the tests that holds the launcher.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lumorra.sln")) && File.Exists(Path.Combine(dir.FullName, "lumorra")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
