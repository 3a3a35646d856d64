namespace Brassvale.Platform.Desktop;

/// <summary>A rectangle in desktop pixels (origin top-left, y down): a display's bounds or a window's.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The overlap with <paramref name="other"/>; empty (zero width or height) when they do not meet.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        long left = Math.Max(X, other.X);
        long top = Math.Max(Y, other.Y);
        var right = Math.Min((long)X + Width, (long)other.X + other.Width);
        var bottom = Math.Min((long)Y + Height, (long)other.Y + other.Height);
        return right <= left || bottom <= top
            ? default
            : new PixelRect((int)left, (int)top, (int)(right - left), (int)(bottom - top));
    }
}
