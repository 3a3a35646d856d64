using Brassvale.Platform.Contracts;
using Vector2 = System.Numerics.Vector2;
using Vector4 = System.Numerics.Vector4;

namespace Brassvale.Platform.Render;

/// <summary>
/// A frame nobody will see: its pictures and clips are dropped, its texts go to the real backend far off the target,
/// so the glyphs are rasterised in the same order as in a frame that is drawn and a later picture comes out the same.
/// Headless --fast draws its unseen frames into it.
/// </summary>
public sealed class UnseenFrameBackend(IRenderBackend real) : DrawNothingBackend(real)
{
    private static readonly Vector2 Away = new(-1e6f, -1e6f);

    public override void Begin(int width, int height) => Real.Begin(width, height);

    public override void DrawText(int font, ReadOnlyMemory<char> text, float size, float restingSize, Vector2 position, float rotation, Vector4 color, bool thicken) =>
        Real.DrawText(font, text, size, restingSize, Away, rotation, Vector4.Zero, thicken);

    public override void End() => Real.End();
}
