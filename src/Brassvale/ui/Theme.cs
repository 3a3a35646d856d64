namespace Brassvale.Ui;

/// <summary>The colours every screen shares; a screen's own shades are these with another alpha.</summary>
public static class Theme
{
    /// <summary>
    /// The smallest font size any text is drawn at, shrunk or not: 13 px on the default window of a 1920 × 1080
    /// display (547 × 972, 0.506 px a unit).
    /// </summary>
    public const int SmallestFontSize = 26;

    /// <summary>#E7F7FF: the main text.</summary>
    public static readonly UiColor Text = UiColor.FromHex("#E7F7FF");

    /// <summary>#35C9FF: accent lines, bars, highlights and edges.</summary>
    public static readonly UiColor Accent = UiColor.FromHex("#35C9FF");

    /// <summary>#7FA6BC: captions and hints.</summary>
    public static readonly UiColor Dim = UiColor.FromHex("#7FA6BC");

    /// <summary>#06121E: the scene behind everything, the view's clear colour and the pillarbox bars.</summary>
    public static readonly UiColor Background = UiColor.FromHex("#06121E");

    /// <summary>#0B1721: the body of a panel or dialog.</summary>
    public static readonly UiColor Panel = UiColor.FromHex("#0B1721");

    /// <summary>#1C3B4F: a slider's track and a quiet button.</summary>
    public static readonly UiColor Track = UiColor.FromHex("#1C3B4F");

    /// <summary>How a plain button answers the pointer: a shade lighter under it, darker pressed.</summary>
    public static readonly ColorTints ButtonTints =
        ColorTints.Default with { Normal = UiColor.White, Highlighted = new UiColor(0.8f, 0.92f, 1f), Pressed = new UiColor(0.7f, 0.8f, 0.9f) };
}
