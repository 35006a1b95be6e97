namespace Kinet.Game.App;

/// <summary>Typed access to the preference store; booleans are kept as the integers 1 and 0.</summary>
public static class LocalSave
{
    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    /// <summary>Reads under the text form of <paramref name="obj"/> (an enumeration value's name).</summary>
    public static int GetInt(object obj, int defaultValue) => Prefs.GetInt(KeyOf(obj), defaultValue);

    public static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    /// <summary>True only when the stored integer is exactly 1.</summary>
    public static bool GetBool(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);

    public static void SetInt(object obj, int value) => Prefs.SetInt(KeyOf(obj), value);

    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);

    public static void SetString(string key, string value) => Prefs.SetString(key, value);

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static void DeleteAll() => Prefs.DeleteAll();

    private static string KeyOf(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Convert.ToString(obj, System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
