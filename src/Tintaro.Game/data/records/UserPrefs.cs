using Tintaro.Engine;

namespace Tintaro.Game.Data.Records;

/// <summary>Small helpers over the persistent key-value settings that write through to the disk at once.</summary>
public static class UserPrefs
{
    /// <summary>Adds <paramref name="count"/> to the stored integer (0 when absent) and flushes the settings.</summary>
    public static void AddInt(string key, int count)
    {
        Prefs.SetInt(key, Prefs.GetInt(key, 0) + count);
        Prefs.Save();
    }

    /// <summary>Stores 1 or 0 and flushes the settings.</summary>
    public static void SetBool(string key, bool flag)
    {
        Prefs.SetInt(key, flag ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>True when the stored integer (the default's 1 or 0 when absent) is 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;
}
