using System.Buffers;
using System.Text.Json;

namespace Brassvale.Sim;

// A run written out and read back: everything in the run's state plus the simulation's random state, so a continued
// run goes on exactly where it stood. The derived statistics are worked out again from the counts.
public sealed partial class GameManager
{
    /// <summary>The save format; a file of any other version is not read.</summary>
    public const int SaveVersion = 1;

    private readonly ArrayBufferWriter<byte> saveBuffer = new(4096);

    /// <summary>Every timer of the run by name, in seconds, as the frame step counts them.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Timers() =>
    [
        new("marketInterval", run.timeLeft),
        new("storm", run.stormRemaining),
        new("tax", run.taxRemaining),
        new("autoBuy", run.autoBuyTimer),
        new("autoClick", run.autoClickTimer),
        new("autoCrit", run.autoCritTimer),
        new("autoReport", run.produceFxTimer),
        new("schroAuto", run.schroAutoTimer),
        new("schroClick", run.schroClickTimer),
    ];

    /// <summary>The ids the next offer would draw its cards from, in id order.</summary>
    public IReadOnlyList<int> OfferPool()
    {
        var pool = new List<int>();
        if (Glossary is null)
            return pool;
        foreach (var entry in Glossary.entries)
        {
            var id = entry.id;
            if (IsAvailable(id) && !run.unlocked[id] && (pool.Count == 0 || pool[^1] != id))
                pool.Add(id);
        }
        return pool;
    }

