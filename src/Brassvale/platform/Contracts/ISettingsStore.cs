namespace Brassvale.Platform.Contracts;

/// <summary>
/// Persistent key-value settings. Reads never fail: a missing key, or one stored with another type, yields the fallback.
/// Writes stay in memory until <see cref="Save"/>.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int fallback);

    float GetFloat(string key, float fallback);

    string GetString(string key, string fallback);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Writes the whole store out; failures are logged, never thrown.</summary>
    void Save();
}
