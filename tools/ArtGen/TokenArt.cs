/*
 * Draws the icons for three coins and a pointing hand, each through a callback that the ArtContext
 * passed to All runs against a canvas of the stated size. The coins share one routine that takes
 * centre, radius and two colours, while the hand uses fixed coordinates meant for its 160 by 160
 * canvas. Both paint from back to front, so the order of the draw calls decides what stays
 * visible.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>The three token coins and the pointing finger of the purchase hint.</summary>
public static class TokenArt
{
    public static void All(ArtContext ctx)
    {
        ctx.Render("token_blue", 64, 64, c => Coin(c, 32, 32, 29, Palette.Accent, Palette.AccentDeep));
        ctx.Render("token_yellow", 64, 64, c => Coin(c, 32, 32, 29, Palette.Gold, Palette.GoldDeep));
        ctx.Render("token_purple", 64, 64, c => Coin(c, 32, 32, 29, Palette.Purple, Palette.PurpleDeep));
        ctx.Render("finger", 160, 160, Finger);
    }

    /// <summary>A bevelled coin with a hexagonal core: the game's token.</summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r, SKColor light, SKColor deep)
    {
        // Sizes are fractions of r, so the coin scales as one piece. With r = 29 the rim's radius
        // is about 27.3, leaving under 5 pixels on each side of a 64-pixel canvas for the glow.
        using (var glow = Gfx.Glow(light.WithAlpha(0.55f), r * 0.12f)) c.DrawCircle(cx, cy, r * 0.96f, glow);
        using (var rim = Gfx.Linear(cx - r, cy - r, cx + r, cy + r, Palette.Mix(light, SKColors.White, 0.55f), light, deep))
            c.DrawCircle(cx, cy, r * 0.94f, rim);
        using (var face = Gfx.Radial(cx - r * 0.25f, cy - r * 0.3f, r * 1.1f, Palette.Mix(light, SKColors.White, 0.35f), light, deep))
            c.DrawCircle(cx, cy, r * 0.74f, face);
        // The stroke is 1.45 wide at r = 29; below r = 20 the floor of 1 takes over so the ring
        // doesn't fade away.
        using (var ring = Gfx.Stroke(Palette.Mix(deep, SKColors.Black, 0.35f).WithAlpha(0.7f), Math.Max(1f, r * 0.05f)))
            c.DrawCircle(cx, cy, r * 0.74f, ring);

        using var hex = Gfx.Regular(cx, cy, r * 0.46f, 6, 0);
        using (var hexFill = Gfx.Linear(cx, cy - r * 0.5f, cx, cy + r * 0.5f, Palette.Mix(deep, SKColors.Black, 0.15f), Palette.Mix(deep, SKColors.Black, 0.45f)))
            c.DrawPath(hex, hexFill);
        using (var hexEdge = Gfx.Stroke(Palette.Mix(light, SKColors.White, 0.6f), Math.Max(1f, r * 0.07f)))
            c.DrawPath(hex, hexEdge);
        // Inner "T" mark.
        using (var mark = Gfx.Fill(Palette.Mix(light, SKColors.White, 0.75f)))
        {
            c.DrawRect(cx - r * 0.22f, cy - r * 0.2f, r * 0.44f, r * 0.1f, mark);
            // The stem starts at the same height as the bar, so the two overlap and join without a
            // gap.
            c.DrawRect(cx - r * 0.05f, cy - r * 0.2f, r * 0.1f, r * 0.42f, mark);
        }
        using (var shine = Gfx.Fill(SKColors.White.WithAlpha(0.55f)))
            c.DrawOval(cx - r * 0.38f, cy - r * 0.5f, r * 0.2f, r * 0.1f, shine);
    }

    /// <summary>A gloved hand with the index finger pointing straight up (the game rotates it).</summary>
    private static void Finger(SKCanvas c)
    {
        var outline = SKColor.Parse("#0A2233");
        var glove = SKColor.Parse("#F4FBFF");
        var shade = SKColor.Parse("#B9D6E6");

        // Merging the shapes first keeps outlines from appearing where fingers and palm overlap.
        // The thumb stays a separate path because its edge must show across the palm.
        using var merged = Gfx.Union(
            Gfx.RoundRect(new SKRect(64, 8, 92, 96), 14),    // index finger
            Gfx.RoundRect(new SKRect(88, 60, 114, 104), 12), // curled fingers
            Gfx.RoundRect(new SKRect(104, 66, 128, 108), 12),
            Gfx.RoundRect(new SKRect(48, 70, 124, 132), 24)); // palm
        using var thumb = Gfx.RoundRect(new SKRect(36, 74, 84, 100), 13);
        using (var glow = Gfx.Glow(Palette.Accent.WithAlpha(0.6f), 8)) { c.DrawPath(merged, glow); c.DrawPath(thumb, glow); }
        // Strokes are centred on the path, so the later fills hide the inner half and leave about
        // 4.5 pixels of outline.
        using (var edge = Gfx.Stroke(outline, 9)) { c.DrawPath(merged, edge); c.DrawPath(thumb, edge); }
        using (var fill = Gfx.Linear(40, 0, 128, 0, glove, shade))
        {
            c.DrawPath(merged, fill);
        }
        // Knuckle creases of the curled fingers.
        using (var crease = Gfx.Stroke(shade.WithAlpha(0.9f), 3))
        {
            c.DrawLine(92, 100, 92, 84, crease);
            c.DrawLine(108, 104, 108, 88, crease);
        }
        // The palm's fill has covered part of the thumb's first outline, so it is stroked again,
        // thinner, before the thumb is filled.
        using (var tEdge = Gfx.Stroke(outline, 5)) c.DrawPath(thumb, tEdge);
        using (var tFill = Gfx.Linear(36, 74, 36, 100, glove, shade)) c.DrawPath(thumb, tFill);
        // Fingernail highlight.
        using (var nail = Gfx.Fill(SKColors.White)) c.DrawRoundRect(new SKRect(70, 14, 80, 34), 5, 5, nail);
        // Cuff in the game's accent colour.
        var cuff = new SKRect(44, 128, 128, 152);
        // Drawn after the hand, the cuff starts at y = 128 and hides the palm's lower edge at 132.
        using (var cEdge = Gfx.Stroke(outline, 8)) c.DrawRoundRect(cuff, 8, 8, cEdge);
        using (var cFill = Gfx.Linear(0, cuff.Top, 0, cuff.Bottom, Palette.Accent, Palette.AccentDeep)) c.DrawRoundRect(cuff, 8, 8, cFill);
        using (var band = Gfx.Fill(Palette.Gold)) c.DrawRect(48, 137, 76, 5, band);
    }
}
