namespace Lumorra.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLineParser.Parse(args, Console.Out, Console.Error, out int code);
        if (options == null) return code;
        Console.Error.WriteLine($"mode {options.Mode}");
        return 0;
    }
}
