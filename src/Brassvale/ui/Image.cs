namespace Brassvale.Ui;

/// <summary>Draws a sprite stretched over the element's rectangle, multiplied by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite; null draws the plain white sprite, so the tint is the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rectangle at its own aspect, placed along the spare axis by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle the sprite covers, in canvas units.</summary>
    public UiRect DrawRect
    {
        get
        {
            var r = Element.Rect;
            var s = Sprite;
            if (!PreserveAspect || s == null || s.Width <= 0f || s.Height <= 0f || r.Width <= 0f || r.Height <= 0f)
                return r;
            var aspect = s.Width / s.Height;
            var p = Element.Pivot;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new UiRect(r.X + (r.Width - w) * p.X, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new UiRect(r.X, r.Y + (r.Height - h) * p.Y, r.Width, h);
        }
    }
}
