using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Lumorra.Desktop.Hosting;

/// <summary>
/// Sends raylib's messages to standard error (standard output belongs to the automation protocol),
/// warnings and worse only unless asked for more.
/// </summary>
internal static unsafe partial class RaylibLog
{
    static bool _installed;

    /// <summary>The last warning or error raylib printed since <see cref="ForgetLastProblem"/>: the cause when a window fails to open.</summary>
    public static string? LastProblem { get; private set; }

    public static void ForgetLastProblem() => LastProblem = FirstProblem = null;

    /// <summary>The first warning or error since <see cref="ForgetLastProblem"/>: what went wrong before the rest followed from it.</summary>
    public static string? FirstProblem { get; private set; }

    static List<string>? _held;

    /// <summary>Keeps raylib's lines instead of printing them, until <see cref="Release"/>.</summary>
    public static void Hold() => _held = new List<string>();

    /// <summary>Prints the held lines that pass <paramref name="keep"/> (all of them without one) and prints again from now on.</summary>
    public static void Release(Func<string, bool>? keep = null)
    {
        var held = _held;
        _held = null;
        if (held == null) return;
        foreach (var line in held)
            if (keep == null || keep(line)) Console.Error.WriteLine(line);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public static void Install(TraceLogLevel level = TraceLogLevel.Warning)
    {
        Raylib.SetTraceLogLevel(level);
        if (_installed || !OperatingSystem.IsLinux()) return;
        Raylib.SetTraceLogCallback(&OnLog);
        _installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int Size = 1024;
            byte* buffer = stackalloc byte[Size];
            int n = VsnPrintf(buffer, Size, format, args);
            string text = n > 0 ? Encoding.UTF8.GetString(buffer, Math.Min(n, Size - 1)) : new string(format);
            string tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => "error",
                TraceLogLevel.Warning => "warning",
                _ => "info",
            };
            if (tag != "info")
            {
                LastProblem = text;
                FirstProblem ??= text;
            }
            var line = $"raylib {tag}: {text}";
            if (_held != null) _held.Add(line);
            else Console.Error.WriteLine(line);
        }
        catch
        {
            // A log line is never worth taking the process down from native code.
        }
    }
}
