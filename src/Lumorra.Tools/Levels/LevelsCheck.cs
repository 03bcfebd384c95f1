using Lumorra.Game.Content.Levels;

namespace Lumorra.Game.Content;

/// <summary>
/// <c>lumorra levels check [FILES…]</c>: checks every shipped level (or the given files) and prints every
/// problem at once as "file: json-path: what is wrong". Exit code 1 on any problem, 0 otherwise.
/// </summary>
public static class LevelsCheck
{
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        var result = files.Count == 0
            ? LevelLibrary.LoadShipped()
            : LevelLibrary.LoadFiles(files, GameTheme.Create(), checkSets: false);
        foreach (var line in result.ReportLines) output.WriteLine(line);
        if (result.FileCount == 0 && files.Count == 0) output.WriteLine($"{LevelLibrary.ShippedFolder}: no level files found");
        output.WriteLine(result.Problems.Count == 0
            ? $"{result.FileCount} level file(s) checked: no problems"
            : $"{result.FileCount} level file(s) checked: {result.Problems.Count} problem(s)");
        return result.Problems.Count == 0 && result.FileCount > 0 ? 0 : 1;
    }
}
