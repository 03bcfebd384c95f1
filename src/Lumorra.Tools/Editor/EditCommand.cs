namespace Lumorra.Tools.Editor;

/// <summary><c>lumorra edit [FILE]</c>: the track editor in the window; without a file, the custom tracks are listed and a new track opens.</summary>
public static class EditCommand
{
    /// <summary>Where the edits not saved when the window closed are kept (in the data folder, outside levels/).</summary>
    public const string UnsavedFile = "editor-unsaved.json";

    public static int Run(LaunchOptions o, TextWriter output)
    {
        var folders = o.DataDir != null ? DataFolders.FromDataDir(o.DataDir, GameSession.AppName) : DataFolders.ForCurrentUser(GameSession.AppName);
        string custom = CustomTracks.FolderIn(folders.DataDir);
        TrackDocument doc;
        if (o.Files.Count == 0)
        {
            ListCustom(custom, output);
            doc = TrackDocument.New();
        }
        else doc = File.Exists(o.Files[0]) || Directory.Exists(o.Files[0]) ? TrackDocument.Open(o.Files[0]) : TrackDocument.NewAt(o.Files[0]);
        foreach (var p in doc.OpenProblems) output.WriteLine(p);
        if (WindowHost.DisplayMissing(out var why)) throw new NoDisplayException(why);
        using (var window = new EditorWindow(new EditorApp(doc, custom), o.SizeGiven ? o.Width : 1280, o.SizeGiven ? o.Height : 800, uncapped: o.Uncapped))
            window.Run();
        // Closing the window does not lose edits: what was not saved is kept beside the data, never over a file.
        if (doc.Dirty && !doc.ReadOnly)
        {
            var kept = Path.Combine(folders.DataDir, UnsavedFile);
            output.WriteLine(doc.WriteCopy(kept) is { } failed ? $"the unsaved edits are lost: {failed}" : $"unsaved edits kept in {kept}");
        }
        return 0;
    }

    /// <summary>One line per custom track: its file, its name and whether it plays (or its first problem).</summary>
    public static void ListCustom(string folder, TextWriter output)
    {
        var tracks = CustomTracks.List(folder, out int overflow, out var problem);
        if (problem != null) output.WriteLine(problem);
        output.WriteLine(tracks.Count == 0 ? $"no custom tracks in {folder}" : $"custom tracks in {folder}:");
        foreach (var t in tracks) output.WriteLine(t.Playable ? $"  {t.FileName}: \"{t.Name}\"" : $"  {t.FileName}: not playable: {t.Problem}");
        if (overflow > 0) output.WriteLine($"  … and {overflow} more files not listed");
    }
}
