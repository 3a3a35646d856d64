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

    public int Texture { get; private set; }

    /// <summary>Laid out from the picture's header, its texture still to come (see <see cref="UiResources.DeferPictures"/>): drawn as nothing.</summary>
    public bool Pending { get; private set; }

    internal static Sprite Deferred(float width, float height) => new(-1, 0f, 0f, width, height, new Vector2(0.5f, 0.5f), 100f) { Pending = true };

    internal void Fill(int texture)
    {
        Texture = texture;
        Pending = false;
    }

    internal void Release()
    {
        Texture = -1;
        Pending = true;
    }

    /// <summary>x, y, width, height in texture pixels.</summary>
    public Vector4 Source { get; }

    public float Width => Source.Z;

    public float Height => Source.W;

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
}
