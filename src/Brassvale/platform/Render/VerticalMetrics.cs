namespace Brassvale.Platform.Render;

/// <summary>A face's em and line box in font units (descent is negative below the baseline).</summary>
public readonly record struct VerticalMetrics(int UnitsPerEm, int Ascent, int Descent, int LineGap)
{
    /// <summary>Rasteriser size per em: what to ask for so that a glyph's em comes out at the wanted size.</summary>
    public float RasterSizePerEm => (Ascent - Descent) / (float)UnitsPerEm;

    /// <summary>Baseline-to-baseline distance per em.</summary>
    public float LineHeightPerEm => (Ascent - Descent + LineGap) / (float)UnitsPerEm;
}
