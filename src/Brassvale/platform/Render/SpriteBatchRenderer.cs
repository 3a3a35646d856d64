using System.Runtime.InteropServices;
using System.Text;
using Brassvale.Platform.Contracts;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using NVector4 = System.Numerics.Vector4;

namespace Brassvale.Platform.Render;

/// <summary>
/// <see cref="IRenderBackend"/> over one MonoGame <see cref="SpriteBatch"/> and FontStashSharp. Draws are batched in
/// submission order; a clip change ends the batch and restarts it with the new scissor rectangle.
/// It can be made before its device exists, so the scene is built while the window opens: fonts, measures and
/// pictures work at once (pictures are decoded then and uploaded by <see cref="Attach"/>); drawing waits for the device.
/// </summary>
public sealed class SpriteBatchRenderer : IRenderBackend, IDisposable
{
    private readonly ILogSink log;
    private readonly PictureBudget budget;
    // What this renderer's pictures took of the budget; their textures go, and the share comes back, with it.
    private long taken;
    private GraphicsDevice? device;
    private SpriteBatch? batch;
    // Null while a picture loaded before the device waits in unattached for its upload.
    private readonly List<Texture2D?> textures = new();
    // Pictures whose every pixel was opaque when decoded: what they cover whole need not be drawn.
    private readonly HashSet<Texture2D> opaqueTextures = new(ReferenceEqualityComparer.Instance);
    // Of pictures with a wide transparent margin: the part that has anything in it.
    private readonly Dictionary<Texture2D, NVector4> contentBounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Unattached> unattached = new();
    // Process-wide: a picture may be set decoding before the device (and this renderer) exists.
    private static readonly Dictionary<byte[], Task<DecodedPicture?>> decoding = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<byte[], Task<FontFace?>> opening = new(ReferenceEqualityComparer.Instance);
    private readonly List<FontFace> fonts = new();
    private readonly List<Rectangle> clips = new();
    private readonly RasterizerState scissorState = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int white = -1;
    private int builtInFont = -2;
    private int targetWidth;
    private int targetHeight;
    private bool begun;
    private readonly StringBuilder copied = new(256);

    public SpriteBatchRenderer(GraphicsDevice device, ILogSink log)
        : this(log)
    {
        Attach(device);
    }

    /// <summary>A renderer without its device yet: everything but drawing works until <see cref="Attach"/>.</summary>
    /// <param name="budget">What all its pictures may take decoded; the game's one <see cref="PictureBudget.Shared"/> by default.</param>
    public SpriteBatchRenderer(ILogSink log, PictureBudget? budget = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.budget = budget ?? PictureBudget.Shared;
    }

    /// <summary>
    /// Gives the renderer its device and uploads the pictures loaded before it, on the device's thread; nothing else may
    /// use the renderer meanwhile.
    /// </summary>
    public void Attach(GraphicsDevice graphicsDevice)
    {
        if (device != null)
            throw new InvalidOperationException("the renderer already has its device");
        device = graphicsDevice ?? throw new ArgumentNullException(nameof(graphicsDevice));
        batch = new SpriteBatch(device);
        foreach (var waiting in unattached)
        {
            // Still decoding only if the window opened first; a picture that failed to decode after all draws white.
            if (waiting.Pixels.Result is { Complete: true } pixels)
                textures[waiting.Index] = Upload(pixels);
            else
            {
                log.Warning("[UiKit] a " + waiting.Width + " × " + waiting.Height + " picture could not be decoded; drawing plain white instead.");
                textures[waiting.Index] = Upload(WhitePixel);
            }
        }
        unattached.Clear();
    }

    // A picture loaded before the device: its decode (perhaps still running) and the size its header gives.
    private readonly record struct Unattached(int Index, Task<DecodedPicture?> Pixels, int Width, int Height);

    private static DecodedPicture WhitePixel => new(1, 1, [255, 255, 255, 255], Opaque: true, Content: null);

    public int WhiteTexture
    {
        get
        {
            if (white < 0)
                white = AddPicture(WhitePixel);
            return white;
        }
    }

