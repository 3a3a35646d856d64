using Brassvale.Platform.Contracts;
using Vector2 = System.Numerics.Vector2;
using Vector4 = System.Numerics.Vector4;

namespace Brassvale.Platform.Render;

/// <summary>
/// Takes every draw call and does nothing with it; pictures, fonts and measures are the real backend's, so a frame
/// drawn into it is laid out exactly as a drawn one. What the UI tree costs into it is its own cost, without GL.
/// </summary>
public class DrawNothingBackend(IRenderBackend real) : IRenderBackend
{
    protected IRenderBackend Real => real;

    public int WhiteTexture => real.WhiteTexture;

    public int DefaultFont => real.DefaultFont;

    public int LoadTexture(byte[] pngBytes) => real.LoadTexture(pngBytes);

    public void DecodeAhead(byte[] pngBytes) => real.DecodeAhead(pngBytes);

    public bool TryPictureSize(byte[] pngBytes, out int width, out int height) => real.TryPictureSize(pngBytes, out width, out height);

    public void UnloadTexture(int texture) => real.UnloadTexture(texture);

    public int TextureWidth(int texture) => real.TextureWidth(texture);

    public int TextureHeight(int texture) => real.TextureHeight(texture);

    public int LoadFont(byte[] fontBytes, int fallback = -1) => real.LoadFont(fontBytes, fallback);

    public float Advance(int font, int codePoint, float size) => real.Advance(font, codePoint, size);

    public float LineHeight(int font, float size) => real.LineHeight(font, size);

    public void PrepareGlyphs(int font, string text, float size) => real.PrepareGlyphs(font, text, size);

    public virtual void Begin(int width, int height)
    {
    }

    public void DrawQuad(int texture, Vector4 source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Vector4 color)
    {
    }

    public virtual void DrawText(int font, ReadOnlyMemory<char> text, float size, float restingSize, Vector2 position, float rotation, Vector4 color, bool thicken)
    {
    }

    public void PushClip(int x, int y, int width, int height)
    {
    }

    public void PopClip()
    {
    }

    public virtual void End()
    {
    }
}
