namespace Brassvale.Ui;

/// <summary>A piece of one line in one colour; X is from the line's start, in UI units.</summary>
public readonly record struct TextRun(string Text, float X, float Width, bool HasColor, UiColor Color);
