namespace LapRacer.Engine;

/// <summary>The key-value preference store: ints, floats and strings, read and written synchronously.</summary>
public static class PreferenceStore
{
    static PreferenceFile F => GameHost.Current.Prefs;
    public static int GetInt(string key) => F.GetInt(key);
    public static int GetInt(string key, int defaultValue) => F.GetInt(key, defaultValue);
    public static float GetFloat(string key) => F.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => F.GetFloat(key, defaultValue);
    public static string GetString(string key) => F.GetString(key);
    public static string GetString(string key, string defaultValue) => F.GetString(key, defaultValue);
    /// <summary>Whether the store has ever held <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => F.HasKey(key);
    public static void SetInt(string key, int value) => F.SetInt(key, value);
    public static void SetFloat(string key, float value) => F.SetFloat(key, value);
    public static void SetString(string key, string value) => F.SetString(key, value);
    /// <summary>Runs the writes made by <paramref name="changes"/> as one transaction: all of them are kept, or none.</summary>
    public static void Batch(Action changes) => F.Batch(changes);
}
