/*
 * Enforces the repository's layout rules by reading its source as text. Violations compares each
 * file's declared namespaces with the one ExpectedNamespace derives from its path, and
 * UnmirroredFolders looks for the source folder that each test folder should match. Both helpers
 * take plain data, so each rule is tested twice: once on small made-up input with known faults,
 * and once on the real tree found by RepositoryRoot. Paths are relative to the root and use
 * forward slashes on every platform, because the helpers split on that character.
 */
using System.Text.RegularExpressions;

namespace Lumorra.Engine.Tests;

/// <summary>
/// Every source and test file's namespace is its project plus its folder path, each folder PascalCased
/// (the game's lowercase folders included): the namespace says where the file is. A test project's folders
/// mirror the folders of the project it tests (the tools' under Tools/).
/// </summary>
public sealed partial class NamespaceLayoutTests
{
    [Theory]
    [InlineData("src/Lumorra.Engine/Utf8Text.cs", "Lumorra.Engine")]
    [InlineData("src/Lumorra.Engine/Core/Runtime.cs", "Lumorra.Engine.Core")]
    [InlineData("src/Lumorra.Engine/UI/UiSystem.cs", "Lumorra.Engine.UI")]
    [InlineData("src/Lumorra.Game/state/GameOptions.cs", "Lumorra.Game.State")]
    [InlineData("src/Lumorra.Game/content/levels/format/LevelDefinition.cs", "Lumorra.Game.Content.Levels.Format")]
    [InlineData("src/Lumorra.Game/services/VideoAd/VideoAdOverlay.cs", "Lumorra.Game.Services.VideoAd")]
    [InlineData("tests/Lumorra.Game.Tests/gameplay/StreakTests.cs", "Lumorra.Game.Tests.Gameplay")]
    [InlineData("tests/Lumorra.Game.Tests/Tools/Levels/LevelToolsTests.cs", "Lumorra.Game.Tests.Tools.Levels")]
    [InlineData("tests/Lumorra.Desktop.Tests/Repository.cs", "Lumorra.Desktop.Tests")]
    public void The_namespace_a_path_asks_for_is_the_project_and_its_folders(string path, string expected)
        => Assert.Equal(expected, ExpectedNamespace(path));

    [Fact]
    public void A_file_whose_namespace_is_not_its_folder_is_named_with_both()
    {
        var files = new (string Path, string Text)[]
        {
            ("src/Lumorra.Game/state/Right.cs", "using System;\n\nnamespace Lumorra.Game.State;\n\nclass Right { }\n"),
            ("src/Lumorra.Game/state/Wrong.cs", "namespace Lumorra.Game;\n\nclass Wrong { }\n"),
            ("src/Lumorra.Tools/Window/Block.cs", "namespace Lumorra.Desktop.Benchmark\n{\n    class Block { }\n}\n"),
            ("src/Lumorra.Engine/Core/Two.cs", "namespace Lumorra.Engine.Core { class A { } }\nnamespace Lumorra.Engine { class B { } }\n"),
            ("src/Lumorra.Engine/Core/Loose.cs", "public sealed class Loose { }\n"),
            ("tests/Lumorra.Engine.Tests/AssemblyInfo.cs", "[assembly: CollectionBehavior(DisableTestParallelization = true)]\n"),
            ("src/Lumorra.Engine/Core/Commented.cs", "// namespace Lumorra.Engine;\nnamespace Lumorra.Engine.Core;\n/// see namespace Other\nclass C { }\n"),
        };

        Assert.Equal(new[]
        {
            "src/Lumorra.Game/state/Wrong.cs: namespace Lumorra.Game, its folder asks for Lumorra.Game.State",
            "src/Lumorra.Tools/Window/Block.cs: namespace Lumorra.Desktop.Benchmark, its folder asks for Lumorra.Tools.Window",
            "src/Lumorra.Engine/Core/Two.cs: namespace Lumorra.Engine, its folder asks for Lumorra.Engine.Core",
            "src/Lumorra.Engine/Core/Loose.cs: types outside any namespace, its folder asks for Lumorra.Engine.Core",
        }, Violations(files));
    }

