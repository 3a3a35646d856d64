/*
 * Turns script text into a flat list of steps that ScriptPlayer walks by index. Load reads the
 * file and passes its text to Parse, which strips comments, splits each line into words and lets
 * ParseLine append the steps for that line; one command may add several steps. The small helpers
 * below check counts, numbers and key names and report trouble by throwing FormatException, which
 * Parse rethrows with the source and line number. Parsing is all or nothing: an InputScript exists
 * only once the whole text has been read, and its steps do not change afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Script;

/// <summary>
/// A timed list of pointer, key and window events, read from a small text format (see the README): the platform plays it
/// frame by frame into the same input stream real presses use, so a whole run can be played and photographed headless.
/// </summary>
public sealed class InputScript
{
    private readonly List<Step> steps;

    /// <summary>
    /// Private, so a script comes only from Parse, which hands over its list and keeps no use of
    /// it; the list is therefore stored without a copy.
    /// </summary>
    private InputScript(List<Step> steps)
    {
        this.steps = steps;
    }

    /// <summary>
    /// The kind decides which fields of a Step the player reads; the others hold defaults. Pointer,
    /// Key and Window steps name their event in Input, Wait uses Frames, Screenshot and State use
    /// Path, and Quit needs nothing more.
    /// </summary>
    internal enum StepKind
    {
        Wait,
        Pointer,
        Key,
        Screenshot,
        State,
        Window,
        Quit,
    }

    /// <summary>One command; pointer positions are canvas units from the canvas's top-left (<see cref="InCanvas"/>) or window pixels.</summary>
    internal readonly record struct Step(StepKind Kind, InputKind Input, Vector2 Position, bool InCanvas, int Pointer, float Wheel, GameKey Key, bool Alt, int Frames, string? Path);

    /// <summary>
    /// ScriptPlayer keeps an index into this list, so the order here is the order of play.
    /// </summary>
    internal IReadOnlyList<Step> Steps => steps;

    public int Count => steps.Count;

    /// <summary>The largest script read: a long demo is a few KiB.</summary>
    public const int MaxBytes = 16 << 20;

    // Of a broken line, the message quotes this much, and of what it says is wrong this much.
    private const int QuotedChars = 80;
    private const int ReasonChars = 160;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Reads the script at <paramref name="path"/> the way assets are read: a plain file of at most <see cref="MaxBytes"/>
    /// (a named pipe or a device is refused, never waited on); anything else throws <see cref="IOException"/>.
    /// </summary>
    public static InputScript Load(string path)
    {
        var file = RegularFile.Read(path, MaxBytes);
        if (file.Status != RegularFile.Status.Read)
            throw new IOException($"\"{PrintableText.Of(path, QuotedChars)}\" {file.Reason}");
        // Malformed UTF-8 does not throw here: the decoder puts replacement characters in its
        // place, and Parse judges the result.
        return Parse(Utf8.GetString(file.Bytes!), path);
    }

    /// <summary>
    /// Reads a script; the first line it cannot read throws <see cref="FormatException"/> with one short line naming
    /// that line's number, what was expected and the start of the line.
    /// </summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            // A # starts a comment anywhere in the line, even inside a word, so a file name in a
            // script cannot contain one.
            var hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            // A null separator splits on any white space, which also drops the \r left by Windows
            // line endings. There is no quoting, so a file name with a space becomes two words and
            // fails the count check.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
                continue;
            try
            {
                ParseLine(words, steps);
            }
            catch (FormatException e)
            {
                // The line is quoted from lines[n], with its comment still on it. Blank and
                // comment lines count too, so n + 1 matches what an editor shows.
                throw new FormatException(
                    $"{PrintableText.Of(source, QuotedChars)}:{n + 1}: {PrintableText.Of(e.Message, ReasonChars)} (in \"{PrintableText.Of(lines[n].Trim(), QuotedChars)}\")");
            }
        }
        return new InputScript(steps);
    }

    private static void ParseLine(string[] w, List<Step> steps)
    {
        // Invariant lower-casing keeps commands case-insensitive under any system culture; Turkish
        // rules would turn WAIT into a word that matches no case.
        var verb = w[0].ToLowerInvariant();
        switch (verb)
        {
            case "wait":
                Expect(w, 2, "wait FRAMES");
                steps.Add(Wait(WholeNumber(w[1])));
                break;
            case "down":
            case "up":
            case "move":
            case "screen-down":
            case "screen-up":
            case "screen-move":
            {
                if (w.Length is not (3 or 4))
                    throw new FormatException($"expected \"{verb} X Y [POINTER]\"");
                // The prefix picks the coordinate space and the ending picks the event: "screen-up
                // 5 9 1" becomes a PointerUp at window pixel (5, 9) for pointer 1, while "up 5 9"
                // is in canvas units for pointer 0.
                var inCanvas = !verb.StartsWith("screen-", StringComparison.Ordinal);
                var kind = verb.EndsWith("down", StringComparison.Ordinal) ? InputKind.PointerDown
                    : verb.EndsWith("up", StringComparison.Ordinal) ? InputKind.PointerUp : InputKind.PointerMove;
                var pointer = w.Length == 4 ? WholeNumber(w[3]) : 0;
                steps.Add(PointerStep(kind, Position(w[1], w[2]), inCanvas, pointer));
                break;
            }
            case "tap":
            {
                Expect(w, 3, "tap X Y");
                var at = Position(w[1], w[2]);
                // With no wait between them, press and release reach the game in the same frame.
                steps.Add(PointerStep(InputKind.PointerDown, at, true, 0));
                steps.Add(PointerStep(InputKind.PointerUp, at, true, 0));
                break;
            }
            case "hold":
            {
                Expect(w, 4, "hold X Y FRAMES");
                var at = Position(w[1], w[2]);
                steps.Add(PointerStep(InputKind.PointerDown, at, true, 0));
                // The wait sets the gap between press and release: with 3, a press in frame 1 is
                // released in frame 4. With 0 the player does not pause, and hold acts like tap.
                steps.Add(Wait(WholeNumber(w[3])));
                steps.Add(PointerStep(InputKind.PointerUp, at, true, 0));
                break;
            }
            case "wheel":
                Expect(w, 4, "wheel X Y NOTCHES");
                // Wheel is a Pointer step, so the player maps its canvas position to the window as
                // for a press. The notches may be negative or fractional.
                steps.Add(new Step(StepKind.Pointer, InputKind.Wheel, Position(w[1], w[2]), true, 0, Number(w[3]), GameKey.None, false, 0, null));
                break;
            case "key":
            {
                Expect(w, 3, "key down|up|tap NAME");
                var (key, alt) = KeyName(w[2]);
                var action = w[1].ToLowerInvariant();
                if (action is not ("down" or "up" or "tap"))
                    throw new FormatException("expected \"key down|up|tap NAME\"");
                // A tap passes both this test and the next, giving KeyDown and then KeyUp in one
                // frame.
                if (action is "down" or "tap")
                    steps.Add(new Step(StepKind.Key, InputKind.KeyDown, default, false, 0, 0f, key, alt, 0, null));
                if (action is "up" or "tap")
                    steps.Add(new Step(StepKind.Key, InputKind.KeyUp, default, false, 0, 0f, key, alt, 0, null));
                break;
            }
            case "screenshot":
                Expect(w, 2, "screenshot FILE.png");
                // The path keeps its case as typed; only command words, key names and similar
                // keywords are lower-cased.
                steps.Add(new Step(StepKind.Screenshot, default, default, false, 0, 0f, GameKey.None, false, 0, w[1]));
                break;
            case "state":
                Expect(w, 2, "state FILE.json");
                steps.Add(new Step(StepKind.State, default, default, false, 0, 0f, GameKey.None, false, 0, w[1]));
                break;
            case "focus":
            {
                Expect(w, 2, "focus lost|gained|minimized|restored");
                InputKind kind = w[1].ToLowerInvariant() switch
                {
                    "lost" => InputKind.FocusLost,
                    "gained" => InputKind.FocusGained,
                    "minimized" => InputKind.Minimized,
                    "restored" => InputKind.Restored,
                    _ => throw new FormatException("expected \"focus lost|gained|minimized|restored\""),
                };
                steps.Add(new Step(StepKind.Window, kind, default, false, 0, 0f, GameKey.None, false, 0, null));
                break;
            }
            case "quit":
                Expect(w, 1, "quit");
                // The player stops at this step for the frame, so events placed after it are not
                // sent along with the request to quit.
                steps.Add(new Step(StepKind.Quit, default, default, false, 0, 0f, GameKey.None, false, 0, null));
                break;
            default:
                throw new FormatException($"unknown command \"{w[0]}\"; known: wait, down, up, move, tap, hold, wheel, screen-down, screen-up, screen-move, key, focus, screenshot, state, quit");
        }
    }

    private static Step Wait(int frames) => new(StepKind.Wait, default, default, false, 0, 0f, GameKey.None, false, frames, null);

    private static Step PointerStep(InputKind kind, Vector2 at, bool inCanvas, int pointer) =>
        new(StepKind.Pointer, kind, at, inCanvas, pointer, 0f, GameKey.None, false, 0, null);

    private static void Expect(string[] w, int count, string form)
    {
        if (w.Length != count)
            throw new FormatException($"expected \"{form}\"");
    }

    private static int WholeNumber(string word)
    {
        // NumberStyles.None admits digits only, so "-1", "+5" and "1.5" are refused, and a number
        // too big for int fails the parse itself.
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value > 1_000_000)
            throw new FormatException($"\"{word}\" is not a whole number from 0 to 1000000");
        return value;
    }

    private static float Number(string word)
    {
        // The finite check is needed because TryParse accepts "NaN" and turns "1e99" into
        // infinity. The invariant culture fixes the decimal point as a dot.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"\"{word}\" is not a number");
        return value;
    }

    private static Vector2 Position(string x, string y) => new(Number(x), Number(y));

    /// <summary>
    /// The flag beside the key says whether Alt is held, so "alt+enter" is Enter with true rather
    /// than a key of its own.
    /// </summary>
    private static (GameKey, bool) KeyName(string word) => word.ToLowerInvariant() switch
    {
        "space" => (GameKey.Space, false),
        "escape" or "esc" => (GameKey.Escape, false),
        "enter" or "return" => (GameKey.Enter, false),
        "alt+enter" => (GameKey.Enter, true),
        "f11" => (GameKey.F11, false),
        "f3" => (GameKey.F3, false),
        "1" => (GameKey.Digit1, false),
        "2" => (GameKey.Digit2, false),
        "3" => (GameKey.Digit3, false),
        "d" => (GameKey.D, false),
        "i" => (GameKey.I, false),
        "m" => (GameKey.M, false),
        "c" => (GameKey.C, false),
        _ => throw new FormatException($"unknown key \"{word}\"; known: space, escape, enter, alt+enter, f11, 1, 2, 3, d, i, m, c"),
    };
}
