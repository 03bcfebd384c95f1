namespace Lumorra.Engine.Services;

/// <summary>Key-value store of 32-bit integers: the player's progress and choices, kept between runs.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    IReadOnlyDictionary<string, int> Snapshot();
    /// <summary>Why changes are not reaching storage (a read-only folder, a full disk); null while they are.</summary>
    string? SaveProblem => null;
    /// <summary>Writes what has not reached storage yet (called at quit).</summary>
    void Flush() { }
    /// <summary>
    /// Until the returned scope is disposed, changes are kept and then stored together: one write, so a crash
    /// leaves all of them or none. Scopes nest; the outermost one writes. A store that writes nothing per change
    /// has nothing to defer.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;
}

sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();
    public void Dispose() { }
}

/// <summary>A store in memory only: tests and the recording services.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);
}

/// <summary>Static view of the settings store, for components.</summary>
public static class PlayerPrefs
{
    static ISettingsStore S => Runtime.Current.Services.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>Stores the changes made until the scope ends as one write (see <see cref="ISettingsStore.Batch"/>).</summary>
    public static IDisposable Batch() => S.Batch();
}
