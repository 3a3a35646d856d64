using System.Globalization;
using System.Text;
using System.Text.Json;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// Settings kept as one JSON object in "settings.json". Values are held as their raw JSON text, so keys this
/// build does not know (written by a newer one, or by hand) survive a save unchanged. Nothing touches the
/// file except <see cref="Save"/>: a corrupt file reads as empty and stays as it is until something is set and saved.
/// With the game's file writer, a save only hands the bytes over: the writer writes the file off the frame thread,
/// at most every <see cref="WriteSpacing"/> (a slider dragged saves on every step), and at once when it is flushed.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    // Far beyond any real settings file; anything bigger is not ours.
    private const int MaxFileBytes = 1 << 20;

    /// <summary>The least time between two writes of the file through the game's file writer.</summary>
    public static readonly TimeSpan WriteSpacing = TimeSpan.FromMilliseconds(250);

    private readonly ILogSink log;
    private readonly BackgroundFileWriter? files;
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private bool wrongTypeWarned;

    /// <param name="files">The game's file writer, which then writes the file; without it a save writes it at once.</param>
    public JsonSettingsStore(string directory, ILogSink log, BackgroundFileWriter? files = null)
    {
        this.log = log;
        this.files = files;
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        Load();
    }

    /// <summary>
    /// The store read on a worker: start-up goes on meanwhile (a window waits for it, for its size and place), and
    /// every member waits for the read.
    /// </summary>
    public static ReadAhead ReadInBackground(string directory, ILogSink log, BackgroundFileWriter? files = null) =>
        new ReadAhead(Task.Run(() => new JsonSettingsStore(directory, log, files)));

    /// <summary>This system's settings folder (<see cref="UserFolders.Settings"/>).</summary>
    public static string DefaultDirectory() => UserFolders.Current.Settings();

    public string Directory { get; }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback)
    {
        if (!values.TryGetValue(key, out var value))
            return fallback;
        // A number with a fraction or an exponent is a float, not an int.
        if (value.Kind == JsonValueKind.Number && value.Raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0
            && int.TryParse(value.Raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var result))
            return result;
        return WrongType(key, "a whole number", fallback);
    }

    public float GetFloat(string key, float fallback)
    {
        if (!values.TryGetValue(key, out var value))
            return fallback;
        if (value.Kind == JsonValueKind.Number
            && float.TryParse(value.Raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var result) && float.IsFinite(result))
            return result;
        return WrongType(key, "a number", fallback);
    }

    public string GetString(string key, string fallback)
    {
        if (!values.TryGetValue(key, out var value))
            return fallback;
        return value.Kind == JsonValueKind.String ? value.Text! : WrongType(key, "a text", fallback);
    }

    public void SetInt(string key, int value) =>
        values[key] = new StoredValue(JsonValueKind.Number, value.ToString(CultureInfo.InvariantCulture), null);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Warning($"[Settings] \"{key}\" not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a number JSON can hold");
            return;
        }
        var raw = value.ToString("R", CultureInfo.InvariantCulture);
        // Keep a float recognisable as one when it happens to be whole.
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
            raw += ".0";
        values[key] = new StoredValue(JsonValueKind.Number, raw, null);
    }

    // The serializer's own escaping, without the reflection a trimmed release cannot keep.
    public void SetString(string key, string value) =>
        values[key] = new StoredValue(JsonValueKind.String, "\"" + JsonEncodedText.Encode(value).ToString() + "\"", value);

    /// <summary>
    /// What a quitting game does: writes the settings when there are some and their file has gone (its folder was
    /// removed meanwhile), so they come back like the run and the records. A file still there is left alone.
    /// </summary>
    public void SaveIfGone()
    {
        if (values.Count > 0 && !File.Exists(FilePath))
            Save();
    }

    public void Save()
    {
        if (files != null)
        {
            var bytes = new MemoryStream();
            WriteJson(bytes);
            files.Write(FilePath, bytes.ToArray(), WriteSpacing);
            return;
        }
        try
        {
            AtomicFile.Write(FilePath, WriteJson);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Settings] could not save \"{FilePath}\": {e.Message}");
        }
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WritePropertyName(key);
            writer.WriteRawValue(value.Raw, skipInputValidation: true);
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        var read = RegularFile.Read(FilePath, MaxFileBytes);
        switch (read.Status)
        {
            case RegularFile.Status.Missing:
                return;
            case RegularFile.Status.NotRegular when System.IO.Directory.Exists(FilePath):
                log.Warning($"[Settings] \"{FilePath}\" is a folder, not a settings file; using defaults");
                return;
            case RegularFile.Status.TooLarge:
                log.Warning($"[Settings] \"{FilePath}\" is too large to be a settings file; using defaults");
                return;
            case RegularFile.Status.NotRegular:
                log.Warning($"[Settings] \"{FilePath}\" {read.Reason}; using defaults");
                return;
            case RegularFile.Status.Unreadable:
                log.Warning($"[Settings] could not read \"{FilePath}\": {read.Detail}; using defaults");
                return;
        }
        // Windows editors save "UTF-8 with BOM"; the parser would call the mark corrupt and the next save lose the file.
        var bytes = read.Bytes.AsMemory();
        if (bytes.Span.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"[Settings] \"{FilePath}\" does not hold a JSON object; using defaults");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var element = property.Value;
                var text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
                values[property.Name] = new StoredValue(element.ValueKind, element.GetRawText(), text);
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            values.Clear();
            log.Warning($"[Settings] \"{FilePath}\" is corrupt ({e.Message}); using defaults until the next save");
        }
    }

    // A hand-edited or foreign file may hold anything under our keys; say so once, not on every read.
    private T WrongType<T>(string key, string wanted, T fallback)
    {
        if (!wrongTypeWarned)
        {
            wrongTypeWarned = true;
            log.Warning($"[Settings] \"{key}\" in \"{FilePath}\" is not {wanted}; using defaults for values of the wrong type");
        }
        return fallback;
    }

    private readonly record struct StoredValue(JsonValueKind Kind, string Raw, string? Text);

    /// <summary>The store being read on a worker; every member waits for the read.</summary>
    public sealed class ReadAhead(Task<JsonSettingsStore> reading) : ISettingsStore
    {
        private JsonSettingsStore Store => reading.GetAwaiter().GetResult();

        public bool HasKey(string key) => Store.HasKey(key);

        public int GetInt(string key, int fallback) => Store.GetInt(key, fallback);

        public float GetFloat(string key, float fallback) => Store.GetFloat(key, fallback);

        public string GetString(string key, string fallback) => Store.GetString(key, fallback);

        public void SetInt(string key, int value) => Store.SetInt(key, value);

        public void SetFloat(string key, float value) => Store.SetFloat(key, value);

        public void SetString(string key, string value) => Store.SetString(key, value);

        public void Save() => Store.Save();

        public void SaveIfGone() => Store.SaveIfGone();
    }
}
