/*
 * Holds figures that outlive a run and converts them to and from JSON. ToJson and Parse share the
 * property names and the nesting in "best" and "lifetime", so a new figure needs a line in both,
 * and Parse refuses files that lack it. Parsing is all or nothing: the small readers at the end
 * throw FormatException, and the single catch in Parse turns that into null with a reason, so a
 * half-filled object never reaches the caller.
 */
using System.Text.Json;

namespace Brassvale.Sim;

/// <summary>
/// What the game remembers across runs: the best run's figures, lifetime totals, the achievements earned and every
/// technology ever unlocked. Kept as one small JSON object; the numbers are never negative.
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

    /// <summary>
    /// Writes every property, zeros and empty lists included, because Parse treats a missing one as
    /// an error.
    /// </summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream(512);
        // The writer must be disposed before buffer.ToArray, as that flushes its last bytes into
        // the stream. The indentation is only white space, which the parser skips.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("best");
            json.WriteNumber("survivalSeconds", BestSurvivalSeconds);
            json.WriteNumber("checksPassed", MostChecksPassed);
            json.WriteNumber("tokensInRun", MostTokensInRun);
            json.WriteEndObject();
            json.WriteStartObject("lifetime");
            json.WriteNumber("runsStarted", RunsStarted);
            json.WriteNumber("bankruptcies", Bankruptcies);
            json.WriteNumber("tokensProduced", TokensProduced);
            json.WriteNumber("presses", Presses);
            json.WriteNumber("technologiesBought", TechnologiesBought);
            json.WriteNumber("playSeconds", PlaySeconds);
            json.WriteEndObject();
            json.WriteStartArray("achievements");
            foreach (var id in Achievements)
                json.WriteStringValue(id);
            json.WriteEndArray();
            json.WriteStartArray("technologiesUnlocked");
            foreach (var id in TechnologiesUnlocked)
                json.WriteNumberValue(id);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The records of a JSON text written by <see cref="ToJson"/>, or null with the reason when it is not one.</summary>
    public static PlayerRecords? Parse(ReadOnlySpan<byte> bytes, out string problem)
    {
        // An editor's "UTF-8 with BOM" is still the same file.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        // Everything that can throw on bad content stands inside this try, so a damaged file ends
        // in a reason and not in an exception.
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Refuse("it does not hold a JSON object", out problem);
            // The kind is tested first because TryGetInt32 throws on anything but a number. A
            // version written as the text "1" therefore gets the version message too.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
                return Refuse($"it is not version {FormatVersion} of the records", out problem);

            // Both sections are fetched before any figure, so a file lacking one of them is
            // refused at once.
            var records = new PlayerRecords();
            var best = Section(root, "best");
            var life = Section(root, "lifetime");
            records.BestSurvivalSeconds = Amount(best, "survivalSeconds");
            // The cast loses nothing because the limit passed is int.MaxValue; 2147483648 is
            // refused rather than wrapped to a negative number.
            records.MostChecksPassed = (int)Count(best, "checksPassed", int.MaxValue);
            records.MostTokensInRun = Amount(best, "tokensInRun");
            records.RunsStarted = Count(life, "runsStarted", long.MaxValue);
            records.Bankruptcies = Count(life, "bankruptcies", long.MaxValue);
            records.TokensProduced = Amount(life, "tokensProduced");
            records.Presses = Count(life, "presses", long.MaxValue);
            records.TechnologiesBought = Count(life, "technologiesBought", long.MaxValue);
            records.PlaySeconds = Amount(life, "playSeconds");
            foreach (var item in Array(root, "achievements"))
            {
                // GetString throws on a number or an object, so the kind is tested first. Empty
                // and blank ids refuse the whole file.
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                    throw new FormatException("an achievement id is not a text");
                records.Achievements.Add(item.GetString()!);
            }
            foreach (var item in Array(root, "technologiesUnlocked"))
            {
                // Only the lower bound is checked, as no technology table is at hand here; an id
                // above the present count is kept.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var id) || id < 1)
                    throw new FormatException("a technology id is not a whole number from 1 on");
                records.TechnologiesUnlocked.Add(id);
            }
            problem = string.Empty;
            return records;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // The exception's own message becomes the reason, so the texts thrown by the helpers
            // below reach the caller as written.
            return Refuse(e.Message, out problem);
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

    /// <summary>
    /// A missing section and one of another kind, such as null or a list, give the same message.
    /// </summary>
    private static JsonElement Section(JsonElement root, string name) =>
        root.TryGetProperty(name, out var section) && section.ValueKind == JsonValueKind.Object
            ? section
            : throw new FormatException($"\"{name}\" is not an object");

    /// <summary>
    /// Returns an enumerator over the parsed document, so it has to be used up before Parse
    /// disposes that document. An empty list is fine and adds nothing.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement root, string name) =>
        root.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray()
            : throw new FormatException($"\"{name}\" is not a list");

    /// <summary>
    /// Accepts 0 and 2.5 but refuses -1, the text "3" and 1e999, which reads as infinity.
    /// </summary>
    private static double Amount(JsonElement section, string name)
    {
        if (section.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number
            && value.TryGetDouble(out var amount) && double.IsFinite(amount) && amount >= 0)
            return amount;
        throw new FormatException($"\"{name}\" is not a number of 0 or more");
    }

    /// <summary>
    /// TryGetInt64 is false for 2.5 and for numbers beyond long, so nothing is rounded or cut. The
    /// caller's max narrows the range further and is itself allowed.
    /// </summary>
    private static long Count(JsonElement section, string name, long max)
    {
        if (section.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number
            && value.TryGetInt64(out var count) && count >= 0 && count <= max)
            return count;
        throw new FormatException($"\"{name}\" is not a whole number of 0 or more");
    }
}
