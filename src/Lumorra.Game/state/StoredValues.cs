namespace Lumorra.Game.State;

/// <summary>Reading stored numbers that have limits (a balance, a level, a switch): a value outside them is damage, not progress.</summary>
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

    /// <summary>
    /// As <see cref="GetInt(string, int, int)"/>, and a value above <paramref name="max"/> reads as
    /// <paramref name="max"/>, logged once and likewise left in the store.
    /// </summary>
    public static int GetInt(string key, int fallback, int min, int max)
    {
        int v = GetInt(key, fallback, min);
        if (v <= max) return v;
        Runtime.Current.Log.Warn($"Stored \"{key}\" = {v} is above {max}, the most the game keeps; using {max}.");
        return max;
    }

    /// <summary>
    /// A stored on/off switch: 1 or 0, or <paramref name="fallback"/> when it is missing or holds anything
    /// else, logged once and left in the store untouched.
    /// </summary>
    public static int GetSwitch(string key, int fallback)
    {
        int v = PlayerPrefs.GetInt(key, fallback);
        if (v is 0 or 1) return v;
        Runtime.Current.Log.Warn($"Stored \"{key}\" = {v} is not 0 or 1; using {fallback}.");
        return fallback;
    }
}
