using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Ui;

/// <summary>
/// One pass over the tree per frame: parents before children, siblings in order. Colours are tint × transition ×
/// inherited fade alpha; clipping elements push a scissor (nested clips intersect); local scale and rotation
/// apply about each element's pivot to its whole subtree. Nothing is allocated per frame. Two fills a software
/// rasteriser would pay for are left out: what lies under an opaque picture that hides the whole of its parent (the
/// menu's art over the scene), and a plain draw of the colour the frame was cleared to before anything else is drawn
/// (the scene's background and the pillarbox bars).
/// </summary>
internal sealed class UiRenderer
{
    private IRenderBackend backend = null!;
    private float canvasScale = 1f;
    private Vector4? clearedTo;
    // Nothing drawn yet this frame: the frame is still all the colour it was cleared to.
    private bool blank;

    // Canvas units to window pixels, with every ancestor's scale and rotation folded in.
    private readonly struct Xform
    {
        /// <summary>
        /// Made for row vectors, as System.Numerics multiplies them: the leftmost factor applies
        /// first. It includes the y flip, which Angle and Scale do not.
        /// </summary>
        public readonly Matrix3x2 M;
        public readonly float Angle; // radians, clockwise on screen
        public readonly Vector2 Scale; // pixels per unit along the element's own axes

        /// <summary>
        /// Angle and Scale travel beside the matrix because the backend takes a position, a size
        /// and an angle, not a matrix. The three must describe the same transform.
        /// </summary>
        public Xform(Matrix3x2 m, float angle, Vector2 scale)
        {
            M = m;
            Angle = angle;
            Scale = scale;
        }
    }

    public void Draw(UiCanvas canvas, IRenderBackend target)
    {
        backend = target;
        var s = canvas.ScaleFactor;
        canvasScale = s;
        var origin = new Vector2(canvas.ViewportX + canvas.ViewportWidth * 0.5f, canvas.ScreenHeight * 0.5f);
        var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(origin);
        target.Begin(canvas.ScreenWidth, canvas.ScreenHeight);
        clearedTo = target.ClearedTo;
        blank = clearedTo != null;
        DrawBars(canvas);
        DrawElement(canvas.Root, new Xform(m, 0f, new Vector2(s, s)), 1f);
        target.End();
    }

    private void DrawBars(UiCanvas canvas)
    {
        if (canvas.ViewportX < 0.5f)
            return;
        var color = UiCanvas.BackgroundColor.ToVector4();
        if (blank && IsClearColor(color))
            return;
        blank = false;
        var white = backend.WhiteTexture;
        var source = new Vector4(0f, 0f, 1f, 1f);
        backend.DrawQuad(white, source, Vector2.Zero, new Vector2(canvas.ViewportX, canvas.ScreenHeight), Vector2.Zero, 0f, color);
        var right = canvas.ViewportX + canvas.ViewportWidth;
        backend.DrawQuad(white, source, new Vector2(right, 0f), new Vector2(canvas.ScreenWidth - right, canvas.ScreenHeight), Vector2.Zero, 0f, color);
    }

    private void DrawElement(Element e, in Xform parent, float alpha)
    {
        if (!e.Active)
            return;
        if (e.FadeGroup != null)
        {
            alpha *= e.FadeGroup.Alpha;
            if (alpha <= 0f)
                return;
        }
        var xf = Local(e, parent);
        switch (e.Graphic)
        {
            case Image image:
                DrawImage(image, xf, alpha);
                break;
            case Label label:
                DrawLabel(label, xf, alpha);
                break;
        }
        if (e.ChildCount == 0)
            return;
        var clipped = e.Clips;
        if (clipped && !PushClip(e.Rect, xf))
        {
            backend.PopClip();
            return;
        }
        for (var i = alpha >= 1f ? FirstSeenChild(e) : 0; i < e.ChildCount; i++)
            DrawElement(e.GetChild(i), xf, alpha);
        if (clipped)
            backend.PopClip();
    }

    // The last child that hides the whole of its parent: the children before it are never seen.
    private int FirstSeenChild(Element e)
    {
        var rect = e.Rect;
        for (var i = e.ChildCount - 1; i > 0; i--)
        {
            if (Hides(e.GetChild(i), rect))
                return i;
        }
        return 0;
    }