    /// <summary>The font beside the executable (<see cref="BuiltInFont"/>), opened on first use.</summary>
    public int DefaultFont
    {
        get
        {
            if (builtInFont == -2)
            {
                builtInFont = BuiltInFont.Bytes is { } bytes ? LoadFont(bytes) : -1;
                if (builtInFont < 0)
                    log.Warning("[UiKit] the built-in font \"" + BuiltInFont.FilePath + "\" is missing or not a font; text will not be drawn");
            }
            return builtInFont;
        }
    }

    public void DecodeAhead(byte[] pngBytes) => DecodeEarly(pngBytes, budget);

    /// <summary>
    /// Starts decoding a picture on a worker before any renderer exists, its share of <paramref name="budget"/> (the
    /// game's by default) taken now; the renderer's LoadTexture of the same array uploads it.
    /// </summary>
    public static void DecodeEarly(byte[] pngBytes, PictureBudget? budget = null)
    {
        // A refused picture, or one past the budget, is left to LoadTexture, which says why.
        if (pngBytes == null || Refusal(pngBytes) != null || !PngHeader.TryReadSize(pngBytes, out var width, out var height))
            return;
        budget ??= PictureBudget.Shared;
        lock (decoding)
        {
            if (decoding.ContainsKey(pngBytes) || !budget.TryTake(PictureBudget.BytesOf(width, height)))
                return;
            decoding[pngBytes] = Task.Run(() => DecodePremultiplied(pngBytes));
        }
    }

    // Why a picture is refused before a byte of it is decoded: its size, or data too little for that size.
    private static string? Refusal(byte[] pngBytes) => PngHeader.Problem(pngBytes) ?? PngHeader.DataProblem(pngBytes);

    // One worker per file, whoever asks first.
    private static void StartOnce<T>(Dictionary<byte[], Task<T>> started, byte[] bytes, Func<byte[], T> work)
    {
        lock (started)
        {
            if (!started.ContainsKey(bytes))
                started[bytes] = Task.Run(() => work(bytes));
        }
    }

    // Decoding is the slow part of a picture and needs no device; the upload stays on the main thread.
    private static DecodedPicture? DecodePremultiplied(byte[] pngBytes)
    {
        try
        {
            return Decode(pngBytes);
        }
        catch (Exception)
        {
            // Left to the ordinary path, which reports the picture the usual way.
            return null;
        }
    }

