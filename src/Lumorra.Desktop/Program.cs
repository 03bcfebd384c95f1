/*
 * Entry point: parses the command line, hands the options to the one command their mode names, and
 * returns that command's result as the exit code. Two expected failures are caught around the
 * whole run and become a single error line with exit code 1.
 */
namespace Lumorra.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLineParser.Parse(args, Console.Out, Console.Error, out int code);
        // Help, version and usage errors are already printed by now; code is 0 or 2 accordingly.
        // It is not used once there are options.
        if (options == null) return code;
        try
        {
            return options.Mode switch
            {
                LaunchMode.Drive => Commands.Drive(options),
                LaunchMode.Bench => Tools.Run(t => t.Bench(options)),
                LaunchMode.Sandbox => Tools.Run(t => t.Sandbox(options)),
                LaunchMode.LevelsCheck => Tools.Run(t => t.LevelsCheck(options)),
                LaunchMode.LevelsReport => Tools.Run(t => t.LevelsReport(options)),
                LaunchMode.LevelsPreview => Tools.Run(t => t.LevelsPreview(options)),
                LaunchMode.LevelsVision => Tools.Run(t => t.LevelsVision(options)),
                LaunchMode.LevelsFlash => Tools.Run(t => t.LevelsFlash(options)),
                LaunchMode.Trial => Tools.Run(t => t.Trial(options)),
                LaunchMode.Replay => ReplayCommand.Run(options, Console.Out, Console.Error),
                LaunchMode.Edit => Tools.Run(t => t.Edit(options)),
                _ => Commands.Play(options),
            };
        }
        catch (DataFolderException e)
        {
            // Only these two exception types are turned into a message; any other leaves Main
            // unhandled, with its stack trace.
            Console.Error.WriteLine($"lumorra: {e.Message}");
            return 1;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"lumorra: the window cannot be opened. {e.Message}");
            return 1;
        }
    }
}
