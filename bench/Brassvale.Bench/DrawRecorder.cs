/*
 * Stands between the UI and a real backend: the drawing calls are added to a list as flat Call
 * values, then passed on, so the frame is drawn as usual while it is recorded. Replay walks that
 * list in order, with Begin, End and the clips in their places, so the target sees the same
 * nesting. Loading, measuring and queries go straight to the inner backend and are not recorded;
 * the target of a replay must therefore know the same texture and font handles. Calls and counts
 * add up until Clear.
 */
using Brassvale.Platform.Contracts;
using Vector2 = System.Numerics.Vector2;
using Vector4 = System.Numerics.Vector4;

namespace Brassvale.Bench;

/// <summary>
/// Forwards every call to the real backend and keeps the frame's draw calls (quads, texts, clips, begin and end)
/// in a reused list, so exactly the same primitives can be replayed straight into the backend without the tree.
/// </summary>
internal sealed class DrawRecorder : IRenderBackend
{
    /// <summary>
    /// Replay handles PopClip in its default branch, so a kind added here needs a case of its own
    /// there or it would be replayed as a pop.
    /// </summary>
    private enum Kind { Begin, End, Quad, Text, PushClip, PopClip }

    /// <summary>
    /// One struct covers all kinds, so the list stores calls without an object for each. Fields are
    /// shared: Handle is a texture for a quad and a font for a text, and Width and Height are the
    /// frame's size for Begin and the clip's for PushClip.
    /// </summary>
    private readonly record struct Call(
        Kind Kind, int Handle, ReadOnlyMemory<char> Text, float Size, Vector4 Source, Vector2 Position, Vector2 Extent, Vector2 Origin,
        float Rotation, Vector4 Color, bool Thicken, int X, int Y, int Width, int Height, float RestingSize = 0f);

    private readonly IRenderBackend inner;
    /// <summary>
    /// Clearing a List keeps its array, so after a frame of more than 8192 calls later frames reuse
    /// the larger room.
    /// </summary>
    private readonly List<Call> calls = new(8192);

    public DrawRecorder(IRenderBackend inner) => this.inner = inner;

    public int Quads { get; private set; }

    public int Texts { get; private set; }

    /// <summary>
    /// Counts UTF-16 units of the texts, so spaces are included and a surrogate pair counts as two.
    /// </summary>
    public int Glyphs { get; private set; }

    public int Clips { get; private set; }

    public int WhiteTexture => inner.WhiteTexture;

    public int DefaultFont => inner.DefaultFont;

    /// <summary>Forgets the recorded frame (call before recording the next).</summary>
    public void Clear()
    {
        calls.Clear();
        Quads = Texts = Glyphs = Clips = 0;
    }

    public int LoadTexture(byte[] pngBytes) => inner.LoadTexture(pngBytes);

    public bool IsOpaque(int texture) => inner.IsOpaque(texture);

    public Vector4? ClearedTo => inner.ClearedTo;

    public void UnloadTexture(int texture) => inner.UnloadTexture(texture);

    public int TextureWidth(int texture) => inner.TextureWidth(texture);

    public int TextureHeight(int texture) => inner.TextureHeight(texture);

    public int LoadFont(byte[] fontBytes, int fallback = -1) => inner.LoadFont(fontBytes, fallback);

    public float Advance(int font, int codePoint, float size) => inner.Advance(font, codePoint, size);

    public float LineHeight(int font, float size) => inner.LineHeight(font, size);

    public void Begin(int width, int height)
    {
        // The null becomes an empty ReadOnlyMemory, as in the other calls without text.
        calls.Add(new Call(Kind.Begin, 0, null, 0, default, default, default, default, 0, default, false, 0, 0, width, height));
        inner.Begin(width, height);
    }

    public void End()
    {
        calls.Add(new Call(Kind.End, 0, null, 0, default, default, default, default, 0, default, false, 0, 0, 0, 0));
        inner.End();
    }

    public void DrawQuad(int texture, Vector4 source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Vector4 color)
    {
        Quads++;
        calls.Add(new Call(Kind.Quad, texture, null, 0, source, position, size, origin, rotation, color, false, 0, 0, 0, 0));
        inner.DrawQuad(texture, source, position, size, origin, rotation, color);
    }

    public void DrawText(int font, ReadOnlyMemory<char> text, float size, float restingSize, Vector2 position, float rotation, Vector4 color, bool thicken)
    {
        Texts++;
        Glyphs += text.Length;
        // Only the reference to the characters is stored, not a copy, so a replay shows the
        // recorded text only while the caller's buffer still holds it.
        calls.Add(new Call(Kind.Text, font, text, size, default, position, default, default, rotation, color, thicken, 0, 0, 0, 0, restingSize));
        inner.DrawText(font, text, size, restingSize, position, rotation, color, thicken);
    }

    public void PushClip(int x, int y, int width, int height)
    {
        Clips++;
        calls.Add(new Call(Kind.PushClip, 0, null, 0, default, default, default, default, 0, default, false, x, y, width, height));
        inner.PushClip(x, y, width, height);
    }

    public void PopClip()
    {
        calls.Add(new Call(Kind.PopClip, 0, null, 0, default, default, default, default, 0, default, false, 0, 0, 0, 0));
        inner.PopClip();
    }

    /// <summary>The recorded frame again, call for call, into <paramref name="target"/>.</summary>
    public void Replay(IRenderBackend target)
    {
        // The target must not be this recorder: its calls would be added to the list being walked,
        // and the loop would never reach the end. The counts are left as recorded.
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            switch (c.Kind)
            {
                case Kind.Begin:
                    target.Begin(c.Width, c.Height);
                    break;
                case Kind.End:
                    target.End();
                    break;
                case Kind.Quad:
                    target.DrawQuad(c.Handle, c.Source, c.Position, c.Extent, c.Origin, c.Rotation, c.Color);
                    break;
                case Kind.Text:
                    target.DrawText(c.Handle, c.Text!, c.Size, c.RestingSize, c.Position, c.Rotation, c.Color, c.Thicken);
                    break;
                case Kind.PushClip:
                    target.PushClip(c.X, c.Y, c.Width, c.Height);
                    break;
                default:
                    target.PopClip();
                    break;
            }
        }
    }
}