    // The element draws, before anything else of its own, an opaque picture at full alpha over all of rect, unscaled and
    // unturned: its own, or (an element with nothing to draw of its own) its first child's.
    private bool Hides(Element element, UiRect rect)
    {
        for (var e = element; ; e = e.GetChild(0))
        {
            if (!e.Active || e.FadeGroup is { Alpha: < 1f } || e.LocalScale != Vector3.One || e.Rotation != 0f)
                return false;
            if (e.Graphic is Image image)
            {
                var sprite = image.Sprite;
                var color = image.Color * image.TransitionTint;
                var r = image.DrawRect;
                return color.A >= 1f && (sprite == null || (!sprite.Pending && sprite.Texture >= 0 && backend.IsOpaque(sprite.Texture)))
                    && r.X <= rect.X && r.Y <= rect.Y && r.Right >= rect.Right && r.Top >= rect.Top;
            }
            if (e.Graphic != null || e.ChildCount == 0)
                return false;
        }
    }

    private bool IsClearColor(Vector4 color)
    {
        var c = clearedTo!.Value;
        return color.W >= 1f && c.W >= 1f && Byte(color.X) == Byte(c.X) && Byte(color.Y) == Byte(c.Y) && Byte(color.Z) == Byte(c.Z);
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static Xform Local(Element e, in Xform parent)
    {
        var scale = e.LocalScale;
        var rotation = e.Rotation;
        // An element with no scale or rotation of its own shares its parent's transform, which
        // saves the matrix products.
        if (scale.X == 1f && scale.Y == 1f && rotation == 0f)
            return parent;
        var pivot = e.PivotPoint;
        var radians = rotation * (MathF.PI / 180f);
        // Moves the pivot to the origin, scales, rotates, then moves it back, so the pivot itself
        // stays put. Rotating before scaling would skew an element whose X and Y scales differ.
        var local = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(pivot);
        // y is flipped on the way to pixels, so a counter-clockwise turn here is counter-clockwise on screen too.
        return new Xform(local * parent.M, parent.Angle - radians, parent.Scale * new Vector2(scale.X, scale.Y));
    }

    private void DrawImage(Image image, in Xform xf, float alpha)
    {
        var color = image.Color * image.TransitionTint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f)
            return;
        var r = image.DrawRect;
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        var sprite = image.Sprite;
        if (sprite is { Pending: true })
            return;
        int texture;
        Vector4 source;
        if (sprite == null || sprite.Texture < 0)
        {
            texture = backend.WhiteTexture;
            source = new Vector4(0f, 0f, 1f, 1f);
        }
        else
        {
            texture = sprite.Texture;
            source = sprite.Source;
        }
        var tint = color.ToVector4();
        // The frame is that colour already.
        if (blank && texture == backend.WhiteTexture && IsClearColor(tint))
            return;
        // A picture's fully transparent margin is left out: the same pixels land where they did, and no others.
        if (sprite != null && backend.TryContentBounds(texture, out var content) && !Trim(ref r, ref source, content))
            return;
        blank = false;
        var topLeft = Vector2.Transform(new Vector2(r.X, r.Top), xf.M);
        var size = new Vector2(r.Width * xf.Scale.X, r.Height * xf.Scale.Y);
        backend.DrawQuad(texture, source, topLeft, size, Vector2.Zero, xf.Angle, tint);
    }

