/*
 * Creates the paints and paths that the pictures are drawn with. The factories return new objects
 * that the caller has to dispose. Polygon and RoundRect go through Build, and the pointed shapes,
 * such as Star, Bolt and Arrow, just compute corners and pass them to Polygon. Coordinates are
 * canvas units with y growing downwards, gradients included. Union differs from the rest in that
 * it takes over paths it is given.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>Small drawing vocabulary shared by every picture, so they all read as one set.</summary>
public static class Gfx
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) =>
        new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The end points are canvas positions, not fractions of the shape, so equal x values give a
    /// vertical blend. Without stops the colours are spread evenly, three of them at 0, 0.5 and 1,
    /// and the end colours continue outside the range.
    /// </summary>
    public static SKPaint Linear(float x0, float y0, float x1, float y1, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Needs one stop per colour, rising from 0 to 1.
    /// </summary>
    public static SKPaint LinearStops(float x0, float y0, float x1, float y1, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float r, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Blurs the shape itself instead of adding a halo, so a crisp shape usually has to be drawn on
    /// top of it.
    /// </summary>
    public static SKPaint Glow(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    public static SKPaint GlowStroke(SKColor c, float width, float sigma)
    {
        var p = Stroke(c, width);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    public static SKRect Centered(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2);

    /// <summary>
    /// Detach hands the finished path to the caller, so it outlives the builder disposed here.
    /// </summary>
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    public static SKPath RoundRect(SKRect r, float radius) => Build(b => b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise));

    public static SKPath Polygon(params SKPoint[] pts) => Build(b => b.AddPoly(pts, true));

    /// <summary>Regular polygon; rotation in degrees, 0 puts a corner at the top.</summary>
    public static SKPath Regular(float cx, float cy, float r, int sides, float rotationDeg = 0)
    {
        var pts = new SKPoint[sides];
        for (int i = 0; i < sides; i++)
        {
            // Subtracting 90 moves the first corner from the right to the top, and rising angles
            // go clockwise because y points down. Four sides give -90, 0, 90 and 180: top, right,
            // bottom, left.
            double a = (rotationDeg - 90 + 360.0 * i / sides) * Math.PI / 180;
            pts[i] = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        return Polygon(pts);
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = 0)
    {
        // Two corners per tip, outer and inner in turn: 5 points make 10 corners, 36 degrees
        // apart.
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            double a = (rotationDeg - 90 + 180.0 * i / points) * Math.PI / 180;
            pts[i] = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        return Polygon(pts);
    }

    public static SKPath Gear(float cx, float cy, float outer, float inner, int teeth, float hole)
    {
        using var p = new SKPathBuilder();
        // Each tooth takes four corners, two on the outer radius and two on the inner. Ten teeth
        // make 40 corners, 9 degrees apart.
        int n = teeth * 4;
        for (int i = 0; i < n; i++)
        {
            float r = (i % 4 == 0 || i % 4 == 1) ? outer : inner;
            double a = (i + 0.5) * 2 * Math.PI / n - Math.PI / 2;
            var pt = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        // With the even-odd rule the circle's inside counts as empty, so whatever is behind the
        // gear shows through. A hole of 0 leaves it solid.
        if (hole > 0) p.AddCircle(cx, cy, hole, SKPathDirection.CounterClockwise);
        p.FillType = SKPathFillType.EvenOdd;
        return p.Detach();
    }

    public static SKPath Bolt(float cx, float cy, float h)
    {
        // The corners are designed on a height of 100, from -50 to 50, so h is the full height
        // around cy.
        float s = h / 100f;
        return Polygon(
            new SKPoint(cx + 12 * s, cy - 50 * s), new SKPoint(cx - 26 * s, cy + 6 * s), new SKPoint(cx - 2 * s, cy + 6 * s),
            new SKPoint(cx - 14 * s, cy + 50 * s), new SKPoint(cx + 28 * s, cy - 10 * s), new SKPoint(cx + 3 * s, cy - 10 * s));
    }

    /// <summary>A mouse pointer arrow with its tip at (x, y), h tall.</summary>
    public static SKPath Cursor(float x, float y, float h)
    {
        // The lowest corner sits at 92 of 100, so h = 100 gives an arrow 92 high and 60 wide. The
        // position is the tip, not the centre.
        float s = h / 100f;
        return Polygon(
            new SKPoint(x, y), new SKPoint(x, y + 78 * s), new SKPoint(x + 20 * s, y + 60 * s), new SKPoint(x + 34 * s, y + 92 * s),
            new SKPoint(x + 48 * s, y + 86 * s), new SKPoint(x + 34 * s, y + 56 * s), new SKPoint(x + 60 * s, y + 54 * s));
    }

    public static SKPath Arrow(float cx, float cy, float size, bool up)
    {
        // Flips the y offsets: upwards puts the tip at cy - size / 2, downwards at cy + size / 2.
        float d = up ? -1 : 1;
        float s = size / 100f;
        return Polygon(
            new SKPoint(cx, cy + d * 50 * s), new SKPoint(cx + 42 * s, cy + d * 4 * s), new SKPoint(cx + 16 * s, cy + d * 4 * s),
            new SKPoint(cx + 16 * s, cy - d * 50 * s), new SKPoint(cx - 16 * s, cy - d * 50 * s), new SKPoint(cx - 16 * s, cy + d * 4 * s),
            new SKPoint(cx - 42 * s, cy + d * 4 * s));
    }

    /// <summary>Draws a path with a soft coloured glow beneath it.</summary>
    public static void GlowPath(SKCanvas c, SKPath path, SKColor glow, float sigma)
    {
        using var g = Glow(glow, sigma);
        c.DrawPath(path, g);
    }

    /// <summary>Centred text whose visual middle (not baseline) sits at cy.</summary>
    public static void TextCentered(SKCanvas c, string text, float cx, float cy, SKFont font, SKPaint paint)
    {
        // The bounds are relative to the baseline, with Top negative above it. For Top -30, Bottom
        // 0 and cy 100 the baseline becomes 115, so the glyphs fill 85 to 115.
        font.MeasureText(text, out var bounds);
        float baseline = cy - (bounds.Top + bounds.Bottom) / 2f;
        c.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
    }

    public static float TextWidth(string text, SKFont font) => font.MeasureText(text);

    /// <summary>Outline of several shapes merged into one (so a stroke traces only the outside).</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        // The first part is not disposed here and, given alone, is itself the result. The later
        // parts are disposed as they are merged, so callers must not use them again. If a merge
        // yields null, the shape so far is kept without that part. An empty list throws.
        var result = parts[0];
        for (int i = 1; i < parts.Length; i++)
        {
            var next = result.Op(parts[i], SKPathOp.Union) ?? result;
            if (!ReferenceEquals(next, result) && !ReferenceEquals(result, parts[0])) result.Dispose();
            result = next;
            parts[i].Dispose();
        }
        return result;
    }
}
