using System.Text.Json;

namespace Brassvale.Sim;

/// <summary>
/// What the game remembers across runs: the best run's figures, lifetime totals, the achievements earned, every
/// technology ever unlocked, and what of the latest run is counted in them. Kept as one small JSON object; the numbers
/// are never negative.
/// </summary>
public sealed class PlayerRecords
{
    /// <summary>The layout of the JSON; a file of another version is not read.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// The setters check nothing. Callers keep the figures finite and at 0 or more, as WriteNumber
    /// throws on a double that is not finite and Parse refuses a negative one.
    /// </summary>
    public double BestSurvivalSeconds { get; set; }
    public int MostChecksPassed { get; set; }
    public double MostTokensInRun { get; set; }

    /// <summary>
    /// These lifetime counters are long, so Parse reads them with long.MaxValue as the limit.
    /// </summary>
    public long RunsStarted { get; set; }
    public long Bankruptcies { get; set; }
    public double TokensProduced { get; set; }
    public long Presses { get; set; }
    public long TechnologiesBought { get; set; }
    public double PlaySeconds { get; set; }

    /// <summary>Ids of the achievements earned; ids this build has no rule for (a newer table's) are kept as they are.</summary>
    public SortedKeys<string> Achievements { get; } = new(StringComparer.Ordinal);

    /// <summary>Every technology id unlocked in any run.</summary>
    public SortedKeys<int> TechnologiesUnlocked { get; } = new();

    /// <summary>What has been counted of the run in progress, or of the last one.</summary>
    public CountedRun Run { get; set; }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream(512);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("best");
            Amount(json, "survivalSeconds", BestSurvivalSeconds);
            json.WriteNumber("checksPassed", MostChecksPassed);
            Amount(json, "tokensInRun", MostTokensInRun);
            json.WriteEndObject();
            json.WriteStartObject("lifetime");
            json.WriteNumber("runsStarted", RunsStarted);
            json.WriteNumber("bankruptcies", Bankruptcies);
            Amount(json, "tokensProduced", TokensProduced);
            json.WriteNumber("presses", Presses);
            json.WriteNumber("technologiesBought", TechnologiesBought);
            Amount(json, "playSeconds", PlaySeconds);
            json.WriteEndObject();
            json.WriteStartArray("achievements");
            foreach (var id in Achievements)
                json.WriteStringValue(id);
            json.WriteEndArray();
            json.WriteStartArray("technologiesUnlocked");
            foreach (var id in TechnologiesUnlocked)
                json.WriteNumberValue(id);
            json.WriteEndArray();
            json.WriteStartObject("run");
            json.WriteNumber("id", Run.Id);
            Amount(json, "survivalSeconds", Run.SurvivalSeconds);
            Amount(json, "produced", Run.Produced);
            json.WriteBoolean("bankrupt", Run.Bankrupt);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // Whatever a run fed in, the file holds a number it can read back: never negative, never past the largest double.
    private static void Amount(Utf8JsonWriter json, string name, double value) =>
        json.WriteNumber(name, double.IsNaN(value) || value < 0 ? 0 : Math.Min(value, double.MaxValue));

    /// <summary>
    /// The records of a JSON text written by <see cref="ToJson"/>, or null with the reason when it is not one at all
    /// (not JSON, not an object, another version). A value that cannot be a record (negative, past its type, not a
    /// number) falls back to its default and every other record is kept; <paramref name="problem"/> then names what
    /// fell back, and is empty when nothing did. A value that is not there takes its default quietly.
    /// </summary>
    public static PlayerRecords? Parse(ReadOnlySpan<byte> bytes, out string problem)
    {
        // An editor's "UTF-8 with BOM" is still the same file.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return Refuse(e.Message, out problem);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Refuse("it does not hold a JSON object", out problem);
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
                return Refuse($"it is not version {FormatVersion} of the records", out problem);

            var read = new Reading();
            var records = new PlayerRecords();
            var best = read.Section(root, "best");
            var life = read.Section(root, "lifetime");
            records.BestSurvivalSeconds = read.Amount(best, "survivalSeconds");
            records.MostChecksPassed = (int)read.Count(best, "checksPassed", int.MaxValue);
            records.MostTokensInRun = read.Amount(best, "tokensInRun");
            records.RunsStarted = read.Count(life, "runsStarted", long.MaxValue);
            records.Bankruptcies = read.Count(life, "bankruptcies", long.MaxValue);
            records.TokensProduced = read.Amount(life, "tokensProduced");
            records.Presses = read.Count(life, "presses", long.MaxValue);
            records.TechnologiesBought = read.Count(life, "technologiesBought", long.MaxValue);
            records.PlaySeconds = read.Amount(life, "playSeconds");
            foreach (var item in read.List(root, "achievements"))
            {
                if (item.ValueKind == JsonValueKind.String && item.GetString() is { } id && !string.IsNullOrWhiteSpace(id))
                    records.Achievements.Add(id);
                else
                    read.FellBack("an achievement id");
            }
            foreach (var item in read.List(root, "technologiesUnlocked"))
            {
                if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var id) && id >= 1)
                    records.TechnologiesUnlocked.Add(id);
                else
                    read.FellBack("a technology id");
            }
            var run = read.Section(root, "run");
            records.Run = new CountedRun(read.Count(run, "id", long.MaxValue), read.Amount(run, "survivalSeconds"),
                read.Amount(run, "produced"), read.Flag(run, "bankrupt"));
            problem = read.Problem;
            return records;
        }
    }

    /// <summary>
    /// Always null, so Parse can set the reason and leave in one statement.
    /// </summary>
    private static PlayerRecords? Refuse(string why, out string problem)
    {
        problem = why;
        return null;
    }

    // The values of one file, each on its own: what cannot be used is noted and read as its default.
    private sealed class Reading
    {
        private readonly List<string> fellBack = [];

        public string Problem => fellBack.Count == 0 ? string.Empty : string.Join(", ", fellBack) + " could not be used";

        public void FellBack(string what)
        {
            if (!fellBack.Contains(what))
                fellBack.Add(what);
        }

        public (JsonElement Element, string Name) Section(JsonElement root, string name)
        {
            if (root.TryGetProperty(name, out var section) && section.ValueKind != JsonValueKind.Object)
                FellBack($"\"{name}\"");
            return (section, name);
        }

        public JsonElement.ArrayEnumerator List(JsonElement root, string name)
        {
            if (!root.TryGetProperty(name, out var list))
                return default;
            if (list.ValueKind == JsonValueKind.Array)
                return list.EnumerateArray();
            FellBack($"\"{name}\"");
            return default;
        }

        public double Amount((JsonElement Element, string Name) section, string name)
        {
            if (!Value(section, name, out var value))
                return 0;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var amount) && double.IsFinite(amount) && amount >= 0)
                return amount;
            FellBack($"\"{section.Name}.{name}\"");
            return 0;
        }

        public long Count((JsonElement Element, string Name) section, string name, long max)
        {
            if (!Value(section, name, out var value))
                return 0;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var count) && count >= 0 && count <= max)
                return count;
            FellBack($"\"{section.Name}.{name}\"");
            return 0;
        }

        public bool Flag((JsonElement Element, string Name) section, string name)
        {
            if (!Value(section, name, out var value))
                return false;
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return value.GetBoolean();
            FellBack($"\"{section.Name}.{name}\"");
            return false;
        }

        private static bool Value((JsonElement Element, string Name) section, string name, out JsonElement value)
        {
            value = default;
            return section.Element.ValueKind == JsonValueKind.Object && section.Element.TryGetProperty(name, out value);
        }
    }
}
