using System.Runtime.Loader;

namespace Lumorra.Desktop;

/// <summary>
/// The commands that live in the tools assembly beside the game (benchmarks, the sandbox, level checks). The
/// game itself never loads it; the command line does when one of these commands is asked for.
/// </summary>
public interface IToolCommands
{
    int Bench(LaunchOptions options);
    int Sandbox(LaunchOptions options);
    int LevelsCheck(LaunchOptions options);
    int LevelsReport(LaunchOptions options);
    int LevelsPreview(LaunchOptions options);
    /// <summary>The colour-vision check of every track's hazard colours.</summary>
    int LevelsVision(LaunchOptions options);
    /// <summary>The flash check: tracks played in a window, their frames' luminance measured.</summary>
    int LevelsFlash(LaunchOptions options);
    /// <summary>The reliability trials (<c>lumorra trial store|drive|soak</c>), and the store trial's writer.</summary>
    int Trial(LaunchOptions options);
    /// <summary>The track editor (<c>lumorra edit [FILE]</c>).</summary>
    int Edit(LaunchOptions options);
    IReadOnlyList<string> SandboxNames { get; }
}

/// <summary>Finds the tools assembly (<c>Lumorra.Tools.dll</c> beside the program) and its commands.</summary>
public static class Tools
{
    const string AssemblyName = "Lumorra.Tools";
    const string CommandsType = "Lumorra.Tools.ToolCommands";
    static IToolCommands? s_loaded;

    /// <summary>The tools' commands, or null (with the reason in <paramref name="why"/>) when they are not installed.</summary>
    public static IToolCommands? Load(out string why)
    {
        why = "";
        if (s_loaded != null) return s_loaded;
        try
        {
            // Not one of the program's listed dependencies: loaded from its file, beside the program.
            var path = Path.Combine(AppContext.BaseDirectory, AssemblyName + ".dll");
            var type = AssemblyLoadContext.Default.LoadFromAssemblyPath(path).GetType(CommandsType, throwOnError: true)!;
            return s_loaded = (IToolCommands)Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException or InvalidCastException)
        {
            why = $"the tools ({AssemblyName}.dll) are not beside the program: {e.Message}";
            return null;
        }
    }

    /// <summary>Runs a tools command, or says why it cannot (exit code 1).</summary>
    public static int Run(Func<IToolCommands, int> command)
    {
        var tools = Load(out var why);
        if (tools != null) return command(tools);
        Console.Error.WriteLine($"lumorra: {why}");
        return 1;
    }
}
