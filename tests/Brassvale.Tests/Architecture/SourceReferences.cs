using System.Text;
using System.Text.RegularExpressions;

namespace Brassvale.Tests.Architecture;

/// <summary>
/// The namespaces one C# file refers to: its using lines (plain, static, aliased, global) and the namespace-qualified
/// names in its code, comments and string literals left out. Cheap by design: it reads text, not a syntax tree.
/// </summary>
internal static partial class SourceReferences
{
    /// <summary>A namespace (or a qualified name within one) that <see cref="Line"/> of a file refers to.</summary>
    public readonly record struct Reference(int Line, string Name);

    // The roots worth seeing in code: the game's own layers and the packages the platform wraps.
    private static readonly string[] QualifiedRoots = ["Brassvale", "Microsoft.Xna", "MonoGame", "FontStashSharp", "NVorbis", "StbImageSharp"];

    // Inside any Brassvale namespace, "Screen.GameHud" already means Brassvale.Screen.GameHud.
    private static readonly string[] GameNamespaces = ["Compliance", "Data", "Designer", "Platform", "Screen", "Shell", "Sim", "Ui"];

    /// <summary>The namespaces one file declares (file-scoped or in braces), each with its line.</summary>
    public static List<Reference> Declared(string source)
    {
        var lines = WithoutCommentsAndStrings(source).Split('\n');
        var found = new List<Reference>();
        for (var i = 0; i < lines.Length; i++)
        {
            var declaration = NamespaceLine().Match(lines[i]);
            if (declaration.Success)
                found.Add(new Reference(i + 1, declaration.Groups["name"].Value));
        }
        return found;
    }

    public static List<Reference> Of(string source)
    {
        var code = WithoutCommentsAndStrings(source);
        var lines = code.Split('\n');
        var found = new List<Reference>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var usingLine = UsingLine().Match(line);
            if (usingLine.Success)
            {
                found.Add(new Reference(i + 1, usingLine.Groups["name"].Value));
                continue;
            }
            if (line.StartsWith("namespace ", StringComparison.Ordinal))
                continue;
            foreach (Match m in QualifiedName().Matches(line))
            {
                var name = m.Value;
                if (GameNamespaces.Any(ns => name.StartsWith(ns + ".", StringComparison.Ordinal)))
                    name = "Brassvale." + name;
                if (QualifiedRoots.Any(root => name == root || name.StartsWith(root + ".", StringComparison.Ordinal)))
                    found.Add(new Reference(i + 1, name));
            }
        }
        return found;
    }

    [GeneratedRegex(@"^\s*namespace\s+(?<name>[\w.]+)\s*[;{]?")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^(global\s+)?using\s+(static\s+)?(\w+\s*=\s*)?(?<name>[\w.]+)\s*;")]
    private static partial Regex UsingLine();

    // A dotted name not preceded by a dot (so "x.Brassvale.Shell" in a member chain is not read as a namespace).
    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*(\.[A-Za-z_]\w*)+")]
    private static partial Regex QualifiedName();

    /// <summary>The source with every comment and string or character literal blanked, line breaks kept.</summary>
    public static string WithoutCommentsAndStrings(string source)
    {
        var output = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '/' && Peek(source, i + 1) == '/')
            {
                while (i < source.Length && source[i] != '\n')
                    i++;
            }
            else if (c == '/' && Peek(source, i + 1) == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = Blank(source, i, end < 0 ? source.Length : end + 2, output);
            }
            else if (c == '\'')
            {
                i = Blank(source, i, EndOfQuoted(source, i + 1, '\''), output);
            }
            else if (c == '"' || ((c == '$' || c == '@') && StartsString(source, i)))
            {
                i = Blank(source, i, EndOfString(source, i), output);
            }
            else
            {
                output.Append(c);
                i++;
            }
        }
        return output.ToString();
    }

    private static char Peek(string s, int i) => i < s.Length ? s[i] : '\0';

    private static bool StartsString(string s, int i)
    {
        while (i < s.Length && (s[i] == '$' || s[i] == '@'))
            i++;
        return Peek(s, i) == '"';
    }

    // Where a string literal starting at start (its $ and @ prefixes included) ends, one past its closing quotes.
    private static int EndOfString(string s, int start)
    {
        var i = start;
        var verbatim = false;
        while (s[i] == '$' || s[i] == '@')
        {
            verbatim |= s[i] == '@';
            i++;
        }
        var quotes = 0;
        while (Peek(s, i + quotes) == '"')
            quotes++;
        if (quotes >= 3)
        {
            // A raw string: it ends at the first run of as many quotes.
            var close = s.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
            return close < 0 ? s.Length : close + quotes;
        }
        if (quotes == 2 && !verbatim)
            return i + 2; // ""
        if (!verbatim)
            return EndOfQuoted(s, i + 1, '"');
        for (i++; i < s.Length; i++)
        {
            if (s[i] != '"')
                continue;
            if (Peek(s, i + 1) == '"')
                i++;
            else
                return i + 1;
        }
        return s.Length;
    }

    private static int EndOfQuoted(string s, int i, char quote)
    {
        for (; i < s.Length && s[i] != '\n'; i++)
        {
            if (s[i] == '\\')
                i++;
            else if (s[i] == quote)
                return i + 1;
        }
        return i;
    }

    private static int Blank(string s, int from, int to, StringBuilder output)
    {
        for (var i = from; i < to; i++)
            output.Append(s[i] == '\n' ? '\n' : ' ');
        return to;
    }
}
