[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Lumorra.Desktop.Tests;

static class NeutralLocale
{
    /// <summary>
    /// The game speaks the desktop's language at first start: the tests, which read its English texts, run as on a
    /// desktop that names none, whatever this machine's locale (a test that wants one sets it).
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Set()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES" }) Environment.SetEnvironmentVariable(name, null);
        Environment.SetEnvironmentVariable("LANG", "C.UTF-8");
    }
}
