namespace Brassvale.Data;

/// <summary>
/// The text table the UI reads: the one the game's shell set at start-up; until then (and in anything built
/// without the shell) the built-in texts.
/// </summary>
public static class UiTexts
{
    // Set on the game's own flow, so it reaches the threads and tasks the game starts but never a second game beside it (tests).
    private static readonly AsyncLocal<TextTable?> current = new();

    public static TextTable Current => current.Value ?? TextTable.BuiltIn;

    /// <summary>Makes <paramref name="table"/> the one every screen of this flow reads; null goes back to the built-in texts.</summary>
    public static void Use(TextTable? table) => current.Value = table;
}