    /// <summary>The run as UTF-8 JSON, ready to be handed to a file writer.</summary>
    public byte[] SaveRun()
    {
        saveBuffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(saveBuffer))
        {
            var r = run;
            json.WriteStartObject();
            json.WriteNumber("version", SaveVersion);
            Number(json, "tokens", r.tokens);
            json.WriteNumber("timeLeft", r.timeLeft);
            json.WriteNumber("demandIndex", r.demandIndex);
            Number(json, "survivalTime", r.survivalTime);
            json.WriteBoolean("isChoosing", r.isChoosing);
            json.WriteBoolean("logicPaused", r.logicPaused);
            Number(json, "quotaBase", r.quotaBase);
            Number(json, "autoCritOverflow", r.autoCritOverflow);
            json.WriteNumber("stormRemaining", r.stormRemaining);
            json.WriteNumber("taxRemaining", r.taxRemaining);
            json.WriteNumber("autoBuyTimer", r.autoBuyTimer);
            json.WriteNumber("autoCritTimer", r.autoCritTimer);
            json.WriteBoolean("autoCritActive", r.autoCritActive);
            Number(json, "schroAutoMult", r.schroAutoMult);
            Number(json, "schroClickMult", r.schroClickMult);
            json.WriteNumber("schroAutoTimer", r.schroAutoTimer);
            json.WriteNumber("schroClickTimer", r.schroClickTimer);
            IdMap(json, "counts", r.counts);
            IdList(json, "unlocked", r.unlockOrder);
            IdList(json, "choiceOptions", r.choiceOptions);
            IdMap(json, "pendingWheelGains", r.pendingWheelGains);
            json.WriteNumber("pendingCopies", r.pendingCopies);
            json.WriteNumber("pendingChoices", r.pendingChoices);
            json.WriteNumber("rateTriggerIndex", r.rateTriggerIndex);
            json.WriteNumber("tokenTriggerIndex", r.tokenTriggerIndex);
            json.WriteNumber("timeTriggerIndex", r.timeTriggerIndex);
            json.WriteNumber("newsIndex", r.newsIndex);
            Number(json, "producedTotal", r.producedTotal);
            Number(json, "intervalProduced", r.intervalProduced);
            json.WriteNumber("produceFxTimer", r.produceFxTimer);
            json.WriteNumber("autoClickTimer", r.autoClickTimer);
            Number(json, "autoFxPending", r.autoFxPending);
            if (random is SimRandom sim)
            {
                json.WriteStartArray("random");
                foreach (var word in sim.State)
                    json.WriteNumberValue(word);
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        return saveBuffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Replaces the run with a saved one, held as a fresh run would be only by what the caller holds again. On any
    /// problem (not JSON, another version, a technology id the glossary lacks, a value out of range) the run stays as
    /// it was and <paramref name="problem"/> says what was wrong. Indexes into today's tables are kept within them, so a
    /// save made with other tables goes on with these.
    /// </summary>
    public bool TryLoadRun(ReadOnlySpan<byte> saved, out string problem)
    {
        RunState loaded;
        uint[]? randomState;
        try
        {
            using var document = JsonDocument.Parse(saved.ToArray());
            if (!TryRead(document.RootElement, out loaded, out randomState, out problem))
                return false;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
        {
            problem = "unreadable: " + e.Message;
            return false;
        }

        if (randomState is not null && random is SimRandom sim && !sim.TrySetState(randomState))
        {
            problem = "unusable random state";
            return false;
        }

        UseRun(loaded);
        OnUnlockListChanged?.Invoke();
        OnNews?.Invoke(string.Empty);
        return true;
    }

    private bool TryRead(JsonElement root, out RunState r, out uint[]? randomState, out string problem)
    {
        r = new RunState(slots, Config);
        randomState = null;
        if (root.ValueKind != JsonValueKind.Object)
            return Fail("not an object", out problem);
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != SaveVersion)
            return Fail("version " + (root.TryGetProperty("version", out var seen) ? seen.GetRawText() : "missing") + ", expected " + SaveVersion, out problem);

        r.tokens = SavedNumber(root, "tokens");
        r.timeLeft = (float)SavedNumber(root, "timeLeft");
        r.demandIndex = NonNegative(root, "demandIndex");
        r.survivalTime = SavedNumber(root, "survivalTime");
        r.isChoosing = root.GetProperty("isChoosing").GetBoolean();
        r.logicPaused = root.GetProperty("logicPaused").GetBoolean();
        r.quotaBase = SavedNumber(root, "quotaBase");
        r.autoCritOverflow = SavedNumber(root, "autoCritOverflow");
        r.stormRemaining = (float)SavedNumber(root, "stormRemaining");
        r.taxRemaining = (float)SavedNumber(root, "taxRemaining");
        r.autoBuyTimer = (float)SavedNumber(root, "autoBuyTimer");
        r.autoCritTimer = (float)SavedNumber(root, "autoCritTimer");
        r.autoCritActive = root.GetProperty("autoCritActive").GetBoolean();
        r.schroAutoMult = SavedNumber(root, "schroAutoMult");
        r.schroClickMult = SavedNumber(root, "schroClickMult");
        r.schroAutoTimer = (float)SavedNumber(root, "schroAutoTimer");
        r.schroClickTimer = (float)SavedNumber(root, "schroClickTimer");
        if (!ReadIdMap(root, "counts", r.counts, out problem)
            || !ReadIdList(root, "unlocked", r.unlockOrder, out problem)
            || !ReadIdList(root, "choiceOptions", r.choiceOptions, out problem)
            || !ReadIdMap(root, "pendingWheelGains", r.pendingWheelGains, out problem))
            return false;
        foreach (var id in r.unlockOrder)
        {
            if (r.unlocked[id])
                return Fail($"technology {id} unlocked twice", out problem);
            r.unlocked[id] = true;
        }
        r.pendingCopies = NonNegative(root, "pendingCopies");
        r.pendingChoices = NonNegative(root, "pendingChoices");
        r.rateTriggerIndex = Math.Min(NonNegative(root, "rateTriggerIndex"), Config?.rateTriggers.Count ?? 0);
        r.tokenTriggerIndex = Math.Min(NonNegative(root, "tokenTriggerIndex"), Config?.tokenTriggers.Count ?? 0);
        r.timeTriggerIndex = Math.Min(NonNegative(root, "timeTriggerIndex"), Config?.timeTriggers.Count ?? 0);
        r.newsIndex = Math.Min(NonNegative(root, "newsIndex"), News?.Count ?? 0);
        r.producedTotal = SavedNumber(root, "producedTotal");
        r.intervalProduced = SavedNumber(root, "intervalProduced");
        r.produceFxTimer = (float)SavedNumber(root, "produceFxTimer");
        r.autoClickTimer = (float)SavedNumber(root, "autoClickTimer");
        r.autoFxPending = SavedNumber(root, "autoFxPending");
        // A choice without cards cannot be answered: the run goes on without it.
        if (r.choiceOptions.Count == 0)
            r.isChoosing = r.logicPaused = false;
        if (root.TryGetProperty("random", out var words))
        {
            randomState = new uint[words.GetArrayLength()];
            var i = 0;
            foreach (var word in words.EnumerateArray())
                randomState[i++] = word.GetUInt32();
        }
        problem = string.Empty;
        return true;
    }

    // An id of a technology this game has rules for and the glossary names.
    private bool Known(int id) => id >= 1 && id < slots && Entry(id) is not null;

    private bool ReadIdMap(JsonElement root, string name, int[] into, out string problem)
    {
        foreach (var pair in root.GetProperty(name).EnumerateObject())
        {
            if (!int.TryParse(pair.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || !Known(id))
                return Fail($"{name} names technology \"{pair.Name}\", which the glossary lacks", out problem);
            var n = pair.Value.GetInt32();
            if (n < 0)
                return Fail($"{name} of {id} is negative", out problem);
            into[id] = n;
        }
        problem = string.Empty;
        return true;
    }

    private bool ReadIdList(JsonElement root, string name, List<int> into, out string problem)
    {
        foreach (var item in root.GetProperty(name).EnumerateArray())
        {
            var id = item.GetInt32();
            if (!Known(id))
                return Fail($"{name} names technology {id}, which the glossary lacks", out problem);
            into.Add(id);
        }
        problem = string.Empty;
        return true;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    private static double SavedNumber(JsonElement root, string name)
    {
        var value = root.GetProperty(name).GetDouble();
        return double.IsFinite(value) ? value : throw new FormatException($"{name} is not a finite number");
    }

    private static int NonNegative(JsonElement root, string name)
    {
        var value = root.GetProperty(name).GetInt32();
        return value >= 0 ? value : throw new FormatException($"{name} is negative");
    }

    // The simulation keeps its figures finite; a figure that ran away anyway is written as the largest one.
    private static void Number(Utf8JsonWriter json, string name, double value) =>
        json.WriteNumber(name, double.IsFinite(value) ? value : double.IsNaN(value) ? 0 : Math.CopySign(double.MaxValue, value));

    private static void IdMap(Utf8JsonWriter json, string name, int[] byId)
    {
        json.WriteStartObject(name);
        for (var id = 1; id < byId.Length; id++)
        {
            if (byId[id] != 0)
                json.WriteNumber(id.ToString(System.Globalization.CultureInfo.InvariantCulture), byId[id]);
        }
        json.WriteEndObject();
    }

    private static void IdList(Utf8JsonWriter json, string name, List<int> ids)
    {
        json.WriteStartArray(name);
        foreach (var id in ids)
            json.WriteNumberValue(id);
        json.WriteEndArray();
    }
}
