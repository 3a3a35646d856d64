using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Brassvale.Platform.Render;

/// <summary>
/// One opened font and its metrics in em sizes: a label of size N draws and measures glyphs whose em is N units.
/// The rasteriser sizes a face by its ascent − descent, so every request is converted through the face's own head
/// and hhea tables; faces of different proportions then agree on what a size means. Lines are
/// <see cref="FixedAdvance.LineHeight"/> apart in every face, with the face's ascent-to-descent span centred on
/// the line, so layouts come out the same whichever face of the chain is in use.
/// </summary>
public sealed class FontFace : IDisposable
{
    // Advances are measured once per glyph at this em and scaled: the rasteriser is unhinted, so metrics are linear.
    private const float MetricEm = 64f;

    // How far a drawn size may be from a prepared one and still be made from its glyphs (scaled): a label that grows
    // or shrinks in an animation then needs no glyphs of its own at every pixel size it passes.
    private const float NearPrepared = 0.12f;

    // Glyph atlases are added a page at a time as they fill: pages a quarter of the rasteriser's default leave less
    // of a texture standing empty (each page is a texture of its own, side² × 4 bytes).
    private const int AtlasSide = 512;

    private readonly Dictionary<int, float> advances = new();
    private readonly List<float> prepared = new();
    private readonly float rasterPerEm;
    private readonly SourceLoader loader;

    private FontFace(FontSystem system, SourceLoader loader, float rasterPerEm)
    {
        System = system;
        this.loader = loader;
        this.rasterPerEm = rasterPerEm;
    }

    public FontSystem System { get; }

    /// <summary>Whether a face's glyphs it lacks come from another's (see <see cref="UseFallback"/>).</summary>
    public bool HasFallback { get; private set; }

    /// <summary>Opens a single-face font file; throws what the rasteriser throws for a file it cannot use.</summary>
    public static FontFace Open(byte[] fontBytes)
    {
        var loader = new SourceLoader();
        var system = new FontSystem(new FontSystemSettings
        {
            PremultiplyAlpha = true,
            TextureWidth = AtlasSide,
            TextureHeight = AtlasSide,
            FontLoader = loader,
        });
        try
        {
            system.AddFont(fontBytes);
            // Without a kerning table every pair is 0, yet the rasteriser would cache each new pair it meets mid-play.
            system.UseKernings = FontFile.HasKerning(fontBytes);
            // No usable em: take the rasteriser's own sizing rather than refuse the font.
            var rasterPerEm = FontFile.TryReadVerticalMetrics(fontBytes, out var metrics) ? metrics.RasterSizePerEm : 1f;
            var face = new FontFace(system, loader, rasterPerEm);
            // Touch one glyph so a broken file fails here, not in the middle of a frame.
            system.GetFont(face.RasterSize(MetricEm)).MeasureString("A");
            return face;
        }
        catch
        {
            system.Dispose();
            throw;
        }
    }

    /// <summary>The size to ask the rasteriser for so that glyphs come out with an em of <paramref name="em"/>.</summary>
    public float RasterSize(float em) => em * rasterPerEm;

    /// <summary>Marks the whole pixel size for <paramref name="rasterSize"/> as prepared and returns it.</summary>
    public float Prepare(float rasterSize)
    {
        var pixelSize = MathF.Max(1f, MathF.Round(rasterSize));
        if (!prepared.Contains(pixelSize))
            prepared.Add(pixelSize);
        return pixelSize;
    }

    /// <summary>
    /// The whole pixel size to rasterise <paramref name="rasterSize"/> at: its own when prepared or when no prepared size
    /// is near, else the nearest prepared one.
    /// </summary>
    public float PixelSizeFor(float rasterSize)
    {
        var own = MathF.Max(1f, MathF.Round(rasterSize));
        var best = own;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < prepared.Count; i++)
        {
            var p = prepared[i];
            if (p == own)
                return own;
            var distance = MathF.Abs(p - rasterSize);
            if (distance < bestDistance && distance <= rasterSize * NearPrepared)
            {
                best = p;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// The whole pixel size a text of em <paramref name="em"/> is drawn from: that of its em at rest,
    /// <paramref name="restingEm"/>, scaled, so an animation that scales a text rasterises nothing new.
    /// </summary>
    public float DrawnPixelSize(float em, float restingEm) => PixelSizeFor(RasterSize(restingEm > 0.5f ? restingEm : em));

    /// <summary>Horizontal advance of one character at an em of <paramref name="em"/>.</summary>
    public float Advance(int codePoint, float em)
    {
        if (!advances.TryGetValue(codePoint, out var advance))
        {
            advance = MeasureAdvance(codePoint);
            advances[codePoint] = advance;
        }
        return advance * em / MetricEm;
    }

    /// <summary>Baseline-to-baseline distance at an em of <paramref name="em"/>.</summary>
    public float LineHeight(float em) => FixedAdvance.LineHeight(em);

    /// <summary>
    /// Where the rasteriser's line (its top at the ascent) starts relative to the top of the game's line box:
    /// negative when the face's ascent-to-descent span is taller than the line, so the glyphs sit centred on it.
    /// </summary>
    public float LineTopOffset(float em) => (LineHeight(em) - RasterSize(em)) * 0.5f;

    /// <summary>
    /// Draws and measures every glyph this face lacks from <paramref name="fallback"/>'s outlines (the cut-down bold face
    /// borrows the regular one's), sharing its opened file rather than holding a second copy. Once per face.
    /// </summary>
    public void UseFallback(FontFace fallback)
    {
        if (HasFallback || ReferenceEquals(fallback, this) || fallback.loader.Own is not { } source)
            return;
        loader.Lend(source);
        System.AddFont(SourceLoader.Borrowing);
        HasFallback = true;
        // A glyph met before may have been a missing one's blank stand-in.
        System.Reset();
        advances.Clear();
    }

    public void Dispose() => System.Dispose();

    private float MeasureAdvance(int codePoint)
    {
        // The width of "c|" minus that of "|" is the advance of c including its spacing, which a plain bounds measure drops.
        var font = System.GetFont(RasterSize(MetricEm));
        var glyph = char.ConvertFromUtf32(codePoint);
        var with = font.MeasureString(glyph + "|").X;
        var without = font.MeasureString("|").X;
        return MathF.Max(0f, with - without);
    }

    // Opens a file as the rasteriser's default loader does and keeps the source it made, so another face may borrow it.
    private sealed class SourceLoader : IFontLoader
    {
        // What a face adds to take the lent source instead of a file of its own.
        public static readonly byte[] Borrowing = [0];

        // The rasteriser's own loader, as a face without one of ours gets it (no blur or stroke kernel).
        private readonly IFontLoader files = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        private IFontSource? lent;

        public IFontSource? Own { get; private set; }

        public void Lend(IFontSource source) => lent = source;

        public IFontSource Load(byte[] data)
        {
            if (ReferenceEquals(data, Borrowing) && lent != null)
            {
                var borrowed = new BorrowedSource(lent);
                lent = null;
                return borrowed;
            }
            var own = files.Load(data);
            Own ??= own;
            return own;
        }
    }

    // Another face's source, left for that face to dispose.
    private sealed class BorrowedSource(IFontSource inner) : IFontSource
    {
        public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        public void Dispose()
        {
        }
    }
}