    // As the device's own loader does: straight alpha is premultiplied for the premultiplied blend.
    internal static DecodedPicture Decode(byte[] pngBytes)
    {
        int width, height;
        if (FastPng.TryDecodeRgba(pngBytes, out width, out height) is not { } data)
        {
            var image = StbImageSharp.ImageResult.FromMemory(pngBytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            (data, width, height) = (image.Data, image.Width, image.Height);
        }
        var opaque = true;
        int left = width, top = height, right = -1, bottom = -1;
        var rows = width > 0 ? Math.Min(height, data.Length / 4 / width) : 0;
        for (var y = 0; y < rows; y++)
        {
            var rowLeft = -1;
            var rowRight = -1;
            for (int x = 0, i = y * width * 4; x < width; x++, i += 4)
            {
                var a = data[i + 3];
                if (a == 0)
                {
                    opaque = false;
                    data[i] = data[i + 1] = data[i + 2] = 0;
                    continue;
                }
                if (rowLeft < 0)
                    rowLeft = x;
                rowRight = x;
                if (a == 255)
                    continue;
                opaque = false;
                data[i] = (byte)(data[i] * a / 255);
                data[i + 1] = (byte)(data[i + 1] * a / 255);
                data[i + 2] = (byte)(data[i + 2] * a / 255);
            }
            if (rowLeft < 0)
                continue;
            left = Math.Min(left, rowLeft);
            right = Math.Max(right, rowRight);
            top = Math.Min(top, y);
            bottom = y;
        }
        return new DecodedPicture(width, height, data, opaque, ContentBounds(width, height, left, top, right, bottom));
    }

    // Kept only where the margin is worth leaving out; two pixels spare, for the filter's reach past the last pixel drawn.
    private static NVector4? ContentBounds(int width, int height, int left, int top, int right, int bottom)
    {
        if (right < left)
            return new NVector4(0f, 0f, 0f, 0f);
        left = Math.Max(0, left - 2);
        top = Math.Max(0, top - 2);
        right = Math.Min(width - 1, right + 2);
        bottom = Math.Min(height - 1, bottom + 2);
        var area = (long)(right - left + 1) * (bottom - top + 1);
        return area * 10 <= (long)width * height * 9 ? new NVector4(left, top, right - left + 1, bottom - top + 1) : null;
    }

    internal sealed record DecodedPicture(int Width, int Height, byte[] Rgba, bool Opaque, NVector4? Content)
    {
        public bool Complete => Width > 0 && Height > 0 && Rgba.Length >= Width * Height * 4;
    }

    private Texture2D Upload(DecodedPicture pixels)
    {
        var texture = new Texture2D(device!, pixels.Width, pixels.Height, false, SurfaceFormat.Color);
        texture.SetData(pixels.Rgba, 0, pixels.Width * pixels.Height * 4);
        if (pixels.Opaque && pixels.Complete)
            opaqueTextures.Add(texture);
        if (pixels.Content is { } content && pixels.Complete)
            contentBounds[texture] = content;
        return texture;
    }

    // Uploaded now, or kept for Attach when there is no device yet.
    private int AddPicture(DecodedPicture pixels)
    {
        if (device != null)
            return Add(textures, Upload(pixels));
        var index = Add(textures, null);
        unattached.Add(new Unattached(index, Task.FromResult<DecodedPicture?>(pixels), pixels.Width, pixels.Height));
        return index;
    }

    /// <summary>The colour the host clears every frame to before the game draws, when it does.</summary>
    public NVector4? ClearedTo { get; set; }

    public bool IsOpaque(int texture) => Valid(textures, texture) && textures[texture] is { } tex && opaqueTextures.Contains(tex);

    public bool TryContentBounds(int texture, out NVector4 bounds)
    {
        bounds = default;
        return Valid(textures, texture) && textures[texture] is { } tex && contentBounds.TryGetValue(tex, out bounds);
    }

    public int LoadTexture(byte[] pngBytes)
    {
        if (pngBytes == null || pngBytes.Length == 0)
            return -1;
        // The decoder allocates what the header claims: the size, the data for it and the budget are checked before a
        // pixel is decoded.
        var problem = Refusal(pngBytes);
        if (problem != null || !PngHeader.TryReadSize(pngBytes, out var width, out var height))
        {
            log.Info("[UiKit] picture could not be decoded: " + (problem ?? "not a PNG file"));
            return -1;
        }
        Task<DecodedPicture?>? ahead;
        lock (decoding)
        {
            if (decoding.Remove(pngBytes, out ahead) == false)
                ahead = null;
        }
        // A picture set decoding ahead took its share then.
        var share = PictureBudget.BytesOf(width, height);
        if (ahead == null && !budget.TryTake(share))
        {
            log.Info("[UiKit] picture could not be decoded: " + budget.Refusal(width, height));
            return -1;
        }
        var texture = Load(pngBytes, ahead, width, height);
        if (texture < 0)
            budget.GiveBack(share);
        else
            taken += share;
        return texture;
    }

    private int Load(byte[] pngBytes, Task<DecodedPicture?>? ahead, int width, int height)
    {
        // Before the device, a picture still decoding is not waited for: Attach takes it.
        if (device == null && ahead is { IsCompleted: false })
        {
            var index = Add(textures, null);
            unattached.Add(new Unattached(index, ahead, width, height));
            return index;
        }
        if (ahead?.Result is { Complete: true } decoded)
            return AddPicture(decoded);
        try
        {
            if (device == null)
            {
                var pixels = Decode(pngBytes);
                if (!pixels.Complete)
                    throw new InvalidDataException("the picture has no pixels");
                return AddPicture(pixels);
            }
            using var stream = new MemoryStream(pngBytes, writable: false);
            // Straight-alpha PNGs must be premultiplied for the premultiplied blend, or soft edges show dark fringes.
            var texture = Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
            return Add(textures, texture);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NotSupportedException or InvalidDataException || device == null)
        {
            // The kit warns with the picture's path; the decoder's reason is detail for the curious.
            log.Info("[UiKit] picture could not be decoded: " + e.Message);
            return -1;
        }
    }

    public bool TryPictureSize(byte[] pngBytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        return pngBytes != null && Refusal(pngBytes) == null && PngHeader.TryReadSize(pngBytes, out width, out height);
    }

    /// <summary>Opens a font on a worker before any renderer exists; the renderer's LoadFont of the same array takes it over.</summary>
    public static void OpenFontEarly(byte[] fontBytes)
    {
        if (fontBytes == null || fontBytes.Length < 12 || IsCollection(fontBytes) || !FontFile.IsSingleFont(fontBytes))
            return;
        // A file the rasteriser refuses is opened again by LoadFont, which says why.
        StartOnce(opening, fontBytes, TryOpen);
    }

    private static FontFace? TryOpen(byte[] fontBytes)
    {
        try
        {
            return FontFace.Open(fontBytes);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public void UnloadTexture(int texture)
    {
        if (!Valid(textures, texture) || textures[texture] is not { } tex || texture == white)
            return;
        var share = PictureBudget.BytesOf(tex.Width, tex.Height);
        opaqueTextures.Remove(tex);
        contentBounds.Remove(tex);
        textures[texture] = null;
        tex.Dispose();
        budget.GiveBack(share);
        taken -= share;
    }

    public int TextureWidth(int texture) => Valid(textures, texture) ? textures[texture]?.Width ?? Waiting(texture).Width : 0;

    public int TextureHeight(int texture) => Valid(textures, texture) ? textures[texture]?.Height ?? Waiting(texture).Height : 0;

    private Unattached Waiting(int texture)
    {
        foreach (var waiting in unattached)
        {
            if (waiting.Index == texture)
                return waiting;
        }
        return default;
    }

    public int LoadFont(byte[] fontBytes, int fallback = -1)
    {
        if (fontBytes == null || fontBytes.Length < 12 || IsCollection(fontBytes))
            return -1;
        if (!FontFile.IsSingleFont(fontBytes))
        {
            log.Warning("[UiKit] font could not be opened: not a TrueType or OpenType file");
            return -1;
        }
        Task<FontFace?>? early;
        lock (opening)
        {
            if (!opening.Remove(fontBytes, out early))
                early = null;
        }
        if (early?.Result is { } opened)
            return Add(fonts, WithFallback(opened, fallback));
        try
        {
            return Add(fonts, WithFallback(FontFace.Open(fontBytes), fallback));
        }
        catch (Exception e)
        {
            log.Warning("[UiKit] font could not be opened: " + e.Message);
            return -1;
        }
    }

    private FontFace WithFallback(FontFace face, int fallback)
    {
        if (Valid(fonts, fallback))
            face.UseFallback(fonts[fallback]);
        return face;
    }

    public float Advance(int font, int codePoint, float size)
    {
        if (!Valid(fonts, font))
            return FixedAdvance.Of(codePoint, size);
        return fonts[font].Advance(codePoint, size);
    }

    public float LineHeight(int font, float size)
    {
        if (!Valid(fonts, font))
            return FixedAdvance.LineHeight(size);
        return fonts[font].LineHeight(size);
    }

    public void Begin(int width, int height)
    {
        if (batch == null)
            throw new InvalidOperationException("the renderer draws only once it has its device");
        targetWidth = width;
        targetHeight = height;
        clips.Clear();
        StartBatch(new Rectangle(0, 0, width, height));
    }

    public void DrawQuad(int texture, NVector4 source, NVector2 position, NVector2 size, NVector2 origin, float rotation, NVector4 color)
    {
        if (!begun || !Valid(textures, texture) || textures[texture] is not { } tex || source.Z <= 0f || source.W <= 0f)
            return;
        var src = new Rectangle((int)source.X, (int)source.Y, (int)source.Z, (int)source.W);
        var scale = new Vector2(size.X / src.Width, size.Y / src.Height);
        var pivot = new Vector2(origin.X * src.Width, origin.Y * src.Height);
        batch!.Draw(tex, new Vector2(position.X, position.Y), src, Premultiply(color), rotation, pivot, scale, SpriteEffects.None, 0f);
    }

    public void DrawText(int font, ReadOnlyMemory<char> text, float size, float restingSize, NVector2 position, float rotation, NVector4 color, bool thicken)
    {
        if (!begun || !Valid(fonts, font) || text.IsEmpty || size <= 0.5f)
            return;
        // Rasterise at the nearest whole pixel size of the text at rest and scale the rest, so sizes share glyph atlases.
        var rasterSize = fonts[font].RasterSize(size);
        var pixelSize = fonts[font].DrawnPixelSize(size, restingSize);
        var face = fonts[font].System.GetFont(pixelSize);
        var scale = new Vector2(rasterSize / pixelSize);
        var tint = Premultiply(color);
        // The position is the top of the game's line box; the face's own line is centred on it.
        var down = fonts[font].LineTopOffset(size);
        var at = new Vector2(position.X - MathF.Sin(rotation) * down, position.Y + MathF.Cos(rotation) * down);
        DrawRun(face, text, at, tint, rotation, scale);
        if (thicken)
        {
            var shift = MathF.Max(1f, size / 28f);
            var step = new Vector2(MathF.Cos(rotation) * shift, MathF.Sin(rotation) * shift);
            DrawRun(face, text, at + step, tint, rotation, scale);
        }
    }

    // A whole string is drawn as it is, a slice of one as a segment of it; characters of a buffer are copied into
    // one reused builder, the face's only other way to take text without a string.
    private void DrawRun(SpriteFontBase face, ReadOnlyMemory<char> text, Vector2 at, Color tint, float rotation, Vector2 scale)
    {
        if (MemoryMarshal.TryGetString(text, out var whole, out var start, out var length))
        {
            if (start == 0 && length == whole.Length)
                face.DrawText(batch!, whole, at, tint, rotation, Vector2.Zero, scale);
            else
                face.DrawText(batch!, new StringSegment(whole, start, length), at, tint, rotation, Vector2.Zero, scale);
            return;
        }
        copied.Clear().Append(text.Span);
        face.DrawText(batch!, copied, at, tint, rotation, Vector2.Zero, scale);
    }

    public void PrepareGlyphs(int font, string text, float size)
    {
        if (!Valid(fonts, font) || string.IsNullOrEmpty(text) || size <= 0.5f)
            return;
        if (batch == null)
            throw new InvalidOperationException("glyphs are rasterised only once the renderer has its device");
        var face = fonts[font];
        var pixelSize = face.Prepare(face.RasterSize(size));
        // Drawing is what rasterises a glyph into the atlas: far off the target, where nothing of it lands.
        var own = !begun;
        if (own)
            batch.Begin();
        face.System.GetFont(pixelSize).DrawText(batch, text, new Vector2(-1e6f, -1e6f), Color.Transparent);
        if (own)
            batch.End();
    }

    public void PushClip(int x, int y, int width, int height)
    {
        var current = clips.Count > 0 ? clips[^1] : new Rectangle(0, 0, targetWidth, targetHeight);
        var clip = Rectangle.Intersect(current, new Rectangle(x, y, Math.Max(0, width), Math.Max(0, height)));
        clips.Add(clip);
        RestartBatch(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
            return;
        clips.RemoveAt(clips.Count - 1);
        RestartBatch(clips.Count > 0 ? clips[^1] : new Rectangle(0, 0, targetWidth, targetHeight));
    }

    public void End()
    {
        if (!begun)
            return;
        batch!.End();
        begun = false;
        clips.Clear();
    }

    public void Dispose()
    {
        batch?.Dispose();
        scissorState.Dispose();
        for (var i = 0; i < textures.Count; i++)
            textures[i]?.Dispose();
        for (var i = 0; i < fonts.Count; i++)
            fonts[i].Dispose();
        budget.GiveBack(taken);
        taken = 0;
    }

    private void RestartBatch(Rectangle clip)
    {
        if (!begun)
            return;
        batch!.End();
        StartBatch(clip);
    }

    private void StartBatch(Rectangle clip)
    {
        device!.ScissorRectangle = clip;
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissorState);
        begun = true;
    }

    private static bool IsCollection(byte[] bytes) => bytes[0] == (byte)'t' && bytes[1] == (byte)'t' && bytes[2] == (byte)'c' && bytes[3] == (byte)'f';

    private static Color Premultiply(NVector4 c)
    {
        var a = Math.Clamp(c.W, 0f, 1f);
        return new Color(Math.Clamp(c.X, 0f, 1f) * a, Math.Clamp(c.Y, 0f, 1f) * a, Math.Clamp(c.Z, 0f, 1f) * a, a);
    }

    private static int Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return list.Count - 1;
    }

    private static bool Valid<T>(List<T> list, int index) => index >= 0 && index < list.Count;
}
