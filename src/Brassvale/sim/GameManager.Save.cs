using System.Buffers;
using System.Text.Json;
using Brassvale.Data;

namespace Brassvale.Sim;

// A run written out and read back: everything in the run's state plus the simulation's random state, so a continued
// run goes on exactly where it stood. The derived statistics are worked out again from the counts. The fields are one
// list, each with its type, its range and (in a fresh run) its default: written from it, read from it, checked by it.
public sealed partial class GameManager
{
    /// <summary>The save format; a file of any other version is not read.</summary>
    public const int SaveVersion = 1;

    private readonly ArrayBufferWriter<byte> saveBuffer = new(4096);
    private readonly SaveField[] schema;
    private readonly Dictionary<string, SaveField> schemaByName;

    /// <summary>Every timer of the run by name, in seconds, as the frame step counts them: the run's own, then the kinds' in id order.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Timers()
    {
        var timers = new List<KeyValuePair<string, float>>
        {
            new("marketInterval", run.timeLeft),
            new("autoReport", run.produceFxTimer),
        };
        foreach (var id in technologies.KindIds)
        {
            var at = 0;
            foreach (var entry in technologies[id].Kind!.Entries)
            {
                if (entry.Timer is { } name)
                    timers.Add(new(name, (float)run.kindStates[id]![at]));
                at += entry.Width(slots);
            }
        }
        return timers;
    }

    /// <summary>The ids the next offer would draw its cards from, in id order.</summary>
    public IReadOnlyList<int> OfferPool()
    {
        // A new list per call, so the caller may keep it while the run goes on.
        var pool = new List<int>();
        if (Glossary is null)
            return pool;
        foreach (var entry in Glossary.entries)
        {
            var id = entry.id;
            // IsAvailable comes first because run.unlocked is indexed without a range check. Only
            // the last id added is compared, so a repeated id is dropped when its entries stand
            // next to each other: 4, 4, 7 gives 4, 7. The result follows the order of the
            // glossary's entries.
            if (IsAvailable(id) && !run.unlocked[id] && (pool.Count == 0 || pool[^1] != id))
                pool.Add(id);
        }
        return pool;
    }

    // Ranges several fields share; declared before the list, which uses them as it is built.
    private static readonly Bounds Unsigned = static (_, _) => (0, double.MaxValue);
    private static readonly Bounds AnyAmount = static (_, _) => (-double.MaxValue, double.MaxValue);

    // Everything a run is, in the order it is written. A field missing from a save (an older one) keeps the fresh run's value.
    private static readonly SaveField[] SaveFields =
    [
        new Identity("runId", r => ref r.runId),
        new Amount("tokens", r => ref r.tokens, Unsigned),
        new Seconds("timeLeft", r => ref r.timeLeft, static (g, _) => (0, g.DemandInterval)),
        new Whole("demandIndex", r => ref r.demandIndex),
        new Amount("survivalTime", r => ref r.survivalTime, Unsigned),
        new Flag("isChoosing", r => ref r.isChoosing, static (_, r) =>
        {
            // A choice without cards cannot be answered: the run goes on without it.
            if (r.choiceOptions.Count == 0)
                r.isChoosing = r.logicPaused = false;
            return null;
        }),
        new Flag("logicPaused", r => ref r.logicPaused, static (_, r) =>
            r.logicPaused == r.isChoosing ? null : $"logicPaused is {(r.logicPaused ? "true" : "false")} but isChoosing is {(r.isChoosing ? "true" : "false")}: only a choice holds the run"),
        new Flag("choiceDeferred", r => ref r.choiceDeferred, static (_, r) =>
        {
            if (r.choiceDeferred && r.isChoosing)
                return "choiceDeferred and isChoosing are both true: a choice is either open or put aside";
            // Nothing put aside and nothing to come: there is nothing to reopen.
            if (r.choiceOptions.Count == 0 && r.pendingChoices <= 0)
                r.choiceDeferred = false;
            return null;
        }),
        new Amount("quotaBase", r => ref r.quotaBase, static (g, _) => (g.LowestQuota, double.MaxValue)),
        new IdCounts("counts", r => r.counts, static (_, r) =>
        {
            // The pick that unlocks a technology gives its first copy, and nothing takes one away.
            for (var id = 1; id < r.counts.Length; id++)
            {
                if (r.unlocked[id] != r.counts[id] > 0)
                    return r.unlocked[id] ? $"technology {id} is unlocked but has no copy" : $"counts give copies of technology {id}, which is not unlocked";
            }
            return null;
        }),
        new IdList("unlocked", r => r.unlockOrder, static (_, _) => null, static (r, id) => r.unlocked[id] = true),
        new IdList("choiceOptions", r => r.choiceOptions, static (_, r) =>
        {
            if (r.choiceOptions.Count > CardsPerOffer)
                return $"choiceOptions holds {r.choiceOptions.Count} cards, more than the {CardsPerOffer} of an offer";
            foreach (var id in r.choiceOptions)
            {
                if (r.unlocked[id])
                    return $"choiceOptions offers technology {id}, which is unlocked already";
            }
            return r.choiceOptions.Count > 0 && !r.isChoosing && !r.choiceDeferred ? "choiceOptions holds cards but no choice is open or put aside" : null;
        }),
        new Whole("pendingChoices", r => ref r.pendingChoices),
        new Index("rateTriggerIndex", r => ref r.rateTriggerIndex, static g => g.Config?.rateTriggers.Count ?? 0),
        new Index("tokenTriggerIndex", r => ref r.tokenTriggerIndex, static g => g.Config?.tokenTriggers.Count ?? 0),
        new Index("timeTriggerIndex", r => ref r.timeTriggerIndex, static g => g.Config?.timeTriggers.Count ?? 0),
        new Index("newsIndex", r => ref r.newsIndex, static g => g.News?.Count ?? 0),
        new Amount("producedTotal", r => ref r.producedTotal, Unsigned),
        new Amount("intervalProduced", r => ref r.intervalProduced, Unsigned),
        new Seconds("produceFxTimer", r => ref r.produceFxTimer, static (_, _) => (0, AutoReportInterval)),
        new Amount("autoFxPending", r => ref r.autoFxPending, Unsigned),
        new RandomWords("random"),
    ];

