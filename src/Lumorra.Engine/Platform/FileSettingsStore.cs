using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The settings store on disk: one JSON object of name → 32-bit integer. Every change is written at once
/// and atomically, so a crash, kill or power cut at any moment leaves the old or the new contents:
/// <list type="number">
/// <item>write the whole new contents to a uniquely named temporary file beside it and flush it to disk;</item>
/// <item>rename the current file to <c>settings.json.prev</c> (the previous generation);</item>
/// <item>rename the temporary over <c>settings.json</c>, then sync the folder.</item>
/// </list>
/// A crash between 2 and 3 leaves only the previous generation, which loading then uses: it holds exactly
/// the contents before the interrupted write. Loading never trusts a damaged file: it is moved aside to a
/// time-stamped name and the previous generation (or an empty store) is used instead.
/// Write failures (disk full, folder gone) are logged once per run of failures, never thrown into the game;
/// the values stay in memory, the next change and <see cref="Flush"/> (at quit) try again, and
/// <see cref="SaveProblem"/> says why meanwhile. A folder or file marked read-only is respected: it is read
/// and never written, and <see cref="SaveProblem"/> says so from the start. All members are safe to call
/// from any thread. Inside a <see cref="Batch"/> changes wait in memory and are written once at its end.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IReportsToDrive
{
    public const string FileName = "settings.json";
    const string PreviousSuffix = ".prev";
    const string TempMarker = ".tmp-";
    const string CorruptMarker = BoundedFile.CorruptMarker;
    // Far above anything the game stores; a larger file is damage, not settings.
    const long MaxFileBytes = 4 * 1024 * 1024;

    readonly object _gate = new();
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string _folder;
    readonly string _fileName;
    readonly string _previousPath;
    readonly DiagnosticLog _log;
    readonly TimeProvider _clock;

    // The file on disk holds a generation we wrote or loaded, so it may become the previous generation.
    // False when it is missing or damaged and could not be moved aside: then it is replaced, never kept.
    bool _fileIsGood;
    // The last write failed: the disk lags memory, so the next call writes even if nothing changed.
    bool _behind;
    int _failedWrites;
    // Open batch scopes, and whether a change waits for the outermost one's end.
    int _batchDepth;
    bool _batchChanged;
    bool _folderSyncWarned;
    string? _saveProblem;

    public FileSettingsStore(DataFolders folders, DiagnosticLog log) : this(folders.SettingsFile, log) { }

    public FileSettingsStore(string filePath, DiagnosticLog log) : this(filePath, log, TimeProvider.System) { }

    internal FileSettingsStore(string filePath, DiagnosticLog log, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _folder = Path.GetDirectoryName(FilePath) ?? throw new ArgumentException("The settings file needs a folder.", nameof(filePath));
        _fileName = Path.GetFileName(FilePath);
        _previousPath = FilePath + PreviousSuffix;
        _log = log;
        _clock = clock;
        lock (_gate) Load();
    }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>Completed writes of the file since this store was made.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Test seam: called after each step of a write; throwing from it simulates a crash there.</summary>
    internal Action<WriteStep>? AfterWriteStep { get; set; }

    /// <summary>Test seam: called before a write touches the disk; throwing an IOException from it simulates a full disk.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>
    /// Asked before each write (the data folder's lock): a reason not to write makes the write fail with it, kept as
    /// <see cref="SaveProblem"/> and tried again at the next change, as a full disk is.
    /// </summary>
    public Func<string?>? SaveGuard { get; set; }

    public string? SaveProblem
    {
        get { lock (_gate) return _saveProblem; }
    }

    /// <summary><c>settings</c>: {saving, problem}, whether changes reach the file and why not (the game adds its options).</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe()
    {
        string? problem = SaveProblem;
        return [("settings", new JsonObject { ["saving"] = problem == null, ["problem"] = problem })];
    }

    public void Flush()
    {
        lock (_gate)
            if (_behind) Persist();
    }

    internal enum WriteStep { TempWritten, PreviousMoved, Replaced }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int old) && old == value && !_behind) return;
            _values[key] = value;
            PersistOrDefer();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key) && !_behind) return;
            PersistOrDefer();
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate) return new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }

    public IDisposable Batch()
    {
        lock (_gate) _batchDepth++;
        return new BatchScope(this);
    }

    sealed class BatchScope(FileSettingsStore store) : IDisposable
    {
        bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndBatch();
        }
    }

    void EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth > 0 || !_batchChanged) return;
            _batchChanged = false;
            Persist();
        }
    }

    // ---- writing ----

    void PersistOrDefer()
    {
        if (_batchDepth > 0) _batchChanged = true;
        else Persist();
    }

    void Persist()
    {
        byte[] contents = Serialize(_values);
        string temp = Path.Combine(_folder, _fileName + TempMarker + Guid.NewGuid().ToString("N"));
        try
        {
            if (ReadOnlyReason() is string readOnly) throw new UnauthorizedAccessException(readOnly);
            if (SaveGuard?.Invoke() is string refused) throw new IOException(refused);
            BeforeWrite?.Invoke();
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            AfterWriteStep?.Invoke(WriteStep.TempWritten);

            if (_fileIsGood && File.Exists(FilePath))
            {
                File.Move(FilePath, _previousPath, overwrite: true);
                _fileIsGood = false;
                AfterWriteStep?.Invoke(WriteStep.PreviousMoved);
            }

            File.Move(temp, FilePath, overwrite: true);
            _fileIsGood = true;
            AfterWriteStep?.Invoke(WriteStep.Replaced);
            SyncFolder();

            WriteCount++;
            _behind = false;
            if (_saveProblem != null)
            {
                _log.Info($"Settings saved to '{FilePath}' again after {_failedWrites} failed write(s).");
                _failedWrites = 0;
                _saveProblem = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _behind = true;
            TryDelete(temp);
            _failedWrites++;
            // One line per run of failures: a full disk must not flood the log at every coin.
            if (_saveProblem == null)
                _log.Error($"Could not save settings to '{FilePath}': {e.Message}. Changes are kept in memory and saved at the next change.");
            _saveProblem = Reason(e);
        }
    }

    // "No space left on device : '…/settings.json.tmp-…'": the player needs the cause, the log has the file.
    static string Reason(Exception e)
    {
        int cut = e.Message.IndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 ? e.Message[..cut] : e.Message;
    }

    /// <summary>Why the folder or the file may not be written (marked read-only), or null.</summary>
    string? ReadOnlyReason()
    {
        try
        {
            if (Directory.Exists(_folder) && new DirectoryInfo(_folder).Attributes.HasFlag(FileAttributes.ReadOnly))
                return $"the folder '{_folder}' is read-only";
            if (File.Exists(FilePath) && File.GetAttributes(FilePath).HasFlag(FileAttributes.ReadOnly))
                return $"the settings file '{FilePath}' is read-only";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        return null;
    }

    /// <summary>At start: whether changes can be saved here, so the player is told before making any.</summary>
    void CheckWritable()
    {
        if (!Directory.Exists(_folder)) return; // the first write makes it
        string? problem = ReadOnlyReason();
        if (problem == null)
        {
            string probe = Path.Combine(_folder, _fileName + TempMarker + "probe-" + Guid.NewGuid().ToString("N"));
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = Reason(e); }
        }
        if (problem == null) return;
        _saveProblem = problem;
        _log.Error($"Settings cannot be saved to '{FilePath}': {problem}. The stored values are used; changes made now will not be saved.");
    }

    void SyncFolder()
    {
        if (DirectorySync.TrySync(_folder, out int errno) || _folderSyncWarned) return;
        _folderSyncWarned = true;
        _log.Warn($"Could not sync the folder '{_folder}' (error {errno}); a power cut may undo the last settings change.");
    }

    static byte[] Serialize(Dictionary<string, int> values)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteNumber(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---- loading ----

    enum Outcome { Missing, Good, Damaged }

    void Load()
    {
        RemoveStrayTemporaries();
        LoadGenerations();
        CheckWritable();
    }

    void LoadGenerations()
    {
        var current = Read(FilePath);
        if (current.Outcome == Outcome.Good)
        {
            Adopt(current, FilePath);
            _fileIsGood = true;
            return;
        }

        string? movedTo = null;
        if (current.Outcome == Outcome.Damaged) movedTo = MoveAside(FilePath);

        var previous = Read(_previousPath);
        string? previousMovedTo = previous.Outcome == Outcome.Damaged ? MoveAside(_previousPath) : null;

        if (current.Outcome == Outcome.Missing)
        {
            if (previous.Outcome == Outcome.Good)
            {
                _log.Warn($"Settings file '{FilePath}' is missing but its previous generation is there (an interrupted write, or a damaged file moved aside earlier); using the previous generation ({previous.Values.Count} values).");
                Adopt(previous, _previousPath);
            }
            else if (previous.Outcome == Outcome.Damaged)
            {
                _log.Error($"Settings file '{FilePath}' is missing and its previous generation could not be read ({previous.Reason}){Moved(previousMovedTo)}; starting with empty settings.");
            }
            return;
        }

        // The current file is damaged: one line says what happened and what we start from.
        string start = previous.Outcome switch
        {
            Outcome.Good => $"using the previous generation ({previous.Values.Count} values)",
            Outcome.Damaged => $"its previous generation could not be read either ({previous.Reason}){Moved(previousMovedTo)}; starting with empty settings",
            _ => "no previous generation; starting with empty settings",
        };
        _log.Error($"Settings file '{FilePath}' could not be read ({current.Reason}){Moved(movedTo)}; {start}.");
        if (previous.Outcome == Outcome.Good) Adopt(previous, _previousPath);
        // A damaged file that could not be moved aside stays unusable: the next write replaces it.
        _fileIsGood = false;
    }

    static string Moved(string? to) => to == null ? ", and it could not be moved aside" : $"; moved it to '{to}'";

    void Adopt(ReadResult result, string path)
    {
        foreach (var pair in result.Values) _values[pair.Key] = pair.Value;
        if (result.Skipped.Count == 0) return;
        // One line however many: a file anyone could edit must not flood the log.
        const int Shown = 10;
        var shown = string.Join(", ", result.Skipped.Take(Shown));
        string more = result.Skipped.Count > Shown ? $" and {result.Skipped.Count - Shown} more" : "";
        _log.Warn($"Settings file '{path}': skipped {result.Skipped.Count} value(s) that are not 32-bit whole numbers: {shown}{more}.");
    }

    readonly record struct ReadResult(Outcome Outcome, Dictionary<string, int> Values, List<string> Skipped, string Reason);

    static ReadResult Missing() => new(Outcome.Missing, new(), new(), "");
    static ReadResult Damaged(string reason) => new(Outcome.Damaged, new(), new(), reason);

    static ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            var read = BoundedFile.ReadSmall(path, (int)MaxFileBytes, out string? problem);
            if (problem != null) return Damaged(problem);
            if (read == null) return Missing();
            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(e.Message);
        }
        return Parse(bytes);
    }

    static ReadResult Parse(ReadOnlyMemory<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom)) bytes = bytes[bom.Length..];
        if (!Utf8.IsValid(bytes.Span)) return Damaged("not UTF-8 text");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return Damaged("not valid JSON: " + e.Message); }
        try
        {
            using (doc) return Values(doc);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // A name escaped into text that is not whole UTF-16 (a lone surrogate), or the like: not a file we wrote.
            return Damaged("unreadable text in it: " + e.Message);
        }
    }

    static ReadResult Values(JsonDocument doc)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            return Damaged($"expected a JSON object of names and whole numbers, found {Describe(doc.RootElement.ValueKind)}");
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var skipped = new List<string>();
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int v))
            {
                values[property.Name] = v;
                continue;
            }
            values.Remove(property.Name);
            skipped.Add($"{Quote(property.Name)} = {Shorten(property.Value.GetRawText())}");
        }
        return new ReadResult(Outcome.Good, values, skipped, "");
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    // Names and values come from a file anyone could edit: quote them so they cannot forge log lines.
    static string Quote(string text) => JsonSerializer.Serialize(Shorten(text));

    static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";

    /// <summary>Moves a damaged file to a time-stamped name that no earlier file holds; null if it cannot be moved.</summary>
    string? MoveAside(string path)
    {
        var target = BoundedFile.MoveAside(path, _clock.GetUtcNow(), out string? error);
        if (target != null) SyncFolder();
        else if (error != null) _log.Warn($"Could not move the damaged settings file '{path}' aside: {error}");
        return target;
    }

    void RemoveStrayTemporaries()
    {
        IEnumerable<string> stray;
        try { stray = Directory.GetFiles(_folder, _fileName + TempMarker + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        int removed = 0;
        foreach (string file in stray)
            if (TryDelete(file)) removed++;
        if (removed > 0)
            _log.Info($"Removed {removed} temporary settings file(s) left by an interrupted write in '{_folder}'.");
    }

    static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
