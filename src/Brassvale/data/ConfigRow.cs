namespace Brassvale.Data;

/// <summary>A line kept by the shared line rules: its 1-based number, its trimmed text and its untrimmed fields.</summary>
internal readonly record struct ConfigRow(int Line, string Text, string[] Fields);
