/*
 * Keeps settings of all three types in one dictionary, so a value set is readable at once, without
 * waiting for Save.
 */
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Headless;

/// <summary>Settings held in memory; <see cref="Save"/> only counts, so tests can see that a change was saved.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Nothing is converted: after SetFloat(key, 2f), HasKey is true, yet this returns the
    /// fallback, as a boxed float is not an int.
    /// </summary>
    public int GetInt(string key, int fallback) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;

    public string GetString(string key, string fallback) => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    /// <summary>
    /// Replaces a value of any type, so the last setter used decides which getter finds the key.
    /// </summary>
    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public void Save() => SaveCount++;
}
