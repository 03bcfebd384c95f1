namespace Lumorra.Game.Content.Levels;

/// <summary>One thing wrong with a level file, located by file and JSON path.</summary>
public readonly record struct LevelProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}

/// <summary>Collects problems for one file while it is read; every problem is kept, none stops the reading.</summary>
public sealed class ProblemSink(string file)
{
    readonly List<LevelProblem> _problems = new();

    public string File { get; } = file;
    public IReadOnlyList<LevelProblem> Problems => _problems;
    public bool Any => _problems.Count > 0;
    public int Count => _problems.Count;

    public void Add(string jsonPath, string message) => _problems.Add(new LevelProblem(File, jsonPath, message));
}