    // Narrows the source (texture pixels, y down) to its part inside content and the rect (canvas units, y up) with it;
    // false when nothing of the source is left.
    private static bool Trim(ref UiRect r, ref Vector4 source, Vector4 content)
    {
        var x0 = MathF.Max(source.X, content.X);
        var y0 = MathF.Max(source.Y, content.Y);
        var x1 = MathF.Min(source.X + source.Z, content.X + content.Z);
        var y1 = MathF.Min(source.Y + source.W, content.Y + content.W);
        if (x1 <= x0 || y1 <= y0)
            return false;
        var left = (x0 - source.X) / source.Z;
        var right = (x1 - source.X) / source.Z;
        var fromTop = (y0 - source.Y) / source.W;
        var toBottom = (y1 - source.Y) / source.W;
        r = new UiRect(r.X + r.Width * left, r.Top - r.Height * toBottom, r.Width * (right - left), r.Height * (toBottom - fromTop));
        source = new Vector4(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private void DrawLabel(Label label, in Xform xf, float alpha)
    {
        var layout = label.Layout;
        if (layout.Lines.Count == 0)
            return;
        var color = label.Color * label.TransitionTint;
        var shadow = label.Element.Shadow;
        if (shadow != null)
        {
            // Uses the label's alpha before the inherited fade is folded in below, so the fade
            // counts once: 0.5 shadow × 0.8 label × 0.5 fade = 0.2. The shadow goes first so that
            // the text covers it.
            var sc = shadow.Color with { A = shadow.Color.A * color.A * alpha };
            if (sc.A > 0f)
                DrawText(label, layout, xf, shadow.Distance, sc, true);
        }
        color = color with { A = color.A * alpha };
        if (color.A > 0f)
            DrawText(label, layout, xf, Vector2.Zero, color, false);
    }

    private void DrawText(Label label, TextLayout layout, in Xform xf, Vector2 shift, UiColor color, bool isShadow)
    {
        var r = label.Element.Rect;
        var font = label.EffectiveFont;
        var bold = label.FontStyle == FontStyle.Bold;
        var handle = bold && font.Bold >= 0 ? font.Bold : font.Regular;
        var thicken = bold && font.Bold < 0;
        var pixelSize = label.ShownFontSize * xf.Scale.Y;
        // Without the elements' own scales: the size whose glyphs the warm-up made ready.
        var restingSize = label.ShownFontSize * canvasScale;
        var (column, row) = Placement(label.Alignment);
        var blockTop = row switch
        {
            0 => r.Top,
            1 => r.Y + (r.Height + layout.Height) * 0.5f,
            _ => r.Y + layout.Height,
        };
        var lines = layout.Lines;
        var runs = layout.Runs;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var lineX = r.X + (r.Width - line.Width) * column * 0.5f;
            var lineTop = blockTop - li * layout.LineStep;
            for (var ri = line.FirstRun; ri < line.FirstRun + line.RunCount; ri++)
            {
                var run = runs[ri];
                var runColor = run.HasColor && !isShadow ? run.Color with { A = run.Color.A * color.A } : color;
                var at = Vector2.Transform(new Vector2(lineX + run.X + shift.X, lineTop + shift.Y), xf.M);
                blank = false;
                backend.DrawText(handle, run.Text, pixelSize, restingSize, at, xf.Angle, runColor.ToVector4(), thicken);
            }
        }
    }

    // Column 0/1/2 = left/centre/right (doubled into a fraction by the caller), row 0/1/2 = upper/middle/lower.
    internal static (float Column, int Row) Placement(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0),
        TextAnchor.UpperCenter => (1f, 0),
        TextAnchor.UpperRight => (2f, 0),
        TextAnchor.MiddleLeft => (0f, 1),
        TextAnchor.MiddleCenter => (1f, 1),
        TextAnchor.MiddleRight => (2f, 1),
        TextAnchor.LowerLeft => (0f, 2),
        TextAnchor.LowerCenter => (1f, 2),
        _ => (2f, 2),
    };

    // Pushes the pixel bounds of the element's rectangle; false when nothing of it is visible.
    private bool PushClip(UiRect r, in Xform xf)
    {
        // All four corners are needed, since a flip or rotation changes which one is the extreme.
        // A rotated element clips to its upright bounding box, which is larger than the element.
        var a = Vector2.Transform(new Vector2(r.X, r.Y), xf.M);
        var b = Vector2.Transform(new Vector2(r.Right, r.Top), xf.M);
        var c = Vector2.Transform(new Vector2(r.X, r.Top), xf.M);
        var d = Vector2.Transform(new Vector2(r.Right, r.Y), xf.M);
        // Rounds outwards to keep partly covered pixels: 10.3 to 20.2 becomes 10 to 21, a width of
        // 11.
        var x0 = MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        var y0 = MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        var x1 = MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        var y1 = MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        backend.PushClip((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
        // Looks at this rectangle alone, not at the screen or the enclosing clips, so children of
        // an element outside an outer clip are still walked.
        return x1 > x0 && y1 > y0;
    }
}
