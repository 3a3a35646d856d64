namespace Brassvale.Ui;

/// <summary>
/// A piece of one line in one colour; X is from the line's start, in UI units. The text is a slice of the label's own
/// characters (its string or its buffer), valid until the label's layout is rebuilt.
/// </summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Text, float X, float Width, bool HasColor, UiColor Color);
