/*
 * Paints five factory pictures of growing size, each on its own square surface through
 * ArtContext.Render. A stage method works back to front, with background light and pad first, then
 * structures, and floating tokens last, because later shapes simply cover earlier ones. The pieces
 * are placed by the shared centre line Cx, base line Ground and slant Depth. Each stage creates
 * one seeded Random and hands it to the pieces that vary, so the order of calls decides both what
 * hides what and which random values each piece gets.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>
/// The factory behind the play field, in five stages that grow from a lone edge station to a
/// megastructure. All share one 2.5D look: steel blocks lit by cyan rims and warm gold windows.
/// </summary>
public static class BuildingArt
{
    /// <summary>
    /// Canvas side in pixels. The stages place their pieces in plain pixel coordinates, so changing
    /// this alone crops or pads the pictures and does not scale them.
    /// </summary>
    private const int Size = 960;
    private const float Cx = 480;
    /// <summary>
    /// The y on which buildings stand. Skia's y grows downward, so Ground - 150 lies 150 px above
    /// it. The 160 px below leave room for the front of the widest pad, which reaches 800 + 74.4 +
    /// 26 = 900.4.
    /// </summary>
    private const float Ground = 800;
    /// <summary>
    /// Step from a block's front face to its back face, 46 px right and 30 px up. The middle of a
    /// roof is therefore the middle of the front's top edge plus half of this, (+23, -15).
    /// </summary>
    private static readonly SKPoint Depth = new(46, -30);

    public static void All(ArtContext ctx)
    {
        ctx.Render("Buildings/01_edge_station", Size, Size, EdgeStation);
        ctx.Render("Buildings/02_medium_factory", Size, Size, MediumFactory);
        ctx.Render("Buildings/03_large_factory", Size, Size, LargeFactory);
        ctx.Render("Buildings/04_mega_complex", Size, Size, MegaComplex);
        ctx.Render("Buildings/05_hyper_megastructure", Size, Size, HyperMegastructure);
    }

    private static void EdgeStation(SKCanvas c)
    {
        // The fixed seed repeats the same picture on each run. All random pieces of a stage draw
        // from this one sequence, so adding, removing or reordering one, or changing a window
        // density, reshuffles everything random that is painted after it.
        var rng = new Random(1);
        Pad(c, 420, 1);
        // Painted before the hut, whose roof then covers the lowest 30 px, so the mast seems to
        // rise from behind it.
        Mast(c, Cx + 70, Ground - 150, 230);
        Box(c, new SKRect(Cx - 130, Ground - 150, Cx + 80, Ground), rng, 0.35f, roofLight: true);
        // Door and a rack of status lights on the hut.
        using (var door = Gfx.Linear(0, Ground - 90, 0, Ground, Palette.Accent.WithAlpha(0.7f), Palette.AccentDeep))
            c.DrawRoundRect(new SKRect(Cx - 30, Ground - 92, Cx + 10, Ground), 6, 6, door);
        Rack(c, new SKRect(Cx - 112, Ground - 118, Cx - 52, Ground - 20), rng);
        Dish(c, Cx - 90, Ground - 168, 46);
        // The small box painted next covers the cable from x = 590 on, so the cable seems to run
        // into it.
        Cable(c, new SKPoint(Cx + 80, Ground - 110), new SKPoint(Cx + 165, Ground - 6));
        Box(c, new SKRect(Cx + 110, Ground - 60, Cx + 170, Ground), rng, 0.2f, roofLight: false);
        FloatingTokens(c, rng, 3, new SKRect(Cx - 160, Ground - 330, Cx + 200, Ground - 200));
    }

    private static void MediumFactory(SKCanvas c)
    {
        var rng = new Random(2);
        Pad(c, 580, 2);
        // Painted before the main block so that the block hides part of the shaft. With baseY 570
        // and height 380, the shaft runs from y = 420 down to 800.
        Chimney(c, Cx + 120, Ground - 230, 46, 230 + 150, rng);
        Box(c, new SKRect(Cx - 230, Ground - 220, Cx + 120, Ground), rng, 0.4f, roofLight: false);
        // Takes the same left, right and top as the block above, so the teeth stand on its front
        // edge. Change the two calls together.
        Sawtooth(c, Cx - 230, Cx + 120, Ground - 220, 4, 56);
        Box(c, new SKRect(Cx + 140, Ground - 140, Cx + 260, Ground), rng, 0.3f, roofLight: true);
        Dish(c, Cx + 200, Ground - 190, 40);
        // The base sits level with the tooth tips: 220 px of block plus 56 px of tooth.
        Mast(c, Cx - 200, Ground - 220 - 56, 120);
        Conveyor(c, Cx - 280, Cx + 280, Ground - 6, rng);
        Sign(c, Cx - 55, Ground - 110);
        FloatingTokens(c, rng, 5, new SKRect(Cx - 260, Ground - 470, Cx + 220, Ground - 300));
    }

    private static void LargeFactory(SKCanvas c)
    {
        var rng = new Random(3);
        Pad(c, 720, 3);
        Chimney(c, Cx - 230, Ground - 300, 44, 300 + 190, rng);
        Chimney(c, Cx + 250, Ground - 260, 40, 260 + 160, rng);
        Tank(c, Cx - 330, Ground, 90, 150);
        Box(c, new SKRect(Cx - 280, Ground - 250, Cx - 20, Ground), rng, 0.45f, roofLight: false);
        Sawtooth(c, Cx - 280, Cx - 20, Ground - 250, 3, 60);
        // Starts 20 px inside the left block and is painted after it, which hides that block's
        // side face and makes the two read as joined.
        Box(c, new SKRect(Cx - 40, Ground - 430, Cx + 110, Ground), rng, 0.55f, roofLight: true);
        // Depth.Y * -1 is 30, so the base lies at 800 - 430 - 30 = 340, on the rear edge of the
        // roof rather than the front one.
        Mast(c, Cx + 35, Ground - 430 - Depth.Y * -1, 130);
        Box(c, new SKRect(Cx + 110, Ground - 200, Cx + 300, Ground), rng, 0.45f, roofLight: false);
        Sawtooth(c, Cx + 110, Cx + 300, Ground - 200, 2, 50);
        Tank(c, Cx + 330, Ground, 70, 110);
        Pipe(c, Cx - 240, Ground - 150, Cx - 40, Ground - 150);
        Pipe(c, Cx + 110, Ground - 110, Cx + 300, Ground - 110);
        Conveyor(c, Cx - 350, Cx + 350, Ground - 6, rng);
        Sign(c, Cx + 35, Ground - 360);
        FloatingTokens(c, rng, 8, new SKRect(Cx - 320, Ground - 640, Cx + 320, Ground - 460));
    }

    private static void MegaComplex(SKCanvas c)
    {
        var rng = new Random(4);
        Pad(c, 840, 4);
        CoolingTower(c, Cx - 320, Ground, 150, 280, rng);
        CoolingTower(c, Cx + 330, Ground, 130, 240, rng);
        Box(c, new SKRect(Cx - 250, Ground - 400, Cx - 130, Ground), rng, 0.55f, roofLight: true);
        Box(c, new SKRect(Cx + 110, Ground - 450, Cx + 240, Ground), rng, 0.55f, roofLight: true);
        Box(c, new SKRect(Cx - 90, Ground - 560, Cx + 70, Ground), rng, 0.65f, roofLight: true);
        // Cx - 10 is the middle of the central tower's front, and half of Depth moves the spire to
        // the middle of the roof. The beacons below are placed on their towers in the same way.
        Spire(c, Cx - 10 + Depth.X / 2, Ground - 560 + Depth.Y / 2, 110);
        // Bridges take the facing walls of two towers as x0 and x1, here a 40 px gap, and come
        // after both towers so that their ends lie over the walls.
        Bridge(c, Cx - 130, Cx - 90, Ground - 320);
        Bridge(c, Cx + 70, Cx + 110, Ground - 380);
        Bridge(c, Cx + 70, Cx + 110, Ground - 220);
        // The low hall comes after the towers and hides their lowest 130 px, which ties the
        // separate blocks into one complex.
        Box(c, new SKRect(Cx - 380, Ground - 130, Cx + 380, Ground), rng, 0.5f, roofLight: false);
        Conveyor(c, Cx - 400, Cx + 400, Ground - 6, rng);
        Sign(c, Cx - 10, Ground - 500);
        Beacon(c, Cx - 190 + Depth.X / 2, Ground - 400 + Depth.Y / 2);
        Beacon(c, Cx + 175 + Depth.X / 2, Ground - 450 + Depth.Y / 2);
        FloatingTokens(c, rng, 10, new SKRect(Cx - 400, Ground - 720, Cx + 400, Ground - 560));
    }

    private static void HyperMegastructure(SKCanvas c)
    {
        var rng = new Random(5);
        // A column of light behind the whole structure.
        using (var beam = Gfx.Linear(0, 0, 0, Ground, Palette.Accent.WithAlpha(0f), Palette.Accent.WithAlpha(0.3f)))
            c.DrawRect(Cx - 90, 0, 180, Ground, beam);
        using (var halo = Gfx.Radial(Cx, 300, 420, Palette.Gold.WithAlpha(0.30f), Palette.Accent.WithAlpha(0.10f), SKColors.Transparent))
            c.DrawCircle(Cx, 300, 420, halo);
        Pad(c, 930, 5);

        // The back halves go down first, then the side blocks and the tower, then the front halves
        // with the same centres and radii. That order makes the rings pass around the tower, and a
        // ring changed in only one of its two calls would no longer close.
        Ring(c, Cx, 560, 400, 80, back: true);
        Ring(c, Cx, 330, 270, 52, back: true);
        Ring(c, Cx, 160, 150, 28, back: true);
        Box(c, new SKRect(Cx - 420, Ground - 280, Cx - 320, Ground), rng, 0.6f, roofLight: true);
        Box(c, new SKRect(Cx + 300, Ground - 320, Cx + 400, Ground), rng, 0.6f, roofLight: true);
        Box(c, new SKRect(Cx - 320, Ground - 440, Cx - 190, Ground), rng, 0.6f, roofLight: true);
        Box(c, new SKRect(Cx + 170, Ground - 480, Cx + 300, Ground), rng, 0.6f, roofLight: true);
        Tower(c, Cx, 72, Ground, 300, rng);
        Ring(c, Cx, 560, 400, 80, back: false);
        Ring(c, Cx, 330, 270, 52, back: false);
        Ring(c, Cx, 160, 150, 28, back: false);
        Bridge(c, Cx - 190, Cx - 150, Ground - 360);
        Bridge(c, Cx + 150, Cx + 170, Ground - 400);
        Box(c, new SKRect(Cx - 440, Ground - 80, Cx + 440, Ground), rng, 0.55f, roofLight: false);
        Conveyor(c, Cx - 450, Cx + 450, Ground - 6, rng);
        // The beacons stand on the rear roof edges of the inner side blocks: 440 + 30 = 470 here
        // and 480 + 30 = 510 on the next line. The 30 is written out, so a change to Depth has to
        // be repeated here.
        Beacon(c, Cx - 255, Ground - 470);
        Beacon(c, Cx + 235, Ground - 510);
        FloatingTokens(c, rng, 12, new SKRect(40, 100, 920, 520));
    }

    // ----- pieces -----

    /// <summary>The hexagonal landing pad every stage stands on; it widens with the stage.</summary>
    private static void Pad(SKCanvas c, float width, int stage)
    {
        // The pad is an oval centred on Ground, flattened to 16 % of its width: 420 px wide gives
        // 67.2 px high. Buildings thus stand on its middle line, with half of the pad showing in
        // front of them.
        float h = width * 0.16f;
        var top = new SKRect(Cx - width / 2, Ground - h / 2, Cx + width / 2, Ground + h / 2);
        using (var glow = Gfx.Glow(Palette.Accent.WithAlpha(0.35f + 0.05f * stage), 30)) c.DrawOval(top, glow);
        var side = new SKRect(top.Left, top.Top + 26, top.Right, top.Bottom + 26);
        using (var sideFill = Gfx.Linear(0, side.Top, 0, side.Bottom, Palette.Steel, SKColor.Parse("#050E17"))) c.DrawOval(side, sideFill);
        // Joins the widest points of the upper and lower ovals, which lie 26 px apart, giving the
        // slab straight ends. The top oval has to come afterwards to cover the back part of this
        // rectangle.
        using (var band = Gfx.Linear(top.Left, 0, top.Right, 0, SKColor.Parse("#0D2232"), Palette.Steel, SKColor.Parse("#081623")))
            c.DrawRect(top.Left, Ground, width, 26, band);
        using (var topFill = Gfx.Radial(Cx, Ground - h * 0.2f, width / 2, SKColor.Parse("#1E4662"), SKColor.Parse("#0F2638"))) c.DrawOval(top, topFill);
        using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.85f), 3)) c.DrawOval(top, rim);
        using (var inner = Gfx.Stroke(Palette.Accent.WithAlpha(0.25f), 2))
            c.DrawOval(new SKRect(top.Left + width * 0.08f, top.Top + h * 0.08f, top.Right - width * 0.08f, top.Bottom - h * 0.08f), inner);
        // Landing lights around the rim.
        int n = 10 + stage * 4;
        for (int i = 0; i < n; i++)
        {
            // The angles stay between 0 and π, where the sine is positive, so the lights follow
            // only the front rim. The half step keeps them off both ends and centres the row.
            // Stage 1 has 14 lights and stage 5 has 30.
            double a = Math.PI * (i + 0.5) / n;
            float x = Cx + (float)Math.Cos(a) * width / 2 * 0.98f, y = Ground + (float)Math.Sin(a) * h / 2 * 0.98f;
            using var l = Gfx.Glow((i % 3 == 0 ? Palette.Gold : Palette.Accent).WithAlpha(0.95f), 2.5f);
            c.DrawCircle(x, y, 3.5f, l);
        }
    }

    /// <summary>A steel block with a lit front, a darker side and a top face.</summary>
    private static void Box(SKCanvas c, SKRect front, Random rng, float windowDensity, bool roofLight)
    {
        // The given rectangle is only the front face. Side and roof reach a further 46 px right
        // and 30 px up, so callers must allow for that when they place neighbours.
        var d = Depth;
        using var side = Gfx.Polygon(new SKPoint(front.Right, front.Top), new SKPoint(front.Right + d.X, front.Top + d.Y),
            new SKPoint(front.Right + d.X, front.Bottom + d.Y), new SKPoint(front.Right, front.Bottom));
        using var top = Gfx.Polygon(new SKPoint(front.Left, front.Top), new SKPoint(front.Left + d.X, front.Top + d.Y),
            new SKPoint(front.Right + d.X, front.Top + d.Y), new SKPoint(front.Right, front.Top));
        using (var shadow = Gfx.Glow(SKColors.Black.WithAlpha(0.45f), 12))
            c.DrawRect(new SKRect(front.Left - 6, front.Bottom - 14, front.Right + d.X + 8, front.Bottom + 8), shadow);
        using (var sideFill = Gfx.Linear(0, front.Top, 0, front.Bottom, SKColor.Parse("#13293B"), SKColor.Parse("#0A1824"))) c.DrawPath(side, sideFill);
        using (var topFill = Gfx.Linear(front.Left, 0, front.Right, 0, SKColor.Parse("#3C6A8A"), SKColor.Parse("#2A5070"))) c.DrawPath(top, topFill);
        using (var frontFill = Gfx.Linear(0, front.Top, 0, front.Bottom, SKColor.Parse("#2A4D69"), SKColor.Parse("#152D41"))) c.DrawRect(front, frontFill);
        // Panel seams.
        using (var seam = Gfx.Stroke(SKColors.Black.WithAlpha(0.25f), 2))
            for (float x = front.Left + 40; x < front.Right - 10; x += 40) c.DrawLine(x, front.Top + 4, x, front.Bottom, seam);

        // The insets keep windows clear of the edges and of the gold roof strip. A front 210 × 150
        // px leaves an area of 186 × 108 px.
        Windows(c, new SKRect(front.Left + 12, front.Top + 18, front.Right - 12, front.Bottom - 24), rng, windowDensity);
        using (var sideWin = Gfx.Fill(Palette.Accent.WithAlpha(0.18f)))
            for (float y = front.Top + 24; y < front.Bottom - 30; y += 34)
            {
                // The strip's ends are lifted by 18 % and 82 % of Depth.Y, close to their share of
                // the side's width (8 and 38 of 46 px), so it runs parallel to the slanted roof
                // edge.
                using var strip = Gfx.Polygon(new SKPoint(front.Right + 8, y + d.Y * 0.18f), new SKPoint(front.Right + d.X - 8, y + d.Y * 0.82f),
                    new SKPoint(front.Right + d.X - 8, y + d.Y * 0.82f + 10), new SKPoint(front.Right + 8, y + d.Y * 0.18f + 10));
                // One roll is used per strip whether or not it is painted. The added 0.2 lights
                // the side a little more often than the front: density 0.35 gives 0.55.
                if (rng.NextDouble() < windowDensity + 0.2) c.DrawPath(strip, sideWin);
            }

        using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.75f), 2.5f))
        {
            c.DrawLine(front.Left, front.Top, front.Right, front.Top, rim);
            c.DrawLine(front.Right, front.Top, front.Right + d.X, front.Top + d.Y, rim);
        }
        using (var edge = Gfx.Stroke(Palette.Accent.WithAlpha(0.3f), 2))
        {
            c.DrawLine(front.Left, front.Top, front.Left, front.Bottom, edge);
            c.DrawLine(front.Right, front.Top, front.Right, front.Bottom, edge);
        }
        if (roofLight)
        {
            using var strip = Gfx.Glow(Palette.Gold.WithAlpha(0.9f), 3);
            c.DrawRect(front.Left + 10, front.Top + 6, front.Width - 20, 4, strip);
        }
    }

    private static void Windows(SKCanvas c, SKRect area, Random rng, float density)
    {
        const float w = 14, h = 18, gx = 10, gy = 14;
        // The last window needs no gap after it, so one gap is added to the area before dividing.
        // An area of 186 × 108 px gives 196 / 24 = 8 columns and 122 / 32 = 3 rows, rounded down.
        int cols = (int)((area.Width + gx) / (w + gx)), rows = (int)((area.Height + gy) / (h + gy));
        // A front too small for one window stays blank and uses no random values.
        if (cols <= 0 || rows <= 0) return;
        // Centres the columns: 8 of them span 8 × 24 - 10 = 182 px, which leaves 2 px on each side
        // of a 186 px area. Rows are not centred but start at the top.
        float ox = area.Left + (area.Width - (cols * (w + gx) - gx)) / 2;
        for (int r = 0; r < rows; r++)
        for (int col = 0; col < cols; col++)
        {
            var rect = new SKRect(ox + col * (w + gx), area.Top + r * (h + gy), ox + col * (w + gx) + w, area.Top + r * (h + gy) + h);
            // Density is the chance that a window is lit. A lit window takes a second roll for its
            // colour, so the number of values used depends on the outcome.
            double roll = rng.NextDouble();
            if (roll < density)
            {
                var colour = rng.NextDouble() < 0.62 ? Palette.Accent : Palette.Gold;
                using var glow = Gfx.Glow(colour.WithAlpha(0.5f), 4);
                c.DrawRect(rect, glow);
                using var lit = Gfx.Linear(0, rect.Top, 0, rect.Bottom, Palette.Mix(colour, SKColors.White, 0.45f), colour);
                c.DrawRect(rect, lit);
            }
            else
            {
                using var dark = Gfx.Fill(SKColor.Parse("#0A1622").WithAlpha(0.85f));
                c.DrawRect(rect, dark);
            }
        }
    }

    private static void Sawtooth(SKCanvas c, float left, float right, float top, int teeth, float height)
    {
        float step = (right - left) / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float x0 = left + i * step, x1 = x0 + step;
            // The peak stands a quarter of the way along, giving a steep left face for the gold
            // glass and a long slope to the right. Four teeth over 350 px are 87.5 px wide each,
            // with the peak 21.9 px in.
            using var tooth = Gfx.Polygon(new SKPoint(x0, top), new SKPoint(x0 + step * 0.25f, top - height), new SKPoint(x1, top));
            using var glass = Gfx.Polygon(new SKPoint(x0 + step * 0.02f, top), new SKPoint(x0 + step * 0.25f, top - height), new SKPoint(x0 + step * 0.25f, top));
            using (var fill = Gfx.Linear(0, top - height, 0, top, SKColor.Parse("#3A6584"), SKColor.Parse("#1D3A52"))) c.DrawPath(tooth, fill);
            using (var g = Gfx.Linear(0, top - height, 0, top, Palette.Gold.WithAlpha(0.9f), Palette.Gold.WithAlpha(0.4f))) c.DrawPath(glass, g);
            using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.6f), 2)) c.DrawPath(tooth, rim);
        }
    }

    private static void Chimney(SKCanvas c, float cx, float baseY, float w, float height, Random rng)
    {
        // The shaft ends 230 px below baseY and is height px tall, so it rises height - 230 above
        // baseY. In the large factory the feet end at 730 and 770, above Ground, and depend on the
        // blocks painted later to cover them.
        float top = baseY + 230 - height;
        var r = new SKRect(cx - w / 2, top, cx + w / 2, baseY + 230);
        Steam(c, cx, top, rng);
        using (var fill = Gfx.Linear(r.Left, 0, r.Right, 0, SKColor.Parse("#2F5574"), SKColor.Parse("#17324A"), SKColor.Parse("#0C1C2A"))) c.DrawRect(r, fill);
        using (var band = Gfx.Fill(Palette.Warn.WithAlpha(0.85f)))
            for (int i = 0; i < 2; i++) c.DrawRect(r.Left, top + 18 + i * 26, w, 10, band);
        using (var lip = Gfx.Fill(SKColor.Parse("#3D6A8C"))) c.DrawRect(r.Left - 5, top - 6, w + 10, 10, lip);
        using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.4f), 2)) c.DrawLine(r.Left, top, r.Left, r.Bottom, rim);
    }

    private static void Steam(SKCanvas c, float cx, float top, Random rng)
    {
        for (int i = 0; i < 7; i++)
        {
            // t runs from 0 at the mouth to 1 at the seventh puff. Drift grows with its square, up
            // to 88 px plus as much as 10 px of jitter, while the radius doubles from 16 to 32 and
            // the opacity falls from 0.40 to 0.05, so the plume bends right and thins out.
            float t = i / 6f;
            float x = cx + 22 * t * t * 4 + (float)rng.NextDouble() * 10, y = top - 20 - i * 30;
            using var puff = Gfx.Glow(Palette.Text.WithAlpha(0.35f * (1 - t) + 0.05f), 10 + 8 * t);
            c.DrawCircle(x, y, 16 + 16 * t, puff);
        }
    }

    private static void Tank(SKCanvas c, float cx, float baseY, float w, float h)
    {
        // A flat rectangle turned into a cylinder by an oval at each end. The ovals reach 14 % of
        // the width beyond it, so a 90 px tank extends 12.6 px above its top and below baseY.
        var body = new SKRect(cx - w / 2, baseY - h, cx + w / 2, baseY);
        using (var fill = Gfx.Linear(body.Left, 0, body.Right, 0, SKColor.Parse("#3F6D8E"), SKColor.Parse("#21425C"), SKColor.Parse("#0F2133"))) c.DrawRect(body, fill);
        using (var bottom = Gfx.Fill(SKColor.Parse("#0F2133"))) c.DrawOval(new SKRect(body.Left, baseY - w * 0.14f, body.Right, baseY + w * 0.14f), bottom);
        using (var top = Gfx.Linear(0, body.Top - w * 0.14f, 0, body.Top + w * 0.14f, SKColor.Parse("#5B8BAE"), SKColor.Parse("#2F5574")))
            c.DrawOval(new SKRect(body.Left, body.Top - w * 0.14f, body.Right, body.Top + w * 0.14f), top);
        using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.7f), 2)) c.DrawOval(new SKRect(body.Left, body.Top - w * 0.14f, body.Right, body.Top + w * 0.14f), rim);
        using (var gauge = Gfx.Fill(Palette.Gold.WithAlpha(0.85f))) c.DrawRect(cx - 4, body.Top + 20, 8, h * 0.55f, gauge);
    }

    private static void Pipe(SKCanvas c, float x0, float y0, float x1, float y1)
    {
        using var pipe = Gfx.Stroke(SKColor.Parse("#4C7A9B"), 12);
        // Butt caps end the thick stroke exactly at x0 and x1, where round or square ones would
        // stick out 6 px past the walls.
        pipe.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(x0, y0, x1, y1, pipe);
        using var hi = Gfx.Stroke(Palette.Accent.WithAlpha(0.6f), 3);
        c.DrawLine(x0, y0 - 3, x1, y1 - 3, hi);
    }

    private static void Conveyor(SKCanvas c, float left, float right, float y, Random rng)
    {
        using (var belt = Gfx.Fill(SKColor.Parse("#0B1A27"))) c.DrawRoundRect(new SKRect(left, y - 12, right, y + 6), 8, 8, belt);
        using (var edge = Gfx.Stroke(Palette.Gold.WithAlpha(0.8f), 2)) c.DrawLine(left + 8, y - 12, right - 8, y - 12, edge);
        // Coins of radius 11 centred 24 px above y rest just over the belt's edge at y - 12. Each
        // takes two colour rolls and then one for the gap of 70 to 110 px, so their number varies:
        // the medium factory's belt holds 5 to 8.
        for (float x = left + 30; x < right - 20; x += 70 + (float)rng.NextDouble() * 40)
            TokenArt.Coin(c, x, y - 24, 11, rng.NextDouble() < 0.5 ? Palette.Gold : Palette.Accent, rng.NextDouble() < 0.5 ? Palette.GoldDeep : Palette.AccentDeep);
    }

    private static void Mast(SKCanvas c, float x, float baseY, float height)
    {
        using var mast = Gfx.Stroke(SKColor.Parse("#5F8CAD"), 5);
        c.DrawLine(x, baseY, x, baseY - height, mast);
        using var strut = Gfx.Stroke(SKColor.Parse("#3E6A8A"), 2.5f);
        // Each pass adds one 28 px high cross. Stopping 20 px short of the tip keeps the last one
        // from passing it by 8 px or more: a 230 px mast gets 8 crosses, ending at 224.
        for (float y = baseY; y > baseY - height + 20; y -= 28)
        {
            c.DrawLine(x - 10, y, x + 10, y - 28, strut);
            c.DrawLine(x + 10, y, x - 10, y - 28, strut);
        }
        Beacon(c, x, baseY - height);
    }

    private static void Beacon(SKCanvas c, float x, float y)
    {
        using (var glow = Gfx.Glow(Palette.Warn.WithAlpha(0.8f), 10)) c.DrawCircle(x, y, 12, glow);
        using (var dot = Gfx.Fill(SKColor.Parse("#FFC2C8"))) c.DrawCircle(x, y, 5, dot);
    }

    private static void Dish(SKCanvas c, float cx, float cy, float r)
    {
        // The stand is drawn before the canvas is turned, so it stays upright while the bowl
        // tilts.
        using (var stand = Gfx.Stroke(SKColor.Parse("#4C7A9B"), 5)) c.DrawLine(cx, cy, cx + 6, cy + r * 0.9f, stand);
        c.Save();
        // Turns 30° anticlockwise about the dish's centre, so the bowl, rim and feed below can be
        // drawn as if level. Without the matching Restore, everything painted later would be
        // tilted too.
        c.RotateDegrees(-30, cx, cy);
        using (var back = Gfx.Linear(cx - r, cy, cx + r, cy, SKColor.Parse("#E7F7FF"), SKColor.Parse("#7FA6BC")))
            c.DrawArc(new SKRect(cx - r, cy - r * 0.55f, cx + r, cy + r * 0.55f), 0, 180, false, back);
        using (var rim = Gfx.Stroke(Palette.Accent, 2.5f)) c.DrawLine(cx - r, cy, cx + r, cy, rim);
        using (var feed = Gfx.Stroke(SKColor.Parse("#B9D6E6"), 2)) c.DrawLine(cx, cy + r * 0.3f, cx, cy - r * 0.5f, feed);
        using (var tip = Gfx.Glow(Palette.Accent, 3)) c.DrawCircle(cx, cy - r * 0.5f, 4, tip);
        c.Restore();
    }

    private static void Rack(SKCanvas c, SKRect r, Random rng)
    {
        using (var fill = Gfx.Fill(SKColor.Parse("#0A1622"))) c.DrawRoundRect(r, 4, 4, fill);
        // Six slots fit the hut's 98 px rack, at offsets 10 to 80. Each lamp takes one roll, so
        // the rack uses 18 random values and a change in its height shifts what follows.
        for (float y = r.Top + 10; y < r.Bottom - 6; y += 14)
        {
            using var slot = Gfx.Fill(SKColor.Parse("#1A3348"));
            c.DrawRect(r.Left + 6, y, r.Width - 12, 8, slot);
            for (int i = 0; i < 3; i++)
            {
                var col = rng.NextDouble() < 0.7 ? Palette.Green : Palette.Gold;
                using var led = Gfx.Glow(col, 1.5f);
                c.DrawCircle(r.Left + 12 + i * 9, y + 4, 2.2f, led);
            }
        }
    }

    private static void Cable(SKCanvas c, SKPoint a, SKPoint b)
    {
        // The control point lies midway between the ends and 10 px below b, so the cable drops
        // from a and flattens as it reaches b. This suits a lower end passed as b.
        using var path = Gfx.Build(p => { p.MoveTo(a); p.QuadTo(new SKPoint((a.X + b.X) / 2, b.Y + 10), b); });
        using var paint = Gfx.Stroke(SKColor.Parse("#0A1622"), 5);
        c.DrawPath(path, paint);
        using var glow = Gfx.Stroke(Palette.Accent.WithAlpha(0.5f), 1.5f);
        c.DrawPath(path, glow);
    }

    /// <summary>A glowing token sign on a facade.</summary>
    private static void Sign(SKCanvas c, float cx, float cy)
    {
        var r = Gfx.Centered(cx, cy, 92, 60);
        using (var glow = Gfx.Glow(Palette.Accent.WithAlpha(0.6f), 10)) c.DrawRoundRect(r, 10, 10, glow);
        // The dark panel covers the middle of the glow, leaving only a halo around the sign.
        using (var fill = Gfx.Fill(SKColor.Parse("#07141E"))) c.DrawRoundRect(r, 10, 10, fill);
        using (var rim = Gfx.Stroke(Palette.Accent, 3)) c.DrawRoundRect(r, 10, 10, rim);
        TokenArt.Coin(c, cx, cy, 22, Palette.Gold, Palette.GoldDeep);
    }

    private static void CoolingTower(SKCanvas c, float cx, float baseY, float w, float h, Random rng)
    {
        float top = baseY - h;
        Steam(c, cx - 10, top, rng);
        // The right wall repeats the left one mirrored, with its control points in reverse order,
        // so change both together. A 150 px tower is 150 px wide at the foot, about 82 at the
        // waist and 102 at the rim.
        using var path = Gfx.Build(p =>
        {
            p.MoveTo(cx - w / 2, baseY);
            p.CubicTo(cx - w * 0.22f, baseY - h * 0.45f, cx - w * 0.24f, top + h * 0.2f, cx - w * 0.34f, top);
            p.LineTo(cx + w * 0.34f, top);
            p.CubicTo(cx + w * 0.24f, top + h * 0.2f, cx + w * 0.22f, baseY - h * 0.45f, cx + w / 2, baseY);
            p.Close();
        });
        using (var fill = Gfx.Linear(cx - w / 2, 0, cx + w / 2, 0, SKColor.Parse("#4A7898"), SKColor.Parse("#28496A"), SKColor.Parse("#102336"))) c.DrawPath(path, fill);
        using (var band = Gfx.Fill(Palette.Accent.WithAlpha(0.25f))) c.DrawRect(cx - w * 0.3f, top + h * 0.3f, w * 0.6f, 8, band);
        using (var lip = Gfx.Fill(SKColor.Parse("#0A1622"))) c.DrawOval(new SKRect(cx - w * 0.34f, top - 8, cx + w * 0.34f, top + 8), lip);
        using (var rim = Gfx.Stroke(Palette.Accent.WithAlpha(0.8f), 2.5f)) c.DrawOval(new SKRect(cx - w * 0.34f, top - 8, cx + w * 0.34f, top + 8), rim);
    }

    private static void Bridge(SKCanvas c, float x0, float x1, float y)
    {
        // Reaches 4 px back over the first wall and half of Depth.X, 23 px, past the second, so no
        // gap shows at either end.
        var r = new SKRect(x0 - 4, y - 16, x1 + Depth.X * 0.5f, y + 6);
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, SKColor.Parse("#3C6A8A"), SKColor.Parse("#17324A"))) c.DrawRect(r, fill);
        using (var lit = Gfx.Glow(Palette.Accent.WithAlpha(0.8f), 2)) c.DrawRect(r.Left, r.Top + 7, r.Width, 4, lit);
    }

    private static void Spire(SKCanvas c, float cx, float baseY, float h)
    {
        using var spire = Gfx.Polygon(new SKPoint(cx - 22, baseY), new SKPoint(cx, baseY - h), new SKPoint(cx + 22, baseY));
        using (var fill = Gfx.Linear(cx - 22, 0, cx + 22, 0, Palette.GoldPale, Palette.Gold, Palette.GoldDeep)) c.DrawPath(spire, fill);
        Beacon(c, cx, baseY - h);
    }

    /// <summary>An orbital ring around the central tower; drawn in two halves so the tower sits inside it.</summary>
    private static void Ring(SKCanvas c, float cx, float cy, float rx, float ry, bool back)
    {
        var oval = new SKRect(cx - rx, cy - ry, cx + rx, cy + ry);
        // Skia measures angles clockwise from the right, so 180° sweeps over the upper half, taken
        // as the far side, and 0° over the lower, near half. The far half is also drawn fainter.
        float start = back ? 180 : 0;
        using (var glow = Gfx.GlowStroke(Palette.Accent.WithAlpha(back ? 0.35f : 0.7f), 14, 10)) c.DrawArc(oval, start, 180, false, glow);
        using (var band = Gfx.Stroke(back ? Palette.AccentDark : Palette.Accent, back ? 8 : 9)) c.DrawArc(oval, start, 180, false, band);
        using (var gold = Gfx.Stroke(Palette.Gold.WithAlpha(back ? 0.4f : 0.95f), 2.5f))
            c.DrawArc(new SKRect(oval.Left + 8, oval.Top + 4, oval.Right - 8, oval.Bottom - 4), start, 180, false, gold);
        if (!back)
            for (int i = 0; i < 7; i++)
            {
                // Seven lights at the middles of equal steps over the lower half, so none falls on
                // the seam where the two halves meet.
                double a = Math.PI * (i + 0.5) / 7;
                using var node = Gfx.Glow(Palette.GoldPale, 3);
                c.DrawCircle(cx + rx * (float)Math.Cos(a), cy + ry * (float)Math.Sin(a), 5, node);
            }
    }

    /// <summary>The megastructure's central tower: tapering tiers up to a golden crown.</summary>
    private static void Tower(SKCanvas c, float cx, float top, float baseY, float baseW, Random rng)
    {
        int tiers = 5;
        // Leaves 120 px under top for the crown. With top 72 and baseY 800, each of the five tiers
        // gets 608 / 5 = 121.6 px.
        float tierH = (baseY - top - 120) / tiers;
        for (int i = 0; i < tiers; i++)
        {
            float w = baseW * (1 - i * 0.13f);
            float bottom = baseY - i * tierH;
            // Tiers go from the bottom up, with widths 300, 261, 222, 183 and 144. Each front
            // stops 6 px short of the next tier's foot, so that foot lands on the roof and leaves
            // a ledge showing.
            Box(c, new SKRect(cx - w / 2, bottom - tierH + 6, cx + w / 2, bottom), rng, 0.55f + 0.05f * i, roofLight: true);
        }
        // Equals the front top edge of the last tier, 800 - 608 + 6 = 198, so the crown sits
        // directly on it. Its tip lies at top - 20 = 52.
        float crownBase = baseY - tiers * tierH + 6;
        using var crown = Gfx.Polygon(new SKPoint(cx - 50, crownBase), new SKPoint(cx - 30, crownBase - 70), new SKPoint(cx, top - 20),
            new SKPoint(cx + 30, crownBase - 70), new SKPoint(cx + 50, crownBase));
        using (var glow = Gfx.Glow(Palette.Gold.WithAlpha(0.8f), 18)) c.DrawPath(crown, glow);
        using (var fill = Gfx.Linear(cx - 50, 0, cx + 50, 0, Palette.GoldPale, Palette.Gold, Palette.GoldDeep)) c.DrawPath(crown, fill);
        TokenArt.Coin(c, cx, crownBase - 40, 20, Palette.Accent, Palette.AccentDeep);
        Beacon(c, cx, top - 22);
    }

    private static void FloatingTokens(SKCanvas c, Random rng, int count, SKRect area)
    {
        for (int i = 0; i < count; i++)
        {
            // The area limits the coins' centres, so a coin of the largest radius, just under 18,
            // can reach that far outside it. Each token uses four random values, for x, y, radius
            // and colour.
            float x = area.Left + (float)rng.NextDouble() * area.Width, y = area.Top + (float)rng.NextDouble() * area.Height;
            float r = 9 + (float)rng.NextDouble() * 9;
            int kind = rng.Next(3);
            // Next(3) yields 0, 1 or 2, so the last arm stands for 2 and the three colours are
            // equally likely.
            var (light, deep) = kind switch { 0 => (Palette.Accent, Palette.AccentDeep), 1 => (Palette.Gold, Palette.GoldDeep), _ => (Palette.Purple, Palette.PurpleDeep) };
            TokenArt.Coin(c, x, y, r, light, deep);
        }
    }
}
