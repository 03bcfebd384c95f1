using System.Diagnostics;

namespace Lumorra.Desktop.Tests;

/// <summary>Runs the built game as its own process, the way a player's shell would, and collects what it printed.</summary>
static class LumorraProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    /// <summary>Runs <c>lumorra ARGS</c>; <paramref name="env"/> sets (or, with a null value, removes) variables.</summary>
    public static Result Run(string[] args, IReadOnlyDictionary<string, string?>? env = null, string stdin = "", int timeoutSeconds = 60)
    {
        using var p = Start(args, env);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"lumorra {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts <c>lumorra ARGS</c> with every stream redirected; the caller talks to it and ends it.</summary>
    public static Process Start(string[] args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WindowHost).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null)
            foreach (var (name, value) in env)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        return Process.Start(start)!;
    }
}
