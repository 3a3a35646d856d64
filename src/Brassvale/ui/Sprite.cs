using System.Numerics;

namespace Brassvale.Ui;

/// <summary>A region of a backend texture. Width and Height are in texture pixels.</summary>
public sealed class Sprite
{
    public Sprite(int texture, float x, float y, float width, float height, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Source = new Vector4(x, y, width, height);
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public int Texture { get; }

    /// <summary>x, y, width, height in texture pixels.</summary>
    public Vector4 Source { get; }

    public float Width => Source.Z;

    public float Height => Source.W;

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
}
