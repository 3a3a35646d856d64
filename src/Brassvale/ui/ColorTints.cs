namespace Brassvale.Ui;

/// <summary>The five tints of a colour-tint transition; they multiply the target graphic's own colour.</summary>
public readonly record struct ColorTints(UiColor Normal, UiColor Highlighted, UiColor Pressed, UiColor Selected, UiColor Disabled)
{
    public static readonly ColorTints Default = new(
        UiColor.White,
        new UiColor(0.961f, 0.961f, 0.961f),
        new UiColor(0.784f, 0.784f, 0.784f),
        new UiColor(0.961f, 0.961f, 0.961f),
        new UiColor(0.784f, 0.784f, 0.784f, 0.5f));
}
