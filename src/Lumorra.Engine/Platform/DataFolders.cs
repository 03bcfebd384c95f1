namespace Lumorra.Engine.Platform;

/// <summary>
/// Where the game keeps its files: the settings store (<see cref="DataDir"/>), logs and window state
/// (<see cref="StateDir"/>) and configuration (<see cref="ConfigDir"/>). The three may be the same folder.
/// <see cref="AppName"/> is the application's name as the host gives it ("Lumorra"): Windows and macOS
/// folders carry it as it is, Linux folders and the files named after it in lower case.
/// </summary>
public sealed record DataFolders(string DataDir, string StateDir, string ConfigDir, string AppName)
{
    /// <summary>The settings store's file.</summary>
    public string SettingsFile => Path.Combine(DataDir, FileSettingsStore.FileName);

    /// <summary>The main log file.</summary>
    public string LogFile => Path.Combine(StateDir, LogSetup.FileNameFor(AppName));

    /// <summary>The name in Linux folder and file names.</summary>
    public static string LowerName(string appName) => CheckName(appName).ToLowerInvariant();

    /// <summary>The current user's folders by the conventions of the platform we run on.</summary>
    public static DataFolders ForCurrentUser(string appName)
    {
        CheckName(appName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (local.Length == 0 || roaming.Length == 0)
                throw new DataFolderException("data", "(per-user application data)", "Windows reported no application data folder; use --data-dir");
            string data = Path.Combine(local, appName);
            return new DataFolders(data, Path.Combine(data, "State"), Path.Combine(roaming, appName), appName);
        }
        if (OperatingSystem.IsMacOS())
        {
            RequireHome(home);
            string support = Path.Combine(home, "Library", "Application Support", appName);
            return new DataFolders(support, Path.Combine(support, "State"), support, appName);
        }
        return ForXdg(Environment.GetEnvironmentVariable, home, appName);
    }

    /// <summary>
    /// The XDG base directories. A variable that is unset, empty or not an absolute path is ignored, as the
    /// XDG rules say, and the usual default under the home folder is used.
    /// </summary>
    internal static DataFolders ForXdg(Func<string, string?> environment, string home, string appName)
    {
        string linuxName = LowerName(appName);
        string Base(string variable, params string[] fallback)
        {
            string? value = environment(variable);
            if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)) return value;
            RequireHome(home);
            return Path.Combine([home, .. fallback]);
        }
        return new DataFolders(
            Path.Combine(Base("XDG_DATA_HOME", ".local", "share"), linuxName),
            Path.Combine(Base("XDG_STATE_HOME", ".local", "state"), linuxName),
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), linuxName),
            appName);
    }

    /// <summary>Everything in one folder (the --data-dir option). A relative folder is taken from the working directory.</summary>
    public static DataFolders FromDataDir(string dir, string appName)
    {
        CheckName(appName);
        if (string.IsNullOrWhiteSpace(dir))
            throw new DataFolderException("data", dir ?? "", "no folder was given");
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException("data", dir, "not a usable path: " + e.Message, e);
        }
        return new DataFolders(full, full, full, appName);
    }

    /// <summary>
    /// Creates the folders and finds out which of them cannot be written to: the game still starts from what a
    /// read-only folder holds (and tells the player that nothing will be saved).
    /// </summary>
    /// <returns>The folders that exist but cannot be written to, each with the reason.</returns>
    /// <exception cref="DataFolderException">A folder cannot be created; the message names it and why.</exception>
    public IReadOnlyList<DataFolderException> EnsureCreated()
    {
        var readOnly = new List<DataFolderException>();
        void Add(DataFolderException? e) { if (e != null) readOnly.Add(e); }
        Add(Ensure("data", DataDir));
        if (StateDir != DataDir) Add(Ensure("state", StateDir));
        if (ConfigDir != DataDir && ConfigDir != StateDir) Add(Ensure("config", ConfigDir));
        return readOnly;
    }

    static DataFolderException? Ensure(string role, string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            throw new DataFolderException(role, dir, ExplainCreateFailure(dir, e), e);
        }
        string probe = Path.Combine(dir, $".write-probe-{Guid.NewGuid():N}");
        try
        {
            // Marked read-only by its owner: kept so, even for an account the system would let write.
            if (new DirectoryInfo(dir).Attributes.HasFlag(FileAttributes.ReadOnly))
                return new DataFolderException(role, dir, "it is read-only");
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(0);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return new DataFolderException(role, dir, "it cannot be written to: " + e.Message, e);
        }
        return null;
    }

    /// <summary>
    /// The runtime's message for a path blocked by a file is vague; name the blocking file when there is one.
    /// </summary>
    static string ExplainCreateFailure(string dir, Exception e)
    {
        string? at;
        try { at = Path.GetFullPath(dir); }
        catch (Exception) { at = null; }
        for (; at != null; at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at)) return $"'{at}' is a file, not a folder";
            if (Directory.Exists(at)) break;
        }
        return "it cannot be created: " + e.Message;
    }

    static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    // The name becomes a folder and a file name: one plain path segment.
    static string CheckName(string appName)
    {
        if (string.IsNullOrWhiteSpace(appName) || appName != appName.Trim() || appName is "." or ".."
            || appName.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"'{appName}' cannot name the application's folders.", nameof(appName));
        return appName;
    }

    static void RequireHome(string home)
    {
        if (string.IsNullOrEmpty(home))
            throw new DataFolderException("data", "(home folder)", "the home folder is not known (HOME is not set); use --data-dir");
    }
}

/// <summary>A data folder cannot be used. The message names the folder and the reason, fit to show to the player.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string role, string folder, string reason, Exception? inner = null)
        : base($"Cannot use the {role} folder '{folder}': {reason}", inner)
    {
        Role = role;
        Folder = folder;
        Reason = reason;
    }

    /// <summary>"data", "state" or "config".</summary>
    public string Role { get; }
    public string Folder { get; }
    public string Reason { get; }
}