    // The run's own fields and then every number of the technologies' kinds, each under the key its kind gives it.
    private static SaveField[] SchemaFor(TechnologyTable technologies)
    {
        var fields = new List<SaveField>(SaveFields);
        var names = new HashSet<string>(SaveFields.Select(f => f.Name), StringComparer.Ordinal) { "version" };
        var slots = technologies.Count + 1;
        foreach (var id in technologies.KindIds)
        {
            var entries = technologies[id].Kind!.Entries;
            var at = 0;
            foreach (var entry in entries)
            {
                if (!names.Add(entry.Name))
                    throw new ArgumentException($"Technology {id}'s kind saves a number as \"{entry.Name}\", a key another field of the run save has; give the number a key of its own.", nameof(technologies));
                fields.Add(entry.Type == KindValue.CountById ? new KindCounts(id, at, entry) : new KindNumber(id, at, entry));
                at += entry.Width(slots);
            }
        }
        return [.. fields];
    }

    /// <summary>The run as UTF-8 JSON, ready to be handed to a file writer. Whatever the run holds, it is written.</summary>
    public byte[] SaveRun()
    {
        saveBuffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(saveBuffer))
        {
            json.WriteStartObject();
            json.WriteNumber("version", SaveVersion);
            foreach (var field in schema)
                field.Write(json, this);
            json.WriteEndObject();
        }
        return saveBuffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Replaces the run with a saved one, held as a fresh run would be only by what the caller holds again. On any
    /// problem (not JSON, another version, a field twice, a value not of its field's type or outside what a run with
    /// today's tables can reach, a technology id the glossary lacks) the run stays as it was and
    /// <paramref name="problem"/> says what was wrong. Indexes into today's tables are kept within them, so a save
    /// made with longer tables goes on with these.
    /// </summary>
    public bool TryLoadRun(ReadOnlySpan<byte> saved, out string problem)
    {
        // An editor's "UTF-8 with BOM" is still the same file.
        if (saved.StartsWith("\uFEFF"u8))
            saved = saved[3..];
        var loaded = new LoadedRun(new RunState(technologies, Config));
        try
        {
            using var document = JsonDocument.Parse(saved.ToArray());
            if (!TryRead(document.RootElement, loaded, out problem))
                return false;
        }
        catch (JsonException e)
        {
            problem = "unreadable: " + e.Message;
            return false;
        }

        foreach (var field in schema)
        {
            if (field.Admit(this, loaded) is { } outside)
            {
                problem = outside;
                return false;
            }
        }

        if (loaded.RandomState is { } words && random is SimRandom sim && !sim.TrySetState(words))
        {
            problem = "unusable random state";
            return false;
        }

        UseRun(loaded.Run);
        OnUnlockListChanged?.Invoke();
        OnNews?.Invoke(string.Empty);
        return true;
    }

    private bool TryRead(JsonElement root, LoadedRun loaded, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return Fail("not an object", out problem);
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != SaveVersion)
            return Fail("version " + (version.ValueKind == JsonValueKind.Number ? version.GetRawText() : "missing") + ", expected " + SaveVersion, out problem);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            // A key this game does not know is another build's business; one it knows counts once.
            if (!schemaByName.TryGetValue(property.Name, out var field))
            {
                if (property.NameEquals("version") && !seen.Add("version"))
                    return Fail("version is given twice", out problem);
                continue;
            }
            if (!seen.Add(field.Name))
                return Fail($"{field.Name} is given twice", out problem);
            if (field.Read(property.Value, loaded) is { } wrong)
                return Fail(wrong, out problem);
        }
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Always false, so a caller can set the problem and leave in one return statement.
    /// </summary>
    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    private float DemandInterval => Config?.demandInterval ?? 60f;

    // A quota is a row of the demand table or a dynamic one (at least 1); a table may hold negative rows.
    private double LowestQuota
    {
        get
        {
            var lowest = 0.0;
            if (Config is not null)
            {
                foreach (var quota in Config.demand)
                    lowest = Math.Min(lowest, quota);
            }
            return lowest;
        }
    }
}
