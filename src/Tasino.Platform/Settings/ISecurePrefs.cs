namespace Tasino.Platform.Settings;

/// <summary>
/// The app's local key-value settings. Each read names a default that is answered when the key is absent
/// or holds a value of another type. Values survive restarts.
/// </summary>
public interface ISecurePrefs
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    double GetDouble(string key, double defaultValue = 0);
    bool GetBool(string key, bool defaultValue = false);

    void SetString(string key, string value);
    void SetInt(string key, int value);
    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> for NaN or an infinity, which the store cannot keep.</summary>
    void SetDouble(string key, double value);
    void SetBool(string key, bool value);

    bool HasKey(string key);
    void DeleteKey(string key);
}