    [Fact]
    public void Every_file_under_src_and_tests_is_in_its_folders_namespace()
    {
        // Build output is left out below, as generated files there follow no folder rule. The sort
        // makes the failure message the same on every machine.
        string root = RepositoryRoot();
        var files = new[] { "src", "tests" }
            .SelectMany(top => Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
            .Select(full => Path.GetRelativePath(root, full).Replace('\\', '/'))
            .Where(rel => !rel.Split('/').Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .Select(rel => (rel, File.ReadAllText(Path.Combine(root, rel))))
            .ToList();

        // Without this an empty search would pass, as there would be nothing to find wrong.
        Assert.NotEmpty(files);
        var wrong = Violations(files);
        Assert.True(wrong.Count == 0, "namespace and folder disagree:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void A_test_folder_with_no_source_folder_of_its_name_is_named()
    {
        // The lookup is case-sensitive: a test folder "Gameplay" does not match the source folder
        // "gameplay", even on a file system that treats them as one.
        var sources = new[] { "src/Lumorra.Game/gameplay", "src/Lumorra.Game/objects/hazards", "src/Lumorra.Tools/Levels" };
        var tests = new[]
        {
            "tests/Lumorra.Game.Tests/gameplay", "tests/Lumorra.Game.Tests/objects/hazards", "tests/Lumorra.Game.Tests/Tools/Levels",
            "tests/Lumorra.Game.Tests/Flow", "tests/Lumorra.Game.Tests/Gameplay", "tests/Lumorra.Game.Tests/Tools/Window",
        };

        Assert.Equal(new[]
        {
            "tests/Lumorra.Game.Tests/Flow: no src/Lumorra.Game/Flow",
            "tests/Lumorra.Game.Tests/Gameplay: no src/Lumorra.Game/Gameplay",
            "tests/Lumorra.Game.Tests/Tools/Window: no src/Lumorra.Tools/Window",
        }, UnmirroredFolders(tests, sources.ToHashSet(StringComparer.Ordinal)));
    }

    /// <summary>
    /// Each source folder is expanded to all its leading paths, so
    /// "src/Lumorra.Game/content/levels" also adds "src/Lumorra.Game/content". A test folder may
    /// therefore mirror one that holds only subfolders.
    /// </summary>
    [Fact]
    public void Every_test_folder_mirrors_a_source_folder()
    {
        string root = RepositoryRoot();
        // A source folder counts when it holds code or a folder that does.
        var sources = Folders(root, "src")
            .SelectMany(folder => folder.Split('/').Select((_, i) => string.Join('/', folder.Split('/')[..(i + 1)])))
            .ToHashSet(StringComparer.Ordinal);
        // Two slashes mean at least one folder below the test project. The project folder itself,
        // "tests/Lumorra.Game.Tests", has nothing to mirror and would leave UnmirroredFolders
        // without a first part to look at.
        var tests = Folders(root, "tests").Where(folder => folder.Count(c => c == '/') >= 2);

        var wrong = UnmirroredFolders(tests, sources);
        Assert.True(wrong.Count == 0, "test folders without a source folder:\n" + string.Join("\n", wrong));
    }

    /// <summary>"tests/Lumorra.Game.Tests/content/levels" needs "src/Lumorra.Game/content/levels"; "…/Tools/Bench" needs "src/Lumorra.Tools/Bench".</summary>
    static List<string> UnmirroredFolders(IEnumerable<string> testFolders, IReadOnlySet<string> sourceFolders)
    {
        var wrong = new List<string>();
        foreach (var folder in testFolders)
        {
            var parts = folder.Split('/');
            // Cuts the last six characters without looking at them, so every test project's name
            // has to end in ".Tests".
            string project = parts[1][..^".Tests".Length];
            var rest = parts[2..];
            // Tests of the tools live inside another project's tests, so here the project is
            // swapped and the "Tools" part dropped. The folder "Tools" alone leaves no parts and
            // maps to "src/Lumorra.Tools".
            if (rest[0] == "Tools") (project, rest) = ("Lumorra.Tools", rest[1..]);
            string source = string.Join('/', new[] { "src", project }.Concat(rest));
            if (!sourceFolders.Contains(source)) wrong.Add($"{folder}: no {source}");
        }
        return wrong;
    }

    /// <summary>Every folder under the top folder that holds a C# file, relative to the repository, without build output.</summary>
    static IEnumerable<string> Folders(string root, string top) =>
        Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/'))
            .Where(rel => !rel.Split('/').Any(part => part is "bin" or "obj"))
            .Distinct()
            .Order(StringComparer.Ordinal);

    /// <summary>"src/Lumorra.Game/content/levels/X.cs" -> "Lumorra.Game.Content.Levels".</summary>
    static string ExpectedNamespace(string path)
    {
        var parts = path.Split('/');
        // The range drops the top folder and the file name. The project name is kept as written,
        // and only the first letter of each folder is raised, so "state" becomes "State" while
        // "UI" and "VideoAd" stay as they are.
        return string.Join('.', parts[1..^1].Select((part, i) => i == 0 ? part : char.ToUpperInvariant(part[0]) + part[1..]));
    }

    static List<string> Violations(IEnumerable<(string Path, string Text)> files)
    {
        var wrong = new List<string>();
        foreach (var (path, text) in files)
        {
            string expected = ExpectedNamespace(path);
            // Collects every declaration and not just the first, since one file can hold several
            // namespace blocks.
            var declared = NamespaceLine().Matches(text).Select(m => m.Groups[1].Value).ToList();
            if (declared.Count == 0)
            {
                // A file without a namespace is wrong only if it declares a type; one with nothing
                // but assembly attributes or usings passes.
                if (TypeDeclaration().IsMatch(text)) wrong.Add($"{path}: types outside any namespace, its folder asks for {expected}");
                continue;
            }
            // A wrong namespace that is opened several times in one file is reported once.
            foreach (var ns in declared.Where(ns => ns != expected).Distinct())
                wrong.Add($"{path}: namespace {ns}, its folder asks for {expected}");
        }
        return wrong;
    }

    /// <summary>
    /// Only white space may stand before the keyword, which keeps commented lines out. The closing
    /// semicolon or brace is optional, so a brace on the next line matches too. Group 1 is the
    /// name.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([A-Za-z_][\w.]*)\s*[;{]?", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Accepts any number of the listed modifiers before the type keyword. An attribute on the same
    /// line, or a modifier missing from the list, prevents a match, so a new modifier has to be
    /// added here.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:(?:public|internal|static|sealed|abstract|partial|readonly|unsafe|file)\s+)*(?:class|struct|record|interface|enum|delegate)\s", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries, so the tests do not depend on the working
        // directory. Both the solution file and a src folder must be there; reaching the top of
        // the drive without them throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lumorra.sln")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
