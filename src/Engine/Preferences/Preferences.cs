namespace Bastionfall.Engine;

/// <summary>The current world's <see cref="PreferencesStore"/>, for game code.</summary>
public static class Preferences
{
    static PreferencesStore store => PreferencesStore.Of(World.current);

    public static bool HasKey(string key) => store.HasKey(key);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static void DeleteKey(string key) => store.DeleteKey(key);

    /// <summary>Writes now what changed; the store also does this at the end of every frame and on exit.</summary>
    public static void Save() => store.Save();
}
