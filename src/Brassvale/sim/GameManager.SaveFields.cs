/*
 * Turns a run into JSON properties and back, one field object for each saved value. SaveRun calls
 * Write on the schema's fields in order. TryLoadRun builds a separate run, lets Read fill it in
 * the order the keys stand in the save, and calls Admit in schema order only when reading has
 * succeeded. Read therefore checks a value by itself, while Admit may compare it with other fields
 * and with the game's tables. Read and Admit return null for success or the text of the problem,
 * and the current run is replaced only after the last Admit has passed.
 */
using System.Globalization;
using System.Text.Json;
using Brassvale.Data;

namespace Brassvale.Sim;

// The kinds of field a saved run is made of. Each writes its value, reads it back in the type the run keeps it in, and
// then holds it to its range: the values a run of this game, with the tables it is continued with, can reach.
public sealed partial class GameManager
{
    /// <summary>
    /// Returns a reference, so one lambda serves both to read the field and to assign it. The run
    /// is passed in at the call, which lets the same field object work on the current run in Write
    /// and on the loaded one in Read and Admit.
    /// </summary>
    private delegate ref T Slot<T>(RunState run);

    // The lowest and highest value a field may hold in the run being loaded, both included.
    private delegate (double Min, double Max) Bounds(GameManager game, RunState run);

    // A rule between fields of the loaded run; the problem when it is broken.
    private delegate string? Rule(GameManager game, RunState run);

    // A run as read from a save, before it is taken up.
    private sealed class LoadedRun(RunState run)
    {
        /// <summary>
        /// Starts as a fresh run, so a key missing from the save leaves the fresh value standing.
        /// Admit may still change it, and UseRun takes it over at the end.
        /// </summary>
        public RunState Run { get; } = run;

        /// <summary>
        /// Null when the save has no such key, and the generator is then left alone. The words wait
        /// here because the generator belongs to the game and not to the run: setting it during
        /// Read would change the current run's future even if a later field were refused.
        /// </summary>
        public uint[]? RandomState { get; set; }
    }

    /// <summary>
    /// The field objects in the static list are shared, so they must keep no state of a run in
    /// themselves. Admit is also called for fields the save did not mention, so a range or rule has
    /// to accept the fresh run's value.
    /// </summary>
    private abstract class SaveField(string name)
    {
        /// <summary>
        /// Serves as the JSON key and as the start of the problem texts. It must be unique in the
        /// schema, since a key is looked up by it and may be read only once.
        /// </summary>
        public string Name { get; } = name;

        /// <summary>
        /// Puts out a property under Name, or nothing where there is nothing to save. Saving has no
        /// way to report a problem, so values that JSON or the field's type cannot hold are brought
        /// into range by the overrides.
        /// </summary>
        public abstract void Write(Utf8JsonWriter json, GameManager game);

        /// <summary>Takes the value into the loaded run as the run keeps it; the problem when it is not of that type.</summary>
        public abstract string? Read(JsonElement value, LoadedRun into);

        /// <summary>Holds the value to its range, once every field is read; the problem when it is out of it.</summary>
        public virtual string? Admit(GameManager game, LoadedRun loaded) => null;

        /// <summary>
        /// A number is quoted as it stands in the save, for example "demandIndex 2.5 is not a whole
        /// number from 0 to 2147483647". Other values are named by their kind only, which keeps a
        /// long text or list out of the message.
        /// </summary>
        protected string NotA(string what, JsonElement value) =>
            value.ValueKind == JsonValueKind.Number
                ? $"{Name} {value.GetRawText()} is not {what}"
                : $"{Name} is {Kind(value.ValueKind)}, not {what}";

        /// <summary>
        /// Asks whether the value lies inside, not whether it lies outside: NaN fails both
        /// comparisons and so is reported.
        /// </summary>
        protected string? Within(double value, (double Min, double Max) range) =>
            value >= range.Min && value <= range.Max
                ? null
                : $"{Name} {Text(value)} is outside {Text(range.Min)} to {Text(range.Max)}";

        /// <summary>
        /// A JSON null falls to the last case and reads as "empty". Numbers do not get here, as
        /// NotA quotes them itself.
        /// </summary>
        private static string Kind(JsonValueKind kind) => kind switch
        {
            JsonValueKind.String => "a text",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.True or JsonValueKind.False => "a truth value",
            _ => "empty",
        };
    }

    /// <summary>
    /// The round-trip format keeps a value just past its limit from being printed the same as the
    /// limit; the invariant culture keeps the decimal point.
    /// </summary>
    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>An amount of tokens, a multiplier or a run time: a finite double.</summary>
    private sealed class Amount(string name, Slot<double> slot, Bounds bounds) : SaveField(name)
    {
        /// <summary>
        /// JSON has no NaN or infinity and the writer throws on them, hence the clamp before the
        /// number is handed over.
        /// </summary>
        public override void Write(Utf8JsonWriter json, GameManager game) => json.WriteNumber(Name, Finite.Clamp(slot(game.run)));

