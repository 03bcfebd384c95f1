/*
 * Loads animation clips and two animator controllers from JSON files and gathers what is wrong
 * with them in one problem list. LoadFolder reads the clips first, because each controller is read
 * against them, and passes the same list through each step so that one run reports the problems of
 * several files. Shipped keeps the result for the installed folder, while a direct call to
 * LoadFolder reads its folder again.
 */
namespace Lumorra.Game.Content.Animation;

/// <summary>
/// The characters' animation content: the clip files of content/animation/clips and the two animators,
/// "character" (the computer characters) and "crowd" (the finish crowd). Loaded and checked once per process;
/// problems are reported with the level problems, and a broken file keeps the game from starting.
/// </summary>
public sealed class CharacterAnimations
{
    public const string CharacterAnimator = "character", CrowdAnimator = "crowd";
    static CharacterAnimations? s_shipped;
    static readonly object s_lock = new();

    public required IReadOnlyDictionary<string, AnimationClip> Clips { get; init; }
    public required IReadOnlyList<ContentProblem> Problems { get; init; }
    public AnimatorController? Character { get; init; }
    public AnimatorController? Crowd { get; init; }
    public bool Ok => Problems.Count == 0 && Character != null && Crowd != null;

    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "animation");

    public static CharacterAnimations Shipped
    {
        // The lock makes simultaneous first callers wait for one load and share its result. A
        // result with problems is kept too, so correcting a file has no effect until the process
        // restarts.
        get { lock (s_lock) return s_shipped ??= LoadFolder(ShippedFolder); }
    }

    public AnimationClip? Clip(string name) => Clips.GetValueOrDefault(name);

    /// <summary>Reads a folder laid out like the shipped one: clips/*.json, character.json and crowd.json.</summary>
    public static CharacterAnimations LoadFolder(string folder)
    {
        var problems = new List<ContentProblem>();
        var clipFiles = new List<(string, string)>();
        var clipFolder = Path.Combine(folder, "clips");
        // Ordinal sorting gives the clips, and so their problems, the same order on every machine,
        // since the file system promises none. A file that cannot be read is left out after
        // ReadText has recorded why.
        if (Directory.Exists(clipFolder))
            foreach (var f in Directory.GetFiles(clipFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                if (ReadText(f, problems) is { } text) clipFiles.Add((Display(f), text));
        var clips = AnimationFiles.ReadClips(clipFiles, problems);
        AnimatorController? Controller(string name)
        {
            var file = Path.Combine(folder, name + ".json");
            var text = ReadText(file, problems);
            return text == null ? null : AnimationFiles.ReadController(Display(file), text, clips, problems);
        }
        // Problems is the live list, not a copy: the two Controller calls run after it is
        // assigned, and what they add still shows in the finished object.
        return new CharacterAnimations { Clips = clips, Problems = problems, Character = Controller(CharacterAnimator), Crowd = Controller(CrowdAnimator) };
    }

    static string? ReadText(string file, List<ContentProblem> problems)
    {
        try
        {
            // The size is checked before the bytes are read, so an oversized file is never loaded
            // into memory. For a missing file Length throws FileNotFoundException, an IOException,
            // so it ends as a problem in the catch below.
            long size = new FileInfo(file).Length;
            if (size > AnimationFiles.MaxFileBytes)
            {
                problems.Add(new ContentProblem(Display(file), "$", $"the file is {size} bytes; a clip or animator file may have at most {AnimationFiles.MaxFileBytes}"));
                return null;
            }
            var bytes = File.ReadAllBytes(file);
            if (Utf8Text.FirstInvalidLine(bytes) is int line)
            {
                problems.Add(new ContentProblem(Display(file), "$", $"the file is not UTF-8 text (bytes that are not UTF-8 on line {line})"));
                return null;
            }
            return Utf8Text.Decode(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(Display(file), "$", "cannot read the file: " + e.Message));
            return null;
        }
    }

    static string Display(string path)
    {
        var rel = Path.GetRelativePath(AppContext.BaseDirectory, path);
        // Paths under the program's folder are shown relative to it; one outside would begin with
        // ".." and is shown as it was passed in.
        return (rel.StartsWith("..", StringComparison.Ordinal) ? path : rel).Replace('\\', '/');
    }
}
