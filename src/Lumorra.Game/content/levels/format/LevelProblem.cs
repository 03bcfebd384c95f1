namespace Lumorra.Game.Content.Levels.Format;

/// <summary>One thing wrong with a level file, located by file and JSON path.</summary>
public readonly record struct LevelProblem(string File, string JsonPath, string Message)
{
    /// <summary>"file: json-path: what is wrong", always one line: text quoted from the file may hold line breaks.</summary>
    public override string ToString() => OneLine($"{File}: {JsonPath}: {Message}");

    static string OneLine(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        var b = new System.Text.StringBuilder(s.Length + 8);
        foreach (char c in s)
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return b.ToString();
    }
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
