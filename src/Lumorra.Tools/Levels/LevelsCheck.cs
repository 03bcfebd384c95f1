namespace Lumorra.Tools.Levels;

/// <summary>
/// <c>lumorra levels check [FILES…]</c>: checks every shipped level (or the given files) and prints every
/// problem at once as "file: json-path: what is wrong". Exit code 1 on any problem, 0 otherwise.
/// The skins file is content every level is played with, so it is checked with them.
/// </summary>
public static class LevelsCheck
{
    public static int Run(IReadOnlyList<string> files, TextWriter output) => Run(files, output, SkinLibrary.ShippedFile);

    internal static int Run(IReadOnlyList<string> files, TextWriter output, string skinsFile)
    {
        var result = files.Count == 0
            ? LevelLibrary.LoadShipped()
            : LevelLibrary.LoadFiles(files, GameTheme.Create(), checkSets: false);
        var skinProblems = SkinLibrary.Check(skinsFile);
        foreach (var line in result.ReportLines.Concat(skinProblems)) output.WriteLine(line);
        if (result.FileCount == 0 && files.Count == 0) output.WriteLine($"{LevelLibrary.ShippedFolder}: no level files found");
        int problems = result.Problems.Count + skinProblems.Count;
        output.WriteLine(problems == 0
            ? $"{result.FileCount} level file(s) checked: no problems"
            : $"{result.FileCount} level file(s) checked: {problems} problem(s)");
        return problems == 0 && result.FileCount > 0 ? 0 : 1;
    }
}