        public override string? Read(JsonElement value, LoadedRun into)
        {
            // The kind is tested first because TryGetDouble throws on anything but a number, and
            // TryLoadRun catches only JsonException. The finite test is needed too: a number such
            // as 1e999 can parse as infinity.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var amount) || !double.IsFinite(amount))
                return NotA("a finite number", value);
            slot(into.Run) = amount;
            return null;
        }

        /// <summary>
        /// A value out of range refuses the whole save and is not clamped. The bounds are worked
        /// out here because they can depend on the tables in use, as quotaBase's lowest value does.
        /// </summary>
        public override string? Admit(GameManager game, LoadedRun loaded) => Within(slot(loaded.Run), bounds(game, loaded.Run));
    }

    /// <summary>A timer in seconds, kept as a float: a number a float cannot hold is no timer of a run.</summary>
    private sealed class Seconds(string name, Slot<float> slot, Bounds bounds) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game) => json.WriteNumber(Name, Finite.Seconds(slot(game.run)));

        public override string? Read(JsonElement value, LoadedRun into)
        {
            // The test is made on the narrowed value: 1e39 is a finite double but becomes infinity
            // as a float, so it is refused.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || !float.IsFinite((float)seconds))
                return NotA("a time in seconds (a float)", value);
            slot(into.Run) = (float)seconds;
            return null;
        }

        /// <summary>
        /// Compares the float the run keeps, not the number in the save. With a demand interval of
        /// 60, a timeLeft of 60 passes and 75 is refused.
        /// </summary>
        public override string? Admit(GameManager game, LoadedRun loaded) => Within(slot(loaded.Run), bounds(game, loaded.Run));
    }

    /// <summary>A count, kept as an int.</summary>
    private sealed class Whole(string name, Slot<int> slot) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game) => json.WriteNumber(Name, slot(game.run));

        public override string? Read(JsonElement value, LoadedRun into)
        {
            // TryGetInt32 fails on fractions and on overflow, so 2.5 and 3000000000 are both
            // refused. There is no Admit here: zero and up is the only range this field has.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var count) || count < 0)
                return NotA("a whole number from 0 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture), value);
            slot(into.Run) = count;
            return null;
        }
    }

    /// <summary>How far along one of today's tables the run is; a longer table's index is kept within this one.</summary>
    private sealed class Index(string name, Slot<int> slot, Func<GameManager, int> length) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game) => json.WriteNumber(Name, slot(game.run));

        public override string? Read(JsonElement value, LoadedRun into)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var index) || index < 0)
                return NotA("a whole number from 0 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture), value);
            slot(into.Run) = index;
            return null;
        }

        public override string? Admit(GameManager game, LoadedRun loaded)
        {
            // A reference into the loaded run, so the assignment below changes the run itself and
            // not a copy.
            ref var index = ref slot(loaded.Run);
            // An index equal to the length is kept. With a table of 5 rows a saved 8 becomes 5, a
            // saved 5 stays, and a missing table (length 0) gives 0.
            index = Math.Min(index, length(game));
            return null;
        }
    }

    /// <summary>An identifier of the run, a whole number from 0 (none) up.</summary>
    private sealed class Identity(string name, Slot<long> slot) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game) => json.WriteNumber(Name, slot(game.run));

        public override string? Read(JsonElement value, LoadedRun into)
        {
            // Read as 64 bits because the run keeps it in a long; an id above the int range is
            // valid.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var id) || id < 0)
                return NotA("a whole number from 0 up", value);
            slot(into.Run) = id;
            return null;
        }
    }

    /// <summary>
    /// The rule may correct flags as well as refuse them, so schema order matters. If a save has
    /// isChoosing and logicPaused true but no cards, isChoosing's rule clears both, and
    /// logicPaused's rule, which runs next, finds them equal and passes.
    /// </summary>
    private sealed class Flag(string name, Slot<bool> slot, Rule? rule = null) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game) => json.WriteBoolean(Name, slot(game.run));

        public override string? Read(JsonElement value, LoadedRun into)
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return NotA("true or false", value);
            slot(into.Run) = value.GetBoolean();
            return null;
        }

        /// <summary>
        /// Without a rule this gives null, which means admitted.
        /// </summary>
        public override string? Admit(GameManager game, LoadedRun loaded) => rule?.Invoke(game, loaded.Run);
    }

    /// <summary>A whole number per technology, written for the ids that have one: {"id": n}.</summary>
    private sealed class IdCounts(string name, Func<RunState, int[]> slots, Rule rule) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game)
        {
            var byId = slots(game.run);
            json.WriteStartObject(Name);
            // Ids start at 1, so slot 0 is not written.
            for (var id = 1; id < byId.Length; id++)
            {
                // Zeros are left out: counts of 2 for id 1, 0 for id 2 and 1 for id 3 give
                // {"1":2,"3":1}. An id left out keeps the fresh run's value when read back.
                if (byId[id] != 0)
                    json.WriteNumber(id.ToString(CultureInfo.InvariantCulture), byId[id]);
            }
            json.WriteEndObject();
        }

        public override string? Read(JsonElement value, LoadedRun into)
        {
            if (value.ValueKind != JsonValueKind.Object)
                return NotA("an object of technology ids", value);
            var byId = slots(into.Run);
            // Repeats are tracked by the parsed id and not by the key's text, since "1" and "01"
            // are different keys for the same technology.
            var seen = new bool[byId.Length];
            foreach (var pair in value.EnumerateObject())
            {
                // NumberStyles.None takes digits only, with no sign, space or separator. The range
                // test has to come before the id is used as an index below.
                if (!int.TryParse(pair.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1 || id >= byId.Length)
                    return $"{Name} names \"{pair.Name}\", not one of the game's technologies";
                if (seen[id])
                    return $"{Name} gives technology {id} twice";
                seen[id] = true;
                if (pair.Value.ValueKind != JsonValueKind.Number || !pair.Value.TryGetInt32(out var n) || n < 0)
                    return $"{Name} of {id} is not a whole number from 0 to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}";
                byId[id] = n;
            }
            return null;
        }

        /// <summary>
        /// Left until the whole save is read, because the rule for counts compares them with the
        /// unlocked flags and either key may come first.
        /// </summary>
        public override string? Admit(GameManager game, LoadedRun loaded) => rule(game, loaded.Run);
    }

    /// <summary>Technology ids in order, each at most once.</summary>
    private sealed class IdList(string name, Func<RunState, List<int>> list, Rule rule, Action<RunState, int>? onEach = null) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game)
        {
            json.WriteStartArray(Name);
            foreach (var id in list(game.run))
                json.WriteNumberValue(id);
            json.WriteEndArray();
        }

        public override string? Read(JsonElement value, LoadedRun into)
        {
            if (value.ValueKind != JsonValueKind.Array)
                return NotA("a list of technology ids", value);
            var ids = list(into.Run);
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var id))
                    return $"{Name} holds something that is not a technology id";
                if (ids.Contains(id))
                    return $"{Name} lists technology {id} twice";
                // counts has one slot per id plus the unused slot 0, so its length is the first id
                // too high. This must come before onEach, which may index an array by the id.
                if (id < 1 || id >= into.Run.counts.Length)
                    return $"{Name} names technology {id}, which is not one of the game's";
                ids.Add(id);
                // For the unlocked list this sets the flag of the same id, so the order list and
                // the flags agree.
                onEach?.Invoke(into.Run, id);
            }
            return null;
        }

        public override string? Admit(GameManager game, LoadedRun loaded)
        {
            foreach (var id in list(loaded.Run))
            {
                // Read has only checked that the id fits the arrays. The glossary is reached
                // through the game, which Read is not given, so an id without an entry is caught
                // here.
                if (game.Entry(id) is null)
                    return $"{Name} names technology {id}, which the glossary lacks";
            }
            return rule(game, loaded.Run);
        }
    }

    /// <summary>One number of a technology's kind, under the key the kind gives it, kept and written as its type says.</summary>
    private sealed class KindNumber(int id, int index, KindEntry entry) : SaveField(entry.Name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game)
        {
            // A kind's values lie in one array of doubles per technology; index is where this
            // entry begins, the sum of the widths of the entries before it, as SchemaFor adds them
            // up.
            var value = game.run.kindStates[id]![index];
            switch (entry.Type)
            {
                case KindValue.Flag:
                    json.WriteBoolean(Name, value != 0);
                    break;
                case KindValue.Seconds:
                    json.WriteNumber(Name, Finite.Seconds(value));
                    break;
                case KindValue.Count:
                    // Clamped before the cast, since converting a double outside the int range
                    // gives no defined result. A fraction is cut off: 2.9 is written as 2.
                    json.WriteNumber(Name, (int)Math.Clamp(value, 0, int.MaxValue));
                    break;
                default:
                    json.WriteNumber(Name, Finite.Clamp(value));
                    break;
            }
        }

        public override string? Read(JsonElement value, LoadedRun into)
        {
            // Refers to the array element, so the cases below store straight into the loaded run.
            ref var slot = ref into.Run.kindStates[id]![index];
            switch (entry.Type)
            {
                case KindValue.Flag:
                    if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        return NotA("true or false", value);
                    // Flags are kept as 1 and 0 among the doubles; Write takes any value but 0 as
                    // true.
                    slot = value.GetBoolean() ? 1 : 0;
                    return null;
                case KindValue.Count:
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var count) || count < 0)
                        return NotA("a whole number from 0 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture), value);
                    slot = count;
                    return null;
                case KindValue.Seconds:
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || !float.IsFinite((float)seconds))
                        return NotA("a time in seconds (a float)", value);
                    // Narrowed to a float before it is stored in the double, so the value has the
                    // precision of a timer and not the extra digits of the save.
                    slot = (float)seconds;
                    return null;
                default:
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
                        return NotA("a finite number", value);
                    slot = number;
                    return null;
            }
        }

        /// <summary>
        /// The range is worked out from the loaded run's counts, not the current run's, so it can
        /// be asked only after counts has been read. Flags are held to their entry's range here as
        /// well.
        /// </summary>
        public override string? Admit(GameManager game, LoadedRun loaded) =>
            Within(loaded.Run.kindStates[id]![index], entry.Range(game, id, loaded.Run.counts));
    }

    /// <summary>A whole number per technology of a technology's kind, written for the ids that have one: {"id": n}.</summary>
    private sealed class KindCounts(int id, int at, KindEntry entry) : SaveField(entry.Name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game)
        {
            // A window onto the kind's array, one element per slot, so that a technology id
            // indexes it directly. With at = 2 and 5 slots it covers elements 2 to 6, and id 3 is
            // element 5.
            var byId = game.run.kindStates[id].AsSpan(at, game.slots);
            json.WriteStartObject(Name);
            for (var counted = 1; counted < byId.Length; counted++)
            {
                if (byId[counted] != 0)
                    json.WriteNumber(counted.ToString(CultureInfo.InvariantCulture), (int)Math.Clamp(byId[counted], 0, int.MaxValue));
            }
            json.WriteEndObject();
        }

        public override string? Read(JsonElement value, LoadedRun into)
        {
            if (value.ValueKind != JsonValueKind.Object)
                return NotA("an object of technology ids", value);
            // The same window on the loaded run. Its length comes from that run's counts, as Read
            // has no game to ask for the slots; writing to the span writes to the run.
            var byId = into.Run.kindStates[id].AsSpan(at, into.Run.counts.Length);
            var seen = new bool[byId.Length];
            foreach (var pair in value.EnumerateObject())
            {
                if (!int.TryParse(pair.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var counted) || counted < 1 || counted >= byId.Length)
                    return $"{Name} names \"{pair.Name}\", not one of the game's technologies";
                if (seen[counted])
                    return $"{Name} gives technology {counted} twice";
                seen[counted] = true;
                if (pair.Value.ValueKind != JsonValueKind.Number || !pair.Value.TryGetInt32(out var n) || n < 0)
                    return $"{Name} of {counted} is not a whole number from 0 to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}";
                byId[counted] = n;
            }
            return null;
        }

        public override string? Admit(GameManager game, LoadedRun loaded)
        {
            var byId = loaded.Run.kindStates[id].AsSpan(at, loaded.Run.counts.Length);
            for (var counted = 1; counted < byId.Length; counted++)
            {
                // The range is asked for the technology being counted, not for the one that owns
                // the kind. Ids the save left out are checked too, so the range has to admit their
                // fresh value.
                var (min, max) = entry.Range(game, counted, loaded.Run.counts);
                if (byId[counted] < min || byId[counted] > max)
                    return $"{Name} gives technology {counted} {Text(byId[counted])}, outside {Text(min)} to {Text(max)}";
            }
            return null;
        }
    }

    /// <summary>The simulation's generator, four words; a run saved without them goes on with the generator as it is.</summary>
    private sealed class RandomWords(string name) : SaveField(name)
    {
        public override void Write(Utf8JsonWriter json, GameManager game)
        {
            // Another kind of generator has no words to save, so the key is left out and a later
            // load leaves the generator untouched.
            if (game.random is not SimRandom sim)
                return;
            json.WriteStartArray(Name);
            foreach (var word in sim.State)
                json.WriteNumberValue(word);
            json.WriteEndArray();
        }

        public override string? Read(JsonElement value, LoadedRun into)
        {
            if (value.ValueKind != JsonValueKind.Array)
                return NotA("a list of words", value);
            // The number of words is not judged here; TryLoadRun passes them to TrySetState, whose
            // refusal becomes "unusable random state".
            var words = new uint[value.GetArrayLength()];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetUInt32(out words[i++]))
                    return $"{Name} holds something that is not a 32-bit word";
            }
            // Handed over only when the whole list has been read, so a bad word leaves no
            // half-filled state behind.
            into.RandomState = words;
            return null;
        }
    }
}
