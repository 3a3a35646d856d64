using System.Buffers.Binary;
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Render;
using FontStashSharp;

namespace Brassvale.Platform.Headless;

/// <summary>
/// A render backend without a GPU: it records every draw of the last frame so tests can check what would be on
/// screen. Fonts use fixed advances (<see cref="FixedAdvance"/>): 0.5 × size per glyph, 1.0 × size for CJK and
/// full-width glyphs, lines 1.2 × size high. Textures keep only the size read from the PNG header;
/// a picture over <see cref="AssetLimits.PictureSide"/> a side is refused, as on the desktop.
/// The built-in font is the one compiled into the executable, as on the desktop; every font gets the same metrics,
/// unless <see cref="MeasureWithFonts"/> asks for each font's own, as the desktop measures.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public enum CommandKind
    {
        Quad,
        Text,
        PushClip,
        PopClip,
    }

    /// <summary>
    /// One recorded draw. Clip is the scissor in force (x, y, w, h pixels) when it was drawn; a text's size is Size.Y,
    /// the size it has at rest RestingSize; a quad's part of its texture is Source (x, y, w, h texture pixels).
    /// </summary>
    public readonly record struct Command(
        CommandKind Kind, int Handle, string? Text, Vector2 Position, Vector2 Size, float Rotation, Vector4 Color, Vector4 Clip, bool Thicken,
        float RestingSize = 0f, Vector4 Source = default);

    // Handle 0 is the white texture on every headless backend, so the kit's shared white sprite draws the same on any
    // of them (tests build many backends side by side).
    private readonly List<(int Width, int Height)> textures = new() { (1, 1) };
    private readonly List<byte[]?> textureFiles = new() { null };
    private readonly HashSet<int> unloaded = new();
    private readonly List<Vector4> clips = new();
    private readonly List<byte[]> fonts = new();
    private readonly List<FontFace?> faces = new();
    private readonly List<int> fallbacks = new();
    private readonly HashSet<int> unusable = new();
    private int builtInFont = -2;

    public List<Command> Commands { get; } = new();

    /// <summary>The colour the frames start as, as a host that clears says it; null (the default) says nothing.</summary>
    public Vector4? ClearedTo { get; set; }

    /// <summary>Textures a test declares opaque through and through (the desktop learns it as it decodes them).</summary>
    public HashSet<int> OpaqueTextures { get; } = new();

    public bool IsOpaque(int texture) => OpaqueTextures.Contains(texture);

    /// <summary>Where a test says a texture's pixels are (the desktop finds it as it decodes them).</summary>
    public Dictionary<int, Vector4> ContentBounds { get; } = new();

    public bool TryContentBounds(int texture, out Vector4 bounds) => ContentBounds.TryGetValue(texture, out bounds);

    /// <summary>A texture of the given size with no pixels, for tests that lay pictures out and draw them.</summary>
    public int AddTexture(int width, int height)
    {
        textures.Add((width, height));
        return textures.Count - 1;
    }

    /// <summary>Every <see cref="PrepareGlyphs"/> call, in order.</summary>
    public List<(int Font, string Text, float Size)> PreparedGlyphs { get; } = new();

    public void PrepareGlyphs(int font, string text, float size) => PreparedGlyphs.Add((font, text, size));

    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>
    /// When set, files are refused as the desktop refuses them: a picture must be a whole PNG (every chunk there
    /// through IEND) and a font must open in the rasteriser. Off by default, so tests may hand over stand-ins.
    /// </summary>
    public bool CheckFiles { get; set; }

    /// <summary>
    /// When set, text is measured with each font's own glyph advances and line height, exactly as the desktop
    /// measures it, so a test can see what fits at the true size. Off by default: fixed advances keep widths simple.
    /// </summary>
    public bool MeasureWithFonts { get; set; }

    /// <summary>Every texture made so far (the white one included), as its width and height.</summary>
    public IReadOnlyList<(int Width, int Height)> Textures => textures;

    /// <summary>Textures given back (<see cref="UnloadTexture"/>): a draw of one is left out, as the desktop leaves it.</summary>
    public IReadOnlySet<int> Unloaded => unloaded;

    public int WhiteTexture => 0;

    public int DefaultFont
    {
        get
        {
            if (builtInFont == -2)
                builtInFont = BuiltInFont.Bytes is { } bytes ? LoadFont(bytes) : -1;
            return builtInFont;
        }
    }

    /// <summary>The file a font handle was opened from, or null for a handle this backend never gave out.</summary>
    public byte[]? FontData(int font) => font >= 0 && font < fonts.Count ? fonts[font] : null;

    /// <summary>The font a handle's missing glyphs come from, or -1.</summary>
    public int FallbackOf(int font) => font >= 0 && font < fallbacks.Count ? fallbacks[font] : -1;

    public int LoadTexture(byte[] pngBytes)
    {
        // The same header check as the desktop, so a picture too big to decode is refused here too.
        if (pngBytes == null || PngHeader.Problem(pngBytes) != null || (CheckFiles && (PngHeader.DataProblem(pngBytes) != null || !IsWholePng(pngBytes))))
            return -1;
        PngHeader.TryReadSize(pngBytes, out var width, out var height);
        textures.Add((width, height));
        textureFiles.Add(pngBytes);
        return textures.Count - 1;
    }

    /// <summary>Answers <see cref="TryPictureSize"/> as the desktop does, so the kit may put pictures off; off by default.</summary>
    public bool DefersPictures { get; set; }

    public bool TryPictureSize(byte[] pngBytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        return DefersPictures && pngBytes != null && PngHeader.Problem(pngBytes) == null && PngHeader.TryReadSize(pngBytes, out width, out height);
    }

    /// <summary>The PNG a texture was made from, so a test can see what colour is under a point; null for the white one.</summary>
    public byte[]? TextureData(int texture) => texture > 0 && texture < textureFiles.Count ? textureFiles[texture] : null;

    public void UnloadTexture(int texture)
    {
        if (texture > 0 && texture < textures.Count)
            unloaded.Add(texture);
    }

    public int TextureWidth(int texture) => texture >= 0 && texture < textures.Count ? textures[texture].Width : 0;

    public int TextureHeight(int texture) => texture >= 0 && texture < textures.Count ? textures[texture].Height : 0;

    public int LoadFont(byte[] fontBytes, int fallback = -1)
    {
        if (fontBytes == null || fontBytes.Length < 12 || (fontBytes[0] == 't' && fontBytes[1] == 't' && fontBytes[2] == 'c' && fontBytes[3] == 'f'))
            return -1;
        if (CheckFiles && !(FontFile.IsSingleFont(fontBytes) && OpensAsFont(fontBytes)))
            return -1;
        fonts.Add(fontBytes);
        faces.Add(null);
        fallbacks.Add(fallback >= 0 && fallback < fonts.Count - 1 ? fallback : -1);
        return fonts.Count - 1;
    }

    public float Advance(int font, int codePoint, float size) =>
        Face(font) is { } face ? face.Advance(codePoint, size) : FixedAdvance.Of(codePoint, size);

    public float LineHeight(int font, float size) =>
        Face(font) is { } face ? face.LineHeight(size) : FixedAdvance.LineHeight(size);

    // Opened on first use; a file the rasteriser refuses keeps the fixed metrics.
    private FontFace? Face(int font)
    {
        if (!MeasureWithFonts || font < 0 || font >= fonts.Count)
            return null;
        if (faces[font] == null && !unusable.Contains(font))
        {
            try
            {
                faces[font] = FontFile.IsSingleFont(fonts[font]) ? FontFace.Open(fonts[font]) : null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                faces[font] = null;
            }
            if (faces[font] == null)
                unusable.Add(font);
            else if (Face(fallbacks[font]) is { } fallback)
                faces[font]!.UseFallback(fallback);
        }
        return faces[font];
    }

    public void Begin(int width, int height)
    {
        FrameWidth = width;
        FrameHeight = height;
        Commands.Clear();
        clips.Clear();
    }

    public void DrawQuad(int texture, Vector4 source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Vector4 color)
    {
        if (unloaded.Contains(texture))
            return;
        Commands.Add(new Command(CommandKind.Quad, texture, null, position, size, rotation, color, CurrentClip, false, Source: source));
    }

    // The text is recorded as a string of its own: the characters may be a label's buffer, rewritten by a later change.
    public void DrawText(int font, ReadOnlyMemory<char> text, float size, float restingSize, Vector2 position, float rotation, Vector4 color, bool thicken) =>
        Commands.Add(new Command(CommandKind.Text, font, text.ToString(), position, new Vector2(0f, size), rotation, color, CurrentClip, thicken, restingSize));

    public void PushClip(int x, int y, int width, int height)
    {
        var c = CurrentClip;
        var x0 = MathF.Max(c.X, x);
        var y0 = MathF.Max(c.Y, y);
        var x1 = MathF.Min(c.X + c.Z, x + width);
        var y1 = MathF.Min(c.Y + c.W, y + height);
        clips.Add(new Vector4(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0)));
        Commands.Add(new Command(CommandKind.PushClip, 0, null, Vector2.Zero, Vector2.Zero, 0f, Vector4.Zero, CurrentClip, false));
    }

    public void PopClip()
    {
        if (clips.Count > 0)
            clips.RemoveAt(clips.Count - 1);
        Commands.Add(new Command(CommandKind.PopClip, 0, null, Vector2.Zero, Vector2.Zero, 0f, Vector4.Zero, CurrentClip, false));
    }

    public void End()
    {
    }

    // The chunk chain from IHDR to IEND, each chunk's length inside the file: what a cut-off download lacks.
    private static bool IsWholePng(byte[] bytes)
    {
        var at = 8;
        var first = true;
        while (at + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));
            var type = bytes.AsSpan(at + 4, 4);
            if (first && !type.SequenceEqual("IHDR"u8))
                return false;
            first = false;
            if (length > (uint)(bytes.Length - at - 12))
                return false;
            if (type.SequenceEqual("IEND"u8))
                return true;
            at += 12 + (int)length;
        }
        return false;
    }

    private static bool OpensAsFont(byte[] bytes)
    {
        try
        {
            using var system = new FontSystem();
            system.AddFont(bytes);
            return system.GetFont(32f).MeasureString("A").X > 0f;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private Vector4 CurrentClip => clips.Count > 0 ? clips[^1] : new Vector4(0f, 0f, FrameWidth, FrameHeight);
}
