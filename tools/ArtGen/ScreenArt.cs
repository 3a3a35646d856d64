/*
 * Paints the title background, the settings panel background and three wordless button sprites,
 * each through a drawing callback given to ArtContext.Render. Pictures are built back to front, so
 * the order of calls is the order of layers. Control positions come from Layout, and buttons are
 * inset from their hotspots, which keeps the paint inside the area the game reacts to. Button
 * serves both the title screen and the sprites, and adds each rectangle to the shared
 * PaintedButtons list. The scenery draws its random numbers from a seeded generator, so the same
 * seed repeats the same scene.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>The two full-screen pictures: the title screen and the in-game pause screen.</summary>
public static class ScreenArt
{
    /// <summary>
    /// Danger has no arm of its own in Button's colour switch: it is the default, so a new member
    /// would be painted in Danger colours until it gets an arm.
    /// </summary>
    public enum ButtonStyle { Primary, Secondary, Danger }

    /// <summary>Painted button rectangles, kept for the contact sheet's alignment check.</summary>
    public static readonly List<(string Picture, SKRect Painted)> PaintedButtons = new();

    public static void Menu(ArtContext ctx) => ctx.Render("menu_bg", Layout.ScreenW, Layout.ScreenH, c =>
    {
        // With the skyline at 1480 no roof rises above 1420, just under the quit hotspot, which
        // ends at 1415; only chimneys and beacons reach higher.
        Backdrop(c, seed: 7, skylineTop: 1480);
        Logo(c, ctx.Fonts);

        // The 720 × 210 hotspot leaves a 660 × 178 button, so a press slightly outside the painted
        // edge still lands.
        var start = Layout.Inset(Layout.MenuStart, 30, 16);
        var settings = Layout.Inset(Layout.MenuSettings, 20, 14);
        var career = Layout.Inset(Layout.MenuCareer, 20, 14);
        // The status line is drawn just above the quit button: keep its top clear.
        var quit = Layout.Inset(Layout.MenuQuit, 34, 26);
        // Plain buttons: the game writes their labels, so a label may change with the game's state ("继续游戏").
        // The play glyph stands where it stood beside a four-character label.
        Button(c, ctx.Fonts, "menu_bg", start, "开始游戏", 84, ButtonStyle.Primary, playGlyph: true, paintText: false);
        // With null text Button returns before it makes a font, so the sizes 60 and 56 do not
        // affect these three.
        Button(c, ctx.Fonts, "menu_bg", settings, null, 60, ButtonStyle.Secondary);
        Button(c, ctx.Fonts, "menu_bg", career, null, 60, ButtonStyle.Secondary);
        Button(c, ctx.Fonts, "menu_bg", quit, null, 56, ButtonStyle.Danger);
        // The version in the corner is the game's own label: the number lives in Directory.Build.props.
    });

    public static void Settings(ArtContext ctx) => ctx.Render("settings_bg", Layout.ScreenW, Layout.ScreenH, c =>
    {
        Backdrop(c, seed: 11, skylineTop: 1560);
        // Darkens the finished backdrop only; the panel comes afterwards and keeps its full
        // brightness.
        using (var dim = Gfx.Fill(SKColors.Black.WithAlpha(0.35f))) c.DrawRect(0, 0, Layout.ScreenW, Layout.ScreenH, dim);

        // Must enclose everything the game lays on it: the slider frames span 150 to 930 across,
        // and the last button ends at 1506, above the hint at 1590.
        var panel = new SKRect(80, 190, 1000, 1650);
        PanelCard(c, panel);

        using (var title = ctx.Fonts.Make(84))
        using (var titlePaint = Gfx.Linear(0, 240, 0, 340, Palette.Text, Palette.Accent))
        using (var shadow = Gfx.Glow(Palette.Accent.WithAlpha(0.45f), 10))
        {
            // The glow goes first at the same spot, so the gradient text covers its middle and
            // only the halo shows around the letters.
            Gfx.TextCentered(c, "设置", 540, 292, title, shadow);
            Gfx.TextCentered(c, "设置", 540, 292, title, titlePaint);
        }

        SectionRule(c, ctx.Fonts, 420, "声音");
        SliderFrame(c, Layout.SettingsMusicRow, musicNote: true);
        SliderFrame(c, Layout.SettingsSfxRow, musicNote: false);

        // The same panel serves the menu's settings and the pause screen: the game lays its own buttons on it.
        SectionRule(c, ctx.Fonts, 900, "游戏");

        using var hint = ctx.Fonts.Make(28, bold: false);
        using var hintPaint = Gfx.Fill(Palette.Dim.WithAlpha(0.8f));
        Gfx.TextCentered(c, "音量调整后立即保存", 540, 1590, hint, hintPaint);
    });

    /// <summary>Plain buttons the game lays over the settings panel and writes its labels on, one per style.</summary>
    public static void Buttons(ArtContext ctx)
    {
        // The 600 × 112 sprite holds a 560 × 96 button; the transparent margin leaves room for
        // glow and drop shadow, which would otherwise be cut at the picture's edge.
        var painted = Layout.Inset(Layout.ButtonSprite, 20, 8);
        // The same name goes to Render and to Button, so a recorded rectangle can be matched to
        // its picture.
        foreach (var (name, style) in new[] { ("button_primary", ButtonStyle.Primary), ("button_secondary", ButtonStyle.Secondary), ("button_danger", ButtonStyle.Danger) })
            ctx.Render(name, (int)Layout.ButtonSprite.Width, (int)Layout.ButtonSprite.Height, c => Button(c, ctx.Fonts, name, painted, null, 50, style));
    }

    /// <summary>Night sky over a lit factory skyline and a glowing grid floor.</summary>
    public static void Backdrop(SKCanvas c, int seed, float skylineTop)
    {
        float w = Layout.ScreenW, h = Layout.ScreenH;
        using (var sky = Gfx.LinearStops(0, 0, 0, h,
                   new[] { SKColor.Parse("#0C2236"), SKColor.Parse("#081A2A"), Palette.Scene, SKColor.Parse("#040B13") },
                   new[] { 0f, 0.35f, 0.72f, 1f }))
            c.DrawRect(0, 0, w, h, sky);

        using (var halo = Gfx.Radial(540, 420, 720, Palette.Accent.WithAlpha(0.20f), Palette.Accent.WithAlpha(0.05f), SKColors.Transparent))
            c.DrawRect(0, 0, w, h, halo);
        using (var warm = Gfx.Radial(540, skylineTop + 80, 620, Palette.Gold.WithAlpha(0.10f), SKColors.Transparent))
            c.DrawRect(0, 0, w, h, warm);

        // One generator feeds the motes and then both skylines, so adding, removing or reordering
        // a draw changes everything random that follows, even with the same seed.
        var rng = new Random(seed);
        // Data motes drifting in the sky.
        for (int i = 0; i < 140; i++)
        {
            // Motes stay at least 60 above skylineTop: with 1480 their centres lie between 0 and
            // 1420.
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * (skylineTop - 60);
            float r = 0.8f + (float)rng.NextDouble() * 2.2f;
            var col = rng.NextDouble() < 0.8 ? Palette.Accent : Palette.Gold;
            using var p = Gfx.Fill(col.WithAlpha(0.15f + 0.45f * (float)rng.NextDouble()));
            c.DrawCircle(x, y, r, p);
        }
        // Faint hexagonal circuit pattern.
        using (var hex = Gfx.Stroke(Palette.Accent.WithAlpha(0.05f), 2))
        {
            // Columns stand 1.5 sizes apart (96) and cells in a column 1.73 (about √3, 110.7),
            // with odd columns dropped by half a cell (55.7), which is honeycomb spacing. Drawing
            // at 0.95 of the size leaves a thin gap between neighbours.
            float size = 64;
            for (int row = 0; row * size * 0.87f < skylineTop; row++)
            for (int col = 0; col * size * 1.5f < w + size; col++)
            {
                float cx = col * size * 1.5f, cy = row * size * 1.73f + (col % 2) * size * 0.87f;
                using var path = Gfx.Regular(cx, cy, size * 0.95f, 6, 30);
                c.DrawPath(path, hex);
            }
        }

        // The far row goes first, taller and with windows at 0.55 strength; the near row stands 70
        // lower at full strength and overlaps it, which gives depth.
        Skyline(c, rng, skylineTop, w, 0.55f, SKColor.Parse("#0B2133"), 80, 260);
        Skyline(c, rng, skylineTop + 70, w, 1f, SKColor.Parse("#07182A"), 60, 200);

        // Buildings reach 220 and 290 below skylineTop, past the horizon at 190, so the opaque
        // floor must be painted after them to hide their feet.
        float horizon = skylineTop + 190;
        using (var floor = Gfx.Linear(0, horizon, 0, h, SKColor.Parse("#061625"), SKColor.Parse("#02070C")))
            c.DrawRect(0, horizon, w, h - horizon, floor);
        using (var line = Gfx.Stroke(Palette.Accent.WithAlpha(0.55f), 3))
        using (var lineGlow = Gfx.GlowStroke(Palette.Accent.WithAlpha(0.6f), 6, 8))
        {
            c.DrawLine(0, horizon, w, horizon, lineGlow);
            c.DrawLine(0, horizon, w, horizon, line);
        }
        // Lines stand 40 apart at the horizon and 220 apart at the bottom, as if meeting at a
        // point above the middle. Fourteen each side reach 560 from the centre at the horizon,
        // just past the picture's edge at 540.
        for (int i = -14; i <= 14; i++)
        {
            using var g = Gfx.Stroke(Palette.Accent.WithAlpha(0.16f), 2);
            c.DrawLine(540 + i * 40, horizon, 540 + i * 220, h, g);
        }
        for (int i = 1; i < 12; i++)
        {
            float t = i / 12f;
            float y = horizon + (h - horizon) * t * t;
            using var g = Gfx.Stroke(Palette.Accent.WithAlpha(0.06f + 0.14f * t), 2);
            c.DrawLine(0, y, w, y, g);
        }
    }

    /// <summary>
    /// Fills the width with buildings from left to right. The lights factor scales the opacity of
    /// roof edges, beacons and windows but not the walls. How many random numbers it uses depends
    /// on the values drawn, so a change to one row also alters the row painted after it.
    /// </summary>
    private static void Skyline(SKCanvas c, Random rng, float baseY, float w, float lights, SKColor body, int minH, int maxH)
    {
        // Starts outside the picture so that the left edge cuts through a building instead of
        // showing a gap.
        float x = -20;
        while (x < w)
        {
            float bw = 50 + (float)rng.NextDouble() * 90;
            float bh = minH + (float)rng.NextDouble() * (maxH - minH);
            // Height is measured up from baseY + 200, with 20 more below: base 1480 and height 80
            // give a top of 1600 and a bottom of 1700.
            var r = new SKRect(x, baseY + 200 - bh, x + bw, baseY + 220);
            using (var p = Gfx.Linear(0, r.Top, 0, r.Bottom, Palette.Mix(body, Palette.SteelLight, 0.25f), body)) c.DrawRect(r, p);
            using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.18f * lights), 2)) c.DrawLine(r.Left, r.Top, r.Right, r.Top, rim);
            if (rng.NextDouble() < 0.35)
            {
                // A chimney or antenna on some roofs.
                float cx = r.Left + bw * (0.2f + 0.6f * (float)rng.NextDouble());
                using var p = Gfx.Fill(body);
                c.DrawRect(cx - 6, r.Top - 50, 12, 50, p);
                using var beacon = Gfx.Glow(Palette.Warn.WithAlpha(0.8f * lights), 4);
                c.DrawCircle(cx, r.Top - 54, 4, beacon);
            }
            for (float wy = r.Top + 16; wy < r.Bottom - 30; wy += 22)
            for (float wx = r.Left + 10; wx < r.Right - 14; wx += 18)
            {
                // About 28 windows in 100 are lit. A dark one uses one random number and a lit one
                // three, so changing this threshold reshuffles all that follows.
                if (rng.NextDouble() > 0.28) continue;
                var col = rng.NextDouble() < 0.7 ? Palette.Accent : Palette.Gold;
                using var p = Gfx.Fill(col.WithAlpha((0.25f + 0.5f * (float)rng.NextDouble()) * lights));
                c.DrawRect(wx, wy, 8, 10, p);
            }
            // Leaves a gap of 4 to 20 before the next building, so walls never touch.
            x += bw + 4 + (float)rng.NextDouble() * 16;
        }
    }

    private static void Logo(SKCanvas c, Fonts fonts)
    {
        // Emblem: a brass gear carrying a cyan token.
        float ex = 540, ey = 215;
        using (var glow = Gfx.Glow(Palette.Gold.WithAlpha(0.35f), 24)) c.DrawCircle(ex, ey, 96, glow);
        using (var gear = Gfx.Gear(ex, ey, 100, 82, 12, 0))
        using (var gearPaint = Gfx.Linear(ex - 100, ey - 100, ex + 100, ey + 100, Palette.GoldPale, Palette.Gold, Palette.GoldDeep))
        using (var gearEdge = Gfx.Stroke(SKColor.Parse("#6B4410"), 4))
        {
            c.DrawPath(gear, gearPaint);
            c.DrawPath(gear, gearEdge);
        }
        // Covers the gear's middle with a dark disc, so the coin drawn next stands out against it.
        using (var inner = Gfx.Radial(ex, ey - 20, 80, SKColor.Parse("#123049"), Palette.Scene)) c.DrawCircle(ex, ey, 66, inner);
        TokenArt.Coin(c, ex, ey, 50, Palette.Accent, Palette.AccentDeep);

        // Word mark.
        using var word = fonts.Make(156);
        word.Embolden = true;
        string title = "BRASSVALE";
        float ty = 420;
        // Four passes with one font at one size: an offset shadow, a cyan glow, a 10-wide outline
        // and the brass fill. The stroke is centred on the letter edge, so the fill, coming last,
        // hides its inner half and leaves about 5 outside.
        using (var shadow = Gfx.Glow(SKColors.Black.WithAlpha(0.8f), 10))
            Gfx.TextCentered(c, title, 540 + 6, ty + 10, word, shadow);
        using (var cyanGlow = Gfx.Glow(Palette.Accent.WithAlpha(0.55f), 22))
            Gfx.TextCentered(c, title, 540, ty, word, cyanGlow);
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = SKColor.Parse("#3A2506"), StrokeJoin = SKStrokeJoin.Round })
            Gfx.TextCentered(c, title, 540, ty, word, outline);
        using (var brass = Gfx.LinearStops(0, ty - 70, 0, ty + 70,
                   new[] { Palette.GoldPale, Palette.Gold, Palette.GoldDeep, Palette.Gold },
                   new[] { 0f, 0.45f, 0.62f, 1f }))
            Gfx.TextCentered(c, title, 540, ty, word, brass);

        // Chinese subtitle between two accent rules.
        using var sub = fonts.Make(62);
        string cn = "黄铜谷 · 代币工厂";
        // Half the text width plus a gap of 30, so the rules follow the subtitle if it changes. A
        // width of 500 gives 280: the left rule runs from 90 to 260 and the right one from 820 to
        // 990, each fading outwards.
        float sy = 545, half = Gfx.TextWidth(cn, sub) / 2 + 30;
        using (var rule = Gfx.Linear(540 - half - 170, 0, 540 - half, 0, SKColors.Transparent, Palette.Accent))
            c.DrawRect(540 - half - 170, sy - 2, 170, 4, rule);
        using (var rule = Gfx.Linear(540 + half, 0, 540 + half + 170, 0, Palette.Accent, SKColors.Transparent))
            c.DrawRect(540 + half, sy - 2, 170, 4, rule);
        using (var subGlow = Gfx.Glow(Palette.Accent.WithAlpha(0.5f), 8)) Gfx.TextCentered(c, cn, 540, sy, sub, subGlow);
        using (var subPaint = Gfx.Fill(Palette.Text)) Gfx.TextCentered(c, cn, 540, sy, sub, subPaint);

        using var tag = fonts.Make(32, bold: false);
        using var tagPaint = Gfx.Fill(Palette.Dim);
        Gfx.TextCentered(c, "点击生产 · 解锁科技 · 撑过每一轮 KPI", 540, 625, tag, tagPaint);
    }

    /// <summary>A painted button inside <paramref name="r"/>; without <paramref name="text"/>, or with <paramref name="paintText"/> off, it carries no words.</summary>
    public static void Button(SKCanvas c, Fonts fonts, string picture, SKRect r, string? text, float size, ButtonStyle style, bool playGlyph = false, bool paintText = true)
    {
        // Recorded for wordless buttons too. The list is static and not cleared here, so painting
        // a picture twice adds its rectangles twice; being a plain List, it needs buttons to be
        // painted one at a time.
        PaintedButtons.Add((picture, r));
        // Corners follow the height up to a cap: a 96-high sprite gets 30.7, while the 178-high
        // start button would get 57 and is held to 44.
        float radius = Math.Min(r.Height * 0.32f, 44);
        var (top, bottom, border, glowCol, textCol) = style switch
        {
            ButtonStyle.Primary => (SKColor.Parse("#4FDBFF"), SKColor.Parse("#136A92"), Palette.Gold, Palette.Accent, SKColors.White),
            ButtonStyle.Secondary => (SKColor.Parse("#1B4360"), SKColor.Parse("#0B1D2D"), Palette.Accent, Palette.Accent, Palette.Text),
            _ => (SKColor.Parse("#2A2636"), SKColor.Parse("#120F1A"), Palette.Warn, Palette.Warn, SKColor.Parse("#FFD5D9")),
        };

        // One outline serves glow, shadow, fill and edge, so these layers line up exactly.
        using var body = Gfx.RoundRect(r, radius);
        using (var glow = Gfx.Glow(glowCol.WithAlpha(style == ButtonStyle.Primary ? 0.55f : 0.3f), 14)) c.DrawPath(body, glow);
        using (var drop = Gfx.Glow(SKColors.Black.WithAlpha(0.6f), 8))
        {
            // Save and Restore confine the shift to the shadow; without them the fill and
            // everything after it would also move 8 down.
            c.Save();
            c.Translate(0, 8);
            c.DrawPath(body, drop);
            c.Restore();
        }
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, top, bottom)) c.DrawPath(body, fill);

        // Glossy upper half.
        var gloss = new SKRect(r.Left + 6, r.Top + 5, r.Right - 6, r.MidY);
        // Goes over the fill and stops at mid-height, where it has nearly faded out, so no hard
        // line crosses the button. The smaller radius keeps its corners parallel to the body's.
        using (var glossPath = Gfx.RoundRect(gloss, radius - 5))
        using (var glossPaint = Gfx.Linear(0, gloss.Top, 0, gloss.Bottom, SKColors.White.WithAlpha(0.28f), SKColors.White.WithAlpha(0.02f)))
            c.DrawPath(glossPath, glossPaint);

        // The stroke is centred on the outline, so half of it, 2.5 on a primary button, falls
        // outside r; insets must leave room for that.
        using (var edge = Gfx.Stroke(border.WithAlpha(0.95f), style == ButtonStyle.Primary ? 5 : 3.5f)) c.DrawPath(body, edge);
        var innerR = Layout.Inset(r, 9, 9);
        using (var innerPath = Gfx.RoundRect(innerR, radius - 8))
        using (var inner = Gfx.Stroke(SKColors.White.WithAlpha(0.12f), 2))
            c.DrawPath(innerPath, inner);

        // Corner studs give the set its brass-and-steel feel.
        using (var stud = Gfx.Fill(border.WithAlpha(0.85f)))
        {
            // Both studs sit at mid-height near the left and right ends: a radius of 44 puts them
            // 24.2 in.
            c.DrawCircle(r.Left + radius * 0.55f, r.MidY, 5, stud);
            c.DrawCircle(r.Right - radius * 0.55f, r.MidY, 5, stud);
        }

        // Without text there is no font, and playGlyph is ignored as well.
        if (text == null)
            return;
        using var font = fonts.Make(size);
        float tw = Gfx.TextWidth(text, font);
        float cx = r.MidX;
        if (playGlyph)
        {
            // Triangle, gap and text are centred as one group. At size 84 the triangle is 42 wide
            // and the gap 29.4; with text 336 wide the total is 407.4, so the triangle starts
            // 203.7 left of the middle and the text centre moves 35.7 right.
            float gs = size * 0.5f, gap = size * 0.35f;
            float total = gs + gap + tw;
            float gx = r.MidX - total / 2;
            using var tri = Gfx.Polygon(new SKPoint(gx, r.MidY - gs * 0.6f), new SKPoint(gx + gs, r.MidY), new SKPoint(gx, r.MidY + gs * 0.6f));
            using (var triShadow = Gfx.Glow(SKColors.Black.WithAlpha(0.45f), 3))
            {
                c.Save(); c.Translate(2, 3); c.DrawPath(tri, triShadow); c.Restore();
            }
            using (var triPaint = Gfx.Fill(style == ButtonStyle.Primary ? Palette.GoldPale : Palette.Accent)) c.DrawPath(tri, triPaint);
            cx = gx + gs + gap + tw / 2;
        }
        // Checked only after the glyph, because the text still has to be measured to place the
        // triangle even when the words are left out.
        if (!paintText)
            return;
        using (var shadow = Gfx.Glow(SKColors.Black.WithAlpha(0.65f), 3)) Gfx.TextCentered(c, text, cx + 2, r.MidY + 4, font, shadow);
        using (var textPaint = Gfx.Fill(textCol)) Gfx.TextCentered(c, text, cx, r.MidY, font, textPaint);
    }

    private static void PanelCard(SKCanvas c, SKRect panel)
    {
        using var path = Gfx.RoundRect(panel, 36);
        // Only the part outside the card stays visible, since the nearly opaque fill covers the
        // rest.
        using (var glow = Gfx.Glow(Palette.Accent.WithAlpha(0.25f), 30)) c.DrawPath(path, glow);
        using (var fill = Gfx.Linear(0, panel.Top, 0, panel.Bottom, SKColor.Parse("#10273A").WithAlpha(0.97f), Palette.PanelDeep.WithAlpha(0.98f))) c.DrawPath(path, fill);
        using (var edge = Gfx.Stroke(Palette.Accent.WithAlpha(0.55f), 3)) c.DrawPath(path, edge);
        // Accent bar across the top with gold end caps.
        using (var bar = Gfx.Linear(panel.Left, 0, panel.Right, 0, Palette.Accent.WithAlpha(0), Palette.Accent, Palette.Accent.WithAlpha(0)))
            c.DrawRect(panel.Left + 40, panel.Top, panel.Width - 80, 6, bar);
        // A single tab, 140 wide, sits in the middle of the top edge, from 4 above it to 8 below,
        // over the brightest part of the bar.
        using (var cap = Gfx.Fill(Palette.Gold))
        {
            c.DrawRoundRect(new SKRect(panel.MidX - 70, panel.Top - 4, panel.MidX + 70, panel.Top + 8), 6, 6, cap);
        }
        // Rivets in the corners.
        using var rivet = Gfx.Radial(0, 0, 1, Palette.GoldPale, Palette.GoldDeep);
        foreach (var (x, y) in new[] { (panel.Left + 28, panel.Top + 28), (panel.Right - 28, panel.Top + 28), (panel.Left + 28, panel.Bottom - 28), (panel.Right - 28, panel.Bottom - 28) })
        {
            // Gradient positions are canvas coordinates, so each rivet needs its own. Its centre
            // is 2 up and left of the circle, which makes the rivet look lit from there.
            using var p = Gfx.Radial(x - 2, y - 2, 9, Palette.GoldPale, Palette.GoldDeep);
            c.DrawCircle(x, y, 8, p);
        }
    }

    /// <summary>
    /// Writes the label centred on 540, with a fading rule on each side that stops 20 short of it.
    /// The outer ends, 150 and 930, match the slider frames. A label 60 wide leaves two rules of
    /// 340; one of 740 or more would leave no width for them.
    /// </summary>
    private static void SectionRule(SKCanvas c, Fonts fonts, float y, string label)
    {
        using var font = fonts.Make(30);
        float tw = Gfx.TextWidth(label, font);
        using (var text = Gfx.Fill(Palette.Gold)) Gfx.TextCentered(c, label, 540, y, font, text);
        using var left = Gfx.Linear(150, 0, 540 - tw / 2 - 20, 0, Palette.Gold.WithAlpha(0), Palette.Gold.WithAlpha(0.7f));
        c.DrawRect(150, y - 1.5f, 540 - tw / 2 - 20 - 150, 3, left);
        using var right = Gfx.Linear(540 + tw / 2 + 20, 0, 930, 0, Palette.Gold.WithAlpha(0.7f), Palette.Gold.WithAlpha(0));
        c.DrawRect(540 + tw / 2 + 20, y - 1.5f, 930 - (540 + tw / 2 + 20), 3, right);
    }

    /// <summary>The frame behind one slider row; the game draws the label, value, track and handle on top.</summary>
    private static void SliderFrame(SKCanvas c, SKRect row, bool musicNote)
    {
        // Larger than the row by 40 at the sides and 22 above and below: the music frame covers
        // 448 to 602 and the effects frame 628 to 782, leaving 26 between them.
        var frame = new SKRect(row.Left - 40, row.Top - 22, row.Right + 40, row.Bottom + 22);
        using var path = Gfx.RoundRect(frame, 24);
        using (var fill = Gfx.Linear(0, frame.Top, 0, frame.Bottom, SKColor.Parse("#12304A").WithAlpha(0.9f), SKColor.Parse("#0A1C2B").WithAlpha(0.9f))) c.DrawPath(path, fill);
        using (var edge = Gfx.Stroke(Palette.Accent.WithAlpha(0.35f), 2.5f)) c.DrawPath(path, edge);

        // Little speaker or note glyph in the left margin.
        float gx = frame.Left + 20, gy = row.Top + 20;
        using (var glyph = Gfx.Fill(Palette.Accent.WithAlpha(0.8f)))
        {
            // Either glyph stays left of the row, clear of what the game draws there: with the row
            // at 190, gx is 170, the note ends at 187 and the speaker at 178.
            if (musicNote)
            {
                c.DrawOval(gx + 2, gy + 10, 7, 5, glyph);
                c.DrawRect(gx + 7, gy - 12, 3, 22, glyph);
                c.DrawRect(gx + 7, gy - 12, 10, 4, glyph);
            }
            else
            {
                using var spk = Gfx.Polygon(new SKPoint(gx - 6, gy - 4), new SKPoint(gx, gy - 4), new SKPoint(gx + 8, gy - 11), new SKPoint(gx + 8, gy + 11), new SKPoint(gx, gy + 4), new SKPoint(gx - 6, gy + 4));
                c.DrawPath(spk, glyph);
            }
        }

        // Recessed groove under the track, with tick marks at each quarter.
        float ty = row.Top + Layout.TrackDrop;
        // Centred on the track line and 14 longer at each end than the 700-wide track. For the
        // music row ty is 546, so the groove covers 530 to 562.
        var groove = new SKRect(row.Left - 14, ty - 16, row.Right + 14, ty + 16);
        using (var g = Gfx.RoundRect(groove, 16))
        using (var gFill = Gfx.Linear(0, groove.Top, 0, groove.Bottom, SKColor.Parse("#030A11"), SKColor.Parse("#0B2030")))
        using (var gEdge = Gfx.Stroke(SKColors.White.WithAlpha(0.08f), 2))
        {
            c.DrawPath(g, gFill);
            c.DrawPath(g, gEdge);
        }
        using var tick = Gfx.Stroke(Palette.Dim.WithAlpha(0.5f), 2);
        // Five ticks, both ends included: for a row from 190 to 890 they fall at 190, 365, 540,
        // 715 and 890. Those at the ends and middle are 10 long, the other two 5.
        for (int i = 0; i <= 4; i++)
        {
            float x = row.Left + row.Width * i / 4f;
            c.DrawLine(x, groove.Bottom + 6, x, groove.Bottom + (i % 2 == 0 ? 16 : 11), tick);
        }
    }
}
