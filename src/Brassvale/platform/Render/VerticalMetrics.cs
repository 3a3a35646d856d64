namespace Brassvale.Platform.Render;

/// <summary>A face's em and the span the rasteriser sizes it by, in font units (descent is negative below the baseline).</summary>
public readonly record struct VerticalMetrics(int UnitsPerEm, int Ascent, int Descent)
{
    /// <summary>Rasteriser size per em: what to ask for so that a glyph's em comes out at the wanted size.</summary>
    public float RasterSizePerEm => (Ascent - Descent) / (float)UnitsPerEm;
}
