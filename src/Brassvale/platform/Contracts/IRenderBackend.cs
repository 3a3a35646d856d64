using System.Numerics;

namespace Brassvale.Platform.Contracts;

/// <summary>
/// The 2D drawing surface the UI renderer draws through; the MonoGame implementation lives in platform/Render,
/// a headless one with fixed-advance font metrics serves the tests.
/// Textures and fonts are small integer handles owned by the backend for the life of the process; -1 means none.
/// Positions and sizes of draws are window pixels, origin top-left, y down. Colours are straight (not
/// premultiplied) RGBA in 0…1; the backend premultiplies.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The shared 1 × 1 opaque white texture, created on first use.</summary>
    int WhiteTexture { get; }

    /// <summary>Decodes PNG bytes into a texture with premultiplied alpha; -1 when the bytes are not a usable picture.</summary>
    int LoadTexture(byte[] pngBytes);

    /// <summary>
    /// Starts decoding <paramref name="pngBytes"/> on a worker thread, so a later <see cref="LoadTexture"/> of the same
    /// array only uploads. Optional: a backend without it decodes in <see cref="LoadTexture"/>.
    /// </summary>
    void DecodeAhead(byte[] pngBytes)
    {
    }

    /// <summary>
    /// A picture's size from its header alone, so a sprite can be laid out before its texture exists; false when the
    /// backend does not say (the picture is then loaded at once) or the picture is refused.
    /// </summary>
    bool TryPictureSize(byte[] pngBytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        return false;
    }

    /// <summary>
    /// True when every pixel of the texture is opaque, so a draw of all of it at full alpha hides what lies beneath;
    /// false when the backend does not know. Optional.
    /// </summary>
    bool IsOpaque(int texture) => false;

    /// <summary>
    /// The part of the texture (x, y, w, h in texture pixels) outside which every pixel is fully transparent, when the
    /// backend knows it and it is smaller than the texture, so a draw may leave out the rest. Optional.
    /// </summary>
    bool TryContentBounds(int texture, out Vector4 bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>Gives a texture's pixels back; the handle then draws nothing and is not handed out again.</summary>
    void UnloadTexture(int texture);

    int TextureWidth(int texture);

    int TextureHeight(int texture);

    /// <summary>
    /// A font from TTF/OTF bytes (a single face; collections are not supported); -1 when unusable. A glyph the face
    /// lacks is drawn and measured from <paramref name="fallback"/>, a font this backend opened before (-1: none).
    /// </summary>
    int LoadFont(byte[] fontBytes, int fallback = -1);

    /// <summary>The backend's built-in font, or -1 when it has none (text then measures with fixed advances and is not drawn).</summary>
    int DefaultFont { get; }

    /// <summary>
    /// Horizontal advance of one character at <paramref name="size"/> pixels (or UI units: metrics scale linearly).
    /// The size is the font's em: an ideograph of a size-96 label is about 96 wide, in every font.
    /// </summary>
    float Advance(int font, int codePoint, float size);

    /// <summary>Distance between baselines of two lines at <paramref name="size"/>: the height of a line box.</summary>
    float LineHeight(int font, float size);

    /// <summary>
    /// Rasterises the glyphs of <paramref name="text"/> at <paramref name="size"/> now, so drawing them later costs
    /// nothing new; sizes prepared are the ones later draws close to them are made from. Optional.
    /// </summary>
    void PrepareGlyphs(int font, string text, float size)
    {
    }

    /// <summary>
    /// The colour every frame starts as (straight RGBA), when the backend's frames start cleared to one, so a plain draw
    /// of that colour before anything else is left out; null when the frame starts as anything else. Optional.
    /// </summary>
    Vector4? ClearedTo => null;

    /// <summary>Starts a frame into a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void Begin(int width, int height);

    /// <summary>
    /// Draws the part <paramref name="source"/> (x, y, w, h in texture pixels) of a texture as a quad of
    /// <paramref name="size"/> pixels whose point <paramref name="origin"/> (fractions of the quad, 0,0 = top-left)
    /// lands on <paramref name="position"/>, turned by <paramref name="rotation"/> radians clockwise about it.
    /// </summary>
    void DrawQuad(int texture, Vector4 source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Vector4 color);

    /// <summary>
    /// Draws one line of text whose line box (<see cref="LineHeight"/> high) has its top-left corner on
    /// <paramref name="position"/>, turned by <paramref name="rotation"/> radians clockwise about it; the glyphs sit
    /// centred on the line box. <paramref name="size"/> is the em in pixels; <paramref name="restingSize"/> the em the
    /// text has when no animation scales it, whose glyphs are the ones drawn, scaled, so an animation rasterises none of
    /// its own; <paramref name="thicken"/> draws the glyphs a second time a little to the right (bold for a font without a bold face).
    /// </summary>
    void DrawText(int font, ReadOnlyMemory<char> text, float size, float restingSize, Vector2 position, float rotation, Vector4 color, bool thicken);

    /// <summary>Restricts later draws to the rectangle (pixels) intersected with the current clip.</summary>
    void PushClip(int x, int y, int width, int height);

    void PopClip();

    /// <summary>Flushes the frame's draws.</summary>
    void End();
}
