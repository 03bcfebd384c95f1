using Lumorra.Engine;

namespace Lumorra.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLineParser.Parse(args, Console.Out, Console.Error, out int code);
        if (options == null) return code;
        try
        {
            return options.Mode switch
            {
                LaunchMode.Drive => Commands.Drive(options),
                LaunchMode.Bench => Commands.Bench(options),
                LaunchMode.Sandbox => Commands.Sandbox(options),
                LaunchMode.Trial => Commands.Trial(options),
                LaunchMode.LevelsCheck => Lumorra.Game.Content.LevelsCheck.Run(options.Files, Console.Out),
                _ => Commands.Play(options),
            };
        }
        catch (DataFolderException e)
        {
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
