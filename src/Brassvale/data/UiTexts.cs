namespace Brassvale.Data;

/// <summary>
/// The text table the whole UI reads, set once by the shell at start-up; until then (and in anything built
/// without the shell) the built-in texts.
/// </summary>
public static class UiTexts
{
    private static TextTable current = TextTable.BuiltIn;

    public static TextTable Current => Volatile.Read(ref current);

    /// <summary>Makes <paramref name="table"/> the one every screen reads; null goes back to the built-in texts.</summary>
    public static void Use(TextTable? table) => Volatile.Write(ref current, table ?? TextTable.BuiltIn);
}
