namespace Brassvale.Ui;

/// <summary>The colours every screen shares; a screen's own shades are these with another alpha.</summary>
public static class Theme
{
    /// <summary>#E7F7FF: the main text.</summary>
    public static readonly UiColor Text = new(0.906f, 0.969f, 1f, 1f);

    /// <summary>#35C9FF: accent lines, bars, highlights and edges.</summary>
    public static readonly UiColor Accent = new(0.208f, 0.788f, 1f, 1f);

    /// <summary>#7FA6BC: captions and hints.</summary>
    public static readonly UiColor Dim = new(0.498f, 0.651f, 0.737f, 1f);

    /// <summary>#06121E: the scene behind everything, the view's clear colour and the pillarbox bars.</summary>
    public static readonly UiColor Background = new(0.024f, 0.071f, 0.118f, 1f);
}
