namespace Brassvale.Ui;

/// <summary>One laid-out line: its runs in <see cref="TextLayout.Runs"/> and its width without trailing spaces.</summary>
public readonly record struct TextLine(int FirstRun, int RunCount, float Width);
