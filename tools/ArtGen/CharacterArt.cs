/*
 * Draws one portrait on a Skia canvas, layer by layer from back to front, so the order of the
 * calls is what puts the jacket behind the shirt and the eyes behind the glasses. All passes Ceo
 * to the context's Render as the drawing callback, and Ceo does the whole picture. The body uses
 * plain canvas coordinates, while the parts from the ears up are offsets from one head anchor.
 * Paths needed for more than one pass live until their block ends; paints are released right after
 * use.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>The company boss who talks the player through the first run: a confident bust in a sharp suit.</summary>
public static class CharacterArt
{
    /// <summary>
    /// Ceo's numbers are laid out for a 400 by 640 canvas. Its jacket outline and jacket gradient
    /// read Height and the rest is literal, so changing either size here does not rescale the
    /// figure.
    /// </summary>
    public const int Width = 400;
    public const int Height = 640;

    public static void All(ArtContext ctx) => ctx.Render("npc_ceo", Width, Height, Ceo);

    private static void Ceo(SKCanvas c)
    {
        var skin = SKColor.Parse("#F1C6A0");
        var skinShade = SKColor.Parse("#D29A73");
        var hair = SKColor.Parse("#17212D");
        var outline = SKColor.Parse("#0A1622");
        // Anchor of the head: hx is half of Width, and paired parts sit at equal distances either
        // side of it, such as the lens edges at 122 and 278, both 78 away. Moving hy shifts the
        // face, hair, glasses and headset together, but not the neck, which is fixed at 320 to 425
        // and needs the chin (hy + 124 = 360) to overlap its top.
        const float hx = 200, hy = 236;

        // Cyan rim glow behind the figure ties it to the interface.
        using (var aura = Gfx.Radial(200, 380, 260, Palette.Accent.WithAlpha(0.22f), SKColors.Transparent)) c.DrawCircle(200, 380, 260, aura);

        // Suit.
        using var jacket = Gfx.Build(p =>
        {
            // Starts and ends on the bottom edge of the canvas, so closing the path runs along
            // that edge and the lower half of the rim stroke there falls outside the picture. Left
            // and right points add up to 400, as in 6 and 394 or 120 and 280.
            p.MoveTo(6, Height);
            p.CubicTo(8, 500, 30, 430, 120, 404);
            p.LineTo(280, 404);
            p.CubicTo(370, 430, 392, 500, 394, Height);
            p.Close();
        });
        // The blurred shadow goes first because the fill then hides its inside and leaves a soft
        // margin around the shoulders. The rim comes last so its full width stays visible.
        using (var shadow = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 10)) c.DrawPath(jacket, shadow);
        using (var fill = Gfx.Linear(0, 400, 0, Height, SKColor.Parse("#24486A"), SKColor.Parse("#0E2235"))) c.DrawPath(jacket, fill);
        using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.75f), 3)) c.DrawPath(jacket, rim);

        // Neck.
        using (var neck = Gfx.Linear(0, 330, 0, 420, skinShade, skin)) c.DrawRoundRect(new SKRect(156, 320, 244, 425), 24, 24, neck);

        // Shirt and tie in the V of the lapels.
        using var shirt = Gfx.Polygon(new SKPoint(150, 404), new SKPoint(250, 404), new SKPoint(200, 560));
        // The shirt is painted after the neck so that it covers the neck's rounded lower end
        // between 404 and 425.
        using (var shirtFill = Gfx.Linear(0, 404, 0, 560, SKColors.White, SKColor.Parse("#C9DCE8"))) c.DrawPath(shirt, shirtFill);
        // The collar tips start at 398, above the shirt's top edge at 404, so the flaps overlap
        // the neck and hide the straight seam.
        using var collarL = Gfx.Polygon(new SKPoint(150, 398), new SKPoint(198, 420), new SKPoint(172, 448));
        using var collarR = Gfx.Polygon(new SKPoint(250, 398), new SKPoint(202, 420), new SKPoint(228, 448));
        using (var collar = Gfx.Fill(SKColors.White)) { c.DrawPath(collarL, collar); c.DrawPath(collarR, collar); }
        using (var cEdge = Gfx.Stroke(SKColor.Parse("#9FB8C8"), 2)) { c.DrawPath(collarL, cEdge); c.DrawPath(collarR, cEdge); }
        // The knot's lower edge, 194 to 206 at y 440, is also the tie's upper edge. One paint
        // fills both, and its gradient is fixed to the canvas from 420 to 555, so the colour runs
        // on across the join.
        using var knot = Gfx.Polygon(new SKPoint(190, 420), new SKPoint(210, 420), new SKPoint(206, 440), new SKPoint(194, 440));
        using var tie = Gfx.Polygon(new SKPoint(194, 440), new SKPoint(206, 440), new SKPoint(218, 530), new SKPoint(200, 555), new SKPoint(182, 530));
        using (var tieFill = Gfx.Linear(0, 420, 0, 555, Palette.GoldPale, Palette.Gold, Palette.GoldDeep)) { c.DrawPath(knot, tieFill); c.DrawPath(tie, tieFill); }
        // Each stripe rises 12 units from x 186 to 214 and the next sits 20 lower: the first runs
        // from 470 up to 458, the fourth from 530 up to 518. Nothing clips them to the tie, so a
        // change to its outline needs new stripe ends too.
        using (var stripe = Gfx.Stroke(Palette.GoldDeep.WithAlpha(0.7f), 3))
            for (int i = 0; i < 4; i++) c.DrawLine(186, 470 + i * 20, 214, 458 + i * 20, stripe);

        // Lapels.
        using var lapelL = Gfx.Polygon(new SKPoint(120, 404), new SKPoint(152, 400), new SKPoint(200, 570), new SKPoint(150, 520), new SKPoint(110, 470));
        using var lapelR = Gfx.Polygon(new SKPoint(280, 404), new SKPoint(248, 400), new SKPoint(200, 570), new SKPoint(250, 520), new SKPoint(290, 470));
        using (var lapel = Gfx.Linear(0, 400, 0, 570, SKColor.Parse("#2F5A80"), SKColor.Parse("#16304A"))) { c.DrawPath(lapelL, lapel); c.DrawPath(lapelR, lapel); }
        using (var lEdge = Gfx.Stroke(Palette.Accent.WithAlpha(0.5f), 2)) { c.DrawPath(lapelL, lEdge); c.DrawPath(lapelR, lEdge); }
        // Buttons, pocket square and a token pin.
        using (var btn = Gfx.Fill(SKColor.Parse("#0A1622"))) { c.DrawCircle(200, 596, 6, btn); c.DrawCircle(200, 626, 6, btn); }
        // The cloth stands on a base at 520, and the dark line at 522 is drawn over it, 4 units
        // wider on each side, to read as the pocket's opening.
        using var pocket = Gfx.Polygon(new SKPoint(284, 520), new SKPoint(340, 520), new SKPoint(330, 504), new SKPoint(312, 512), new SKPoint(298, 500));
        using (var pocketFill = Gfx.Fill(Palette.Gold)) c.DrawPath(pocket, pocketFill);
        using (var pocketLine = Gfx.Stroke(SKColor.Parse("#0A1622"), 3)) c.DrawLine(280, 522, 344, 522, pocketLine);
        TokenArt.Coin(c, 122, 486, 15, Palette.Accent, Palette.AccentDeep);

        // Ears.
        using (var ear = Gfx.Linear(0, 220, 0, 290, skin, skinShade))
        {
            // The ears reach from 78 to 108 units off centre and the head's sides lie near 90, so
            // the head, painted next, hides their inner part and they look attached.
            c.DrawOval(new SKRect(hx - 108, hy - 10, hx - 78, hy + 44), ear);
            c.DrawOval(new SKRect(hx + 78, hy - 10, hx + 108, hy + 44), ear);
        }

        // Head.
        using var head = Gfx.Build(p =>
        {
            // Runs from the left temple down to the chin, up the right side and back over the
            // crown. A cubic stops short of its handles: with ends at hy - 40 and handles at hy -
            // 120 the crown peaks at hy - 100, a quarter of the first plus three quarters of the
            // second.
            p.MoveTo(hx - 90, hy - 40);
            p.CubicTo(hx - 92, hy + 60, hx - 60, hy + 118, hx, hy + 124);
            p.CubicTo(hx + 60, hy + 118, hx + 92, hy + 60, hx + 90, hy - 40);
            p.CubicTo(hx + 88, hy - 120, hx - 88, hy - 120, hx - 90, hy - 40);
            p.Close();
        });
        // Stroked before the fill, which covers the inner half, so a 4 unit line shows as a 2 unit
        // outline.
        using (var headEdge = Gfx.Stroke(outline.WithAlpha(0.6f), 4)) c.DrawPath(head, headEdge);
        // The centre is shifted 20 units up and to the left, which puts the lightest skin there.
        // The three colours fall at distances 0, 75 and 150.
        using (var headFill = Gfx.Radial(hx - 20, hy - 20, 150, SKColor.Parse("#F8D5B4"), skin, skinShade)) c.DrawPath(head, headFill);
        using (var cheek = Gfx.Glow(SKColor.Parse("#E88F7A").WithAlpha(0.35f), 10))
        {
            c.DrawCircle(hx - 52, hy + 48, 16, cheek);
            c.DrawCircle(hx + 52, hy + 48, 16, cheek);
        }

        // Slicked-back hair with a silver streak.
        using var hairPath = Gfx.Build(p =>
        {
            // Goes over the outside of the hair first and returns along the hairline to the same
            // point. It starts 96 units off centre, wider than the head's 90, so no skin shows
            // beside it.
            p.MoveTo(hx - 96, hy - 6);
            p.CubicTo(hx - 112, hy - 110, hx - 40, hy - 150, hx + 20, hy - 140);
            p.CubicTo(hx + 90, hy - 132, hx + 112, hy - 80, hx + 96, hy - 6);
            p.CubicTo(hx + 88, hy - 50, hx + 70, hy - 78, hx + 30, hy - 82);
            p.CubicTo(hx - 10, hy - 86, hx - 60, hy - 70, hx - 76, hy - 40);
            p.CubicTo(hx - 84, hy - 26, hx - 90, hy - 14, hx - 96, hy - 6);
            p.Close();
        });
        using (var hairFill = Gfx.Linear(hx - 100, hy - 140, hx + 100, hy, SKColor.Parse("#2C3B4E"), hair)) c.DrawPath(hairPath, hairFill);
        using (var streak = Gfx.Stroke(SKColor.Parse("#9FB8C8").WithAlpha(0.4f), 4))
        using (var streakPath = Gfx.Build(p => { p.MoveTo(hx - 30, hy - 100); p.CubicTo(hx - 5, hy - 128, hx + 30, hy - 128, hx + 56, hy - 108); }))
            c.DrawPath(streakPath, streak);

        // Sideburns down to the ears.
        using (var side = Gfx.Fill(hair))
        {
            // These bridge the hair tips, which end at hy - 6, and the ears. They must come before
            // the glasses, whose side arms cross them.
            c.DrawRoundRect(new SKRect(hx - 96, hy - 40, hx - 78, hy + 8), 8, 8, side);
            c.DrawRoundRect(new SKRect(hx + 78, hy - 40, hx + 96, hy + 8), 8, 8, side);
        }

        // Eyebrows, raised with confidence.
        using (var brow = Gfx.Stroke(hair, 9))
        {
            // The right brow is not an exact mirror: its control point and outer end are 2 units
            // higher than the left one's.
            using var bl = Gfx.Build(p => { p.MoveTo(hx - 68, hy - 20); p.QuadTo(hx - 45, hy - 38, hx - 18, hy - 24); });
            using var br = Gfx.Build(p => { p.MoveTo(hx + 18, hy - 24); p.QuadTo(hx + 45, hy - 40, hx + 68, hy - 22); });
            c.DrawPath(bl, brow);
            c.DrawPath(br, brow);
        }

        // Eyes behind tinted smart glasses.
        using (var white = Gfx.Fill(SKColors.White))
        using (var iris = Gfx.Fill(SKColor.Parse("#233B52")))
        using (var glint = Gfx.Fill(SKColors.White))
        {
            // The iris and glint offsets have the same sign for both eyes, so both look the same
            // way and catch light from one side.
            foreach (float ex in new[] { hx - 42, hx + 42 })
            {
                c.DrawOval(new SKRect(ex - 17, hy + 2, ex + 17, hy + 22), white);
                c.DrawCircle(ex + 2, hy + 12, 9, iris);
                c.DrawCircle(ex + 5, hy + 8, 3, glint);
            }
        }
        // The two rectangles are shared by the tint, the frame and the shine. The tint is
        // translucent and goes over finished eyes; the opaque frame then covers its edges.
        var lensL = new SKRect(hx - 78, hy - 10, hx - 8, hy + 36);
        var lensR = new SKRect(hx + 8, hy - 10, hx + 78, hy + 36);
        using (var lens = Gfx.Linear(0, hy - 10, 0, hy + 36, Palette.Accent.WithAlpha(0.38f), Palette.AccentDeep.WithAlpha(0.2f)))
        {
            c.DrawRoundRect(lensL, 12, 12, lens);
            c.DrawRoundRect(lensR, 12, 12, lens);
        }
        using (var frame = Gfx.Stroke(SKColor.Parse("#0A1622"), 5))
        {
            c.DrawRoundRect(lensL, 12, 12, frame);
            c.DrawRoundRect(lensR, 12, 12, frame);
            c.DrawLine(hx - 8, hy + 4, hx + 8, hy + 4, frame);
            c.DrawLine(hx - 78, hy + 2, hx - 96, hy - 2, frame);
            c.DrawLine(hx + 78, hy + 2, hx + 96, hy - 2, frame);
        }
        using (var shine = Gfx.Stroke(SKColors.White.WithAlpha(0.7f), 3))
        {
            c.DrawLine(lensL.Left + 12, lensL.Top + 26, lensL.Left + 26, lensL.Top + 8, shine);
            c.DrawLine(lensR.Left + 12, lensR.Top + 26, lensR.Left + 26, lensR.Top + 8, shine);
        }

        // Nose and a wide, sure grin.
        using (var nose = Gfx.Stroke(skinShade, 4))
        using (var nosePath = Gfx.Build(p => { p.MoveTo(hx + 2, hy + 30); p.QuadTo(hx + 12, hy + 58, hx - 6, hy + 62); }))
            c.DrawPath(nosePath, nose);
        using var mouth = Gfx.Build(p =>
        {
            // The right corner is 2 units higher than the left, which tilts the grin. The upper
            // lip sags to about hy + 82 in the middle.
            p.MoveTo(hx - 40, hy + 78);
            p.QuadTo(hx, hy + 88, hx + 40, hy + 76);
            p.QuadTo(hx + 30, hy + 110, hx, hy + 110);
            p.QuadTo(hx - 30, hy + 110, hx - 40, hy + 78);
            p.Close();
        });
        using (var mouthFill = Gfx.Fill(SKColor.Parse("#7A2E2E"))) c.DrawPath(mouth, mouthFill);
        // A clip can only be narrowed until it is restored, so without this pair the lip line and
        // the headset would be cut to the mouth as well.
        c.Save();
        c.ClipPath(mouth, SKClipOperation.Intersect, true);
        // The rectangle is wider than the mouth, 84 against 80, and starts at its highest corner,
        // so the clip shapes the teeth along the lip.
        using (var teeth = Gfx.Fill(SKColors.White)) c.DrawRect(hx - 42, hy + 76, 84, 14, teeth);
        c.Restore();
        using (var lip = Gfx.Stroke(SKColor.Parse("#8C4A3A"), 3)) c.DrawPath(mouth, lip);

        // Headset mic: the boss is always on a call.
        using (var band = Gfx.Stroke(SKColor.Parse("#0A1622"), 6))
        using (var arm = Gfx.Build(p => { p.MoveTo(hx + 96, hy + 28); p.QuadTo(hx + 92, hy + 96, hx + 40, hy + 100); }))
            c.DrawPath(arm, band);
        // The glow and the smaller core share one centre, 2 units from the end of the arm, and so
        // hide that end.
        using (var mic = Gfx.Glow(Palette.Accent, 4)) c.DrawCircle(hx + 38, hy + 100, 7, mic);
        using (var micCore = Gfx.Fill(Palette.Text)) c.DrawCircle(hx + 38, hy + 100, 4, micCore);
    }
}
