using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>Reading stored numbers that have a floor (a balance, a level): a value below it is damage, not progress.</summary>
public static class StoredValues
{
    /// <summary>
    /// The stored value of <paramref name="key"/>, or <paramref name="fallback"/> when it is missing or below
    /// <paramref name="min"/>; a value below the floor is logged once and left in the store untouched (the next
    /// change of that value replaces it).
    /// </summary>
    public static int GetInt(string key, int fallback, int min)
    {
        int v = PlayerPrefs.GetInt(key, fallback);
        if (v >= min) return v;
        Runtime.Current.Log.Warn($"Stored \"{key}\" = {v} is below {min}; using {fallback}.");
        return fallback;
    }
}
