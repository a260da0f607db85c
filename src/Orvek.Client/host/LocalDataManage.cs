using Orvek.Engine.Core;

/// <summary>
/// Values kept on the device between runs, in the engine's preferences. Writing them out is left to
/// the preference store (it saves at quit).
/// </summary>
public static class LocalDataManage
{
    public static int GetInt(string key, int defauleValue) => Preferences.GetInt(key, defauleValue);

    public static float GetFloat(string key, float defauleValue) => Preferences.GetFloat(key, defauleValue);

    public static string GetString(string key, string defauleValue) => Preferences.GetString(key, defauleValue);

    public static bool SaveInt(string key, int value)
    {
        Preferences.SetInt(key, value);
        return Preferences.HasKey(key);
    }

    public static bool SaveFloat(string key, float value)
    {
        Preferences.SetFloat(key, value);
        return Preferences.HasKey(key);
    }

    public static bool SaveString(string key, string value)
    {
        Preferences.SetString(key, value);
        return Preferences.HasKey(key);
    }
}
