using System.Globalization;
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>
/// One icon per technology of the glossary (tech_01, tech_02 …): a steel tile framed in the colour of the
/// technology's family, with a light glyph that says what it does.
/// </summary>
public static class IconArt
{
    public const int Size = 192;
    /// <summary>
    /// The centre, 96, used for both x and y. Glyph positions are offsets from it, while their
    /// sizes are plain numbers, so a larger Size would move the symbols but not enlarge them.
    /// </summary>
    private const float C = Size / 2f;

    private enum Family { Production, Click, AutoClick, Economy, Event, Risk }

    /// <summary>
    /// Risk has no arm of its own and takes the last one. A family added without an arm would get
    /// the same warning colour with no error.
    /// </summary>
    private static SKColor Tone(Family f) => f switch
    {
        Family.Production => Palette.Accent,
        Family.Click => Palette.Gold,
        Family.AutoClick => Palette.Purple,
        Family.Economy => Palette.Green,
        Family.Event => SKColor.Parse("#FF9F43"),
        _ => Palette.Warn,
    };

    /// <summary>
    /// Entry id - 1 belongs to icon id, so order matters here: an entry inserted in the middle
    /// recolours the icons after it, and one too few makes All fail on the last id.
    /// </summary>
    private static readonly Family[] Families =
    {
        Family.Production, // 1 automatic production
        Family.Click,      // 2 click value
        Family.Production, // 3 automatic multiplier
        Family.Click,      // 4 click multiplier
        Family.Click,      // 5 critical chance
        Family.Click,      // 6 critical multiplier
        Family.AutoClick,  // 7 auto-click bursts
        Family.AutoClick,  // 8 auto-click interval
        Family.Economy,    // 9 global multiplier
        Family.AutoClick,  // 10 auto-click gain
        Family.Production, // 11 automatic critical chance
        Family.Production, // 12 automatic critical multiplier
        Family.Economy,    // 13 tokens per purchase
        Family.Event,      // 14 data storm
        Family.Economy,    // 15 capacity tax
        Family.Economy,    // 16 auto-buy
        Family.Economy,    // 17 copy
        Family.Event,      // 18 lucky wheel
        Family.Event,      // 19 final moment
        Family.Production, // 20 Schrödinger, automatic
        Family.Click,      // 21 Schrödinger, clicks
        Family.Event,      // 22 leverage
        Family.Click,      // 23 clicks up, automatic down
        Family.Production, // 24 automatic up, clicks down
        Family.Risk,       // 25 all-in
        Family.Risk,       // 26 token gamble
        Family.Risk,       // 27 even-odds gamble
    };

    public static void All(ArtContext ctx)
    {
        foreach (int id in TechnologyIds(ctx.RepoRoot))
        {
            int captured = id;
            // A technology newer than this list gets an event-coloured tile until it is given a family and a glyph.
            var tone = Tone(id <= Families.Length ? Families[id - 1] : Family.Event);
            ctx.Render($"Icons/tech_{id:00}", Size, Size, c =>
            {
                Tile(c, tone);
                Glyph(c, captured, tone, ctx.Fonts);
            });
        }
    }

    // The technologies are the glossary's ids from 1 on: the game refuses any line its table has no row for.
    private static IEnumerable<int> TechnologyIds(string repoRoot)
    {
        var glossary = Path.Combine(repoRoot, "src", "Brassvale", "assets", "Config", "glossary.csv");
        var ids = new SortedSet<int>();
        foreach (var line in File.ReadLines(glossary))
        {
            var first = line.Split(',', 2)[0].Trim();
            if (int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id >= 1)
                ids.Add(id);
        }
        return ids;
    }

    private static void Tile(SKCanvas c, SKColor tone)
    {
        // The margin of 10 leaves a tile of 172 units and gives the glow and the outer half of the
        // 5 unit edge room inside the picture.
        var r = new SKRect(10, 10, Size - 10, Size - 10);
        using var path = Gfx.RoundRect(r, 34);
        // The glow lies under the opaque fill and so shows just outside the tile. The tinted light
        // then goes on the fill, and the edge over both.
        using (var glow = Gfx.Glow(tone.WithAlpha(0.45f), 7)) c.DrawPath(path, glow);
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, SKColor.Parse("#1B3A54"), SKColor.Parse("#0A1927"))) c.DrawPath(path, fill);
        using (var inner = Gfx.Radial(C, C - 10, 90, tone.WithAlpha(0.28f), SKColors.Transparent)) c.DrawPath(path, inner);
        using (var edge = Gfx.Stroke(tone, 5)) c.DrawPath(path, edge);
        // The gloss ends at y 86, but its gradient reaches zero at 96. Its alpha has dropped from
        // 0.14 to about 0.02 by then, so the lower border hardly shows.
        using (var gloss = Gfx.RoundRect(new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.MidY - 10), 26))
        using (var g = Gfx.Linear(0, r.Top, 0, r.MidY, SKColors.White.WithAlpha(0.14f), SKColors.White.WithAlpha(0f)))
            c.DrawPath(gloss, g);
    }

    /// <summary>
    /// Builds a new paint on each read, so it should be read once, kept and disposed, as Glyph
    /// does.
    /// </summary>
    private static SKPaint Light => Gfx.Fill(Palette.Text);
    private static SKPaint Ink(SKColor tone) => Gfx.Fill(tone);
    private static SKPaint Line(SKColor col, float w) => Gfx.Stroke(col, w);

    /// <summary>
    /// The paints light, ink and shade are made for each icon and shared by its pieces; shade is
    /// the blurred black that Shadowed expects. An id without a case leaves the tile without a
    /// symbol.
    /// </summary>
    private static void Glyph(SKCanvas c, int id, SKColor tone, Fonts fonts)
    {
        using var light = Light;
        using var ink = Ink(tone);
        using var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.55f), 4);
        switch (id)
        {
            case 1: // automatic production: a gear with a clock hand and a coin
                Shadowed(c, Gfx.Gear(C - 8, C + 6, 50, 40, 10, 16), light, shade);
                TokenArt.Coin(c, C + 40, C - 38, 24, Palette.Gold, Palette.GoldDeep);
                break;
            case 2: // click value: pointer with a plus
                // Cursor is placed by its tip, so it starts well up and to the left. At size 110
                // it is about 101 high and runs from C - 52 to C + 49, which centres it.
                Shadowed(c, Gfx.Cursor(C - 34, C - 52, 110), light, shade);
                Plus(c, C + 38, C - 34, 22, ink);
                break;
            case 3: // automatic multiplier: two meshed gears and ×
                // The gear centres are about 66 apart and the outer radii add up to 68, so the
                // teeth overlap slightly and look meshed. A change to one radius or position needs
                // the other adjusted.
                Shadowed(c, Gfx.Gear(C - 22, C + 18, 40, 31, 9, 12), light, shade);
                Shadowed(c, Gfx.Gear(C + 30, C - 22, 28, 21, 8, 8), ink, shade);
                Times(c, fonts, C + 38, C + 40, 44, light);
                break;
            case 4: // click multiplier: pointer with click ripples and ×2
                // The ripples share the pointer's tip as their centre and are drawn first, so the
                // pointer lies over them.
                Ripples(c, C - 20, C - 30, tone);
                Shadowed(c, Gfx.Cursor(C - 20, C - 30, 96), light, shade);
                Label(c, fonts, "×2", C + 36, C + 44, 44, ink);
                break;
            case 5: // critical chance: crosshair
                // The hairs run from 28 to 66 units off centre and cross the ring at 46. That
                // leaves the middle free for the dot of radius 12.
                using (var ring = Line(Palette.Text, 9)) c.DrawCircle(C, C, 46, ring);
                using (var hair = Line(Palette.Text, 7))
                {
                    c.DrawLine(C, C - 66, C, C - 28, hair); c.DrawLine(C, C + 28, C, C + 66, hair);
                    c.DrawLine(C - 66, C, C - 28, C, hair); c.DrawLine(C + 28, C, C + 66, C, hair);
                }
                using (var dot = Gfx.Glow(tone, 3)) c.DrawCircle(C, C, 12, dot);
                break;
            case 6: // critical multiplier: bolt in a burst
                Shadowed(c, Gfx.Star(C, C, 66, 40, 10), ink, shade);
                Shadowed(c, Gfx.Bolt(C, C, 90), light, shade);
                break;
            case 7: // auto-click bursts: robot hand of three pointers
                // Each pointer is 34 further right and 18 lower than the one before and partly
                // covers it. The last one takes the plain light paint, so the front pointer is the
                // brightest.
                for (int i = 0; i < 3; i++)
                    Shadowed(c, Gfx.Cursor(C - 56 + i * 34, C - 56 + i * 18, 74), i == 2 ? light : Gfx.Fill(Palette.Mix(tone, SKColors.White, i * 0.25f)), shade);
                break;
            case 8: // auto-click interval: stopwatch
                // The dial is centred 8 units low to make room for the crown on top; the hands and
                // ticks repeat that offset and must move with it.
                using (var face = Gfx.Fill(Palette.Text)) c.DrawCircle(C, C + 8, 52, face);
                using (var rim = Line(tone, 8)) c.DrawCircle(C, C + 8, 52, rim);
                using (var crown = Gfx.Fill(Palette.Text)) c.DrawRoundRect(new SKRect(C - 12, C - 62, C + 12, C - 44), 4, 4, crown);
                using (var hand = Line(SKColor.Parse("#0A1927"), 7)) { c.DrawLine(C, C + 8, C, C - 28, hand); c.DrawLine(C, C + 8, C + 26, C + 20, hand); }
                using (var tick = Line(SKColor.Parse("#0A1927"), 4))
                    for (int i = 0; i < 12; i++)
                    {
                        // Twelve marks, 30 degrees apart, from radius 42 to 48. The rim is 8 wide
                        // around 52, so 48 is exactly its inner edge.
                        double a = i * Math.PI / 6;
                        c.DrawLine(C + 42 * (float)Math.Cos(a), C + 8 + 42 * (float)Math.Sin(a), C + 48 * (float)Math.Cos(a), C + 8 + 48 * (float)Math.Sin(a), tick);
                    }
                break;
            case 9: // global multiplier: globe with an up arrow
                Globe(c, C - 10, C + 10, 48, tone);
                Shadowed(c, Gfx.Arrow(C + 44, C - 30, 62, up: true), Gfx.Fill(Palette.Gold), shade);
                break;
            case 10: // auto-click gain: pointer on a coin stack with sparkle
                // Painted first so that the pointer overlaps the coins. The second value is the
                // bottom of the stack, not its middle.
                CoinStack(c, C + 22, C + 50, 3, Palette.Purple, Palette.PurpleDeep);
                Shadowed(c, Gfx.Cursor(C - 48, C - 56, 100), light, shade);
                Shadowed(c, Gfx.Star(C + 48, C - 44, 18, 6, 4), Gfx.Fill(Palette.GoldPale), shade);
                break;
            case 11: // automatic critical chance: a die beside a gear
                Shadowed(c, Gfx.Gear(C + 30, C + 30, 32, 25, 8, 10), ink, shade);
                Die(c, C - 18, C - 14, 70, 5, -12);
                break;
            case 12: // automatic critical multiplier: factory under a burst
                Shadowed(c, Gfx.Star(C + 30, C - 36, 36, 18, 8), Gfx.Fill(Palette.Gold), shade);
                Factory(c, C - 8, C + 52, tone);
                break;
            case 13: // tokens on every purchase: cart with a coin falling in
                Cart(c, C + 8, C + 18, light, 0.9f);
                TokenArt.Coin(c, C + 6, C - 44, 24, Palette.Gold, Palette.GoldDeep);
                break;
            case 14: // data storm: cloud, lightning and bits
                Cloud(c, C, C - 16, light);
                Shadowed(c, Gfx.Bolt(C, C + 40, 66), Gfx.Fill(Palette.Gold), shade);
                Label(c, fonts, "01", C - 44, C + 52, 26, ink);
                Label(c, fonts, "10", C + 46, C + 48, 26, ink);
                break;
            case 15: // capacity tax: price tag with a percent sign
                Tag(c, fonts, tone);
                break;
            case 16: // auto-buy: cart inside circling arrows
                CircleArrows(c, tone);
                Cart(c, C - 2, C + 10, light, 0.62f);
                break;
            case 17: // copy: two documents and "CV"
                // The dim sheet comes first and the light one covers it, moved 30 right and 26
                // down. Both measure 72 by 92, so they read as copies.
                Document(c, new SKRect(C - 52, C - 56, C + 20, C + 36), Gfx.Fill(Palette.Dim));
                Document(c, new SKRect(C - 22, C - 30, C + 50, C + 62), light);
                Label(c, fonts, "CV", C + 14, C + 20, 36, ink);
                break;
            case 18: // lucky wheel
                Wheel(c, tone);
                break;
            case 19: // final moment: hourglass
                Hourglass(c, tone);
                break;
            case 20: // Schrödinger, automatic: a box with cat ears and a gear mark
                CatBox(c, fonts, tone, gear: true);
                break;
            case 21: // Schrödinger, clicks: the box with a question mark and a pointer
                CatBox(c, fonts, tone, gear: false);
                Shadowed(c, Gfx.Cursor(C + 22, C + 8, 62), light, shade);
                break;
            case 22: // leverage: a seesaw lifting a heavy coin
                Lever(c, tone);
                break;
            case 23: // clicks up, automatic down
                // The favoured side is light above a green arrow up, the other dim above a red
                // arrow down. The next case uses the same scheme with pointer and gear exchanged.
                Shadowed(c, Gfx.Cursor(C - 56, C - 50, 84), light, shade);
                Shadowed(c, Gfx.Arrow(C - 22, C + 46, 44, up: true), Gfx.Fill(Palette.Green), shade);
                Shadowed(c, Gfx.Gear(C + 34, C - 20, 28, 21, 8, 9), Gfx.Fill(Palette.Dim), shade);
                Shadowed(c, Gfx.Arrow(C + 36, C + 42, 44, up: false), Gfx.Fill(Palette.Warn), shade);
                break;
            case 24: // automatic up, clicks down
                Shadowed(c, Gfx.Gear(C - 30, C - 22, 32, 24, 8, 10), light, shade);
                Shadowed(c, Gfx.Arrow(C - 30, C + 42, 44, up: true), Gfx.Fill(Palette.Green), shade);
                Shadowed(c, Gfx.Cursor(C + 18, C - 52, 64), Gfx.Fill(Palette.Dim), shade);
                Shadowed(c, Gfx.Arrow(C + 36, C + 42, 44, up: false), Gfx.Fill(Palette.Warn), shade);
                break;
            case 25: // all-in: a tall stack of chips pushed forward
                Chips(c, tone);
                break;
            case 26: // token gamble: two dice and a coin
                TokenArt.Coin(c, C + 38, C - 40, 24, Palette.Gold, Palette.GoldDeep);
                Die(c, C - 30, C + 12, 62, 3, -14);
                Die(c, C + 30, C + 30, 52, 6, 12);
                break;
            case 27: // even odds: a coin split half gold, half red, with 50%
                EvenCoin(c, fonts, tone);
                break;
        }
    }

    // ----- glyph pieces -----

    private static void Shadowed(SKCanvas c, SKPath path, SKPaint paint, SKPaint shade)
    {
        // Draws the blurred copy 3 right and 5 down. Restoring before the next call keeps that
        // shift off the real shape.
        c.Save(); c.Translate(3, 5); c.DrawPath(path, shade); c.Restore();
        c.DrawPath(path, paint);
        // Takes over the path, so callers build a new one inside the call and must not use it
        // afterwards. The two paints stay with the caller, which lets Glyph use them for several
        // shapes.
        path.Dispose();
    }

    private static void Plus(SKCanvas c, float cx, float cy, float r, SKPaint paint)
    {
        // Two crossing bars, each 2r long and 0.6r thick: r = 22 gives 44 by 13.2.
        c.DrawRoundRect(new SKRect(cx - r, cy - r * 0.3f, cx + r, cy + r * 0.3f), 4, 4, paint);
        c.DrawRoundRect(new SKRect(cx - r * 0.3f, cy - r, cx + r * 0.3f, cy + r), 4, 4, paint);
    }

    private static void Label(SKCanvas c, Fonts fonts, string text, float cx, float cy, float size, SKPaint paint)
    {
        // Bold, as Make is called without its second argument. The text is drawn twice, first as a
        // blurred dark copy 2 right and 3 down, and cy is its visual middle.
        using var font = fonts.Make(size);
        using var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.7f), 3);
        Gfx.TextCentered(c, text, cx + 2, cy + 3, font, shade);
        Gfx.TextCentered(c, text, cx, cy, font, paint);
    }

    private static void Times(SKCanvas c, Fonts fonts, float cx, float cy, float size, SKPaint paint) => Label(c, fonts, "×", cx, cy, size, paint);

    private static void Ripples(SKCanvas c, float x, float y, SKColor tone)
    {
        // Three arcs with radii 18, 32 and 46 and alpha 0.9, 0.65 and 0.4, so they fade outwards.
        for (int i = 0; i < 3; i++)
        {
            using var ring = Gfx.Stroke(tone.WithAlpha(0.9f - i * 0.25f), 5);
            // Angles start at the right and grow clockwise. Sweeping 150 degrees from 150 covers
            // the left and the top and leaves the lower right open, where the pointer's body lies.
            c.DrawArc(new SKRect(x - 18 - i * 14, y - 18 - i * 14, x + 18 + i * 14, y + 18 + i * 14), 150, 150, false, ring);
        }
    }

    private static void Globe(SKCanvas c, float cx, float cy, float r, SKColor tone)
    {
        // The light spot is moved up and to the left by 0.3r, which makes the flat circle look
        // round.
        using (var fill = Gfx.Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.3f, Palette.Mix(tone, SKColors.White, 0.4f), tone, Palette.Mix(tone, SKColors.Black, 0.5f))) c.DrawCircle(cx, cy, r, fill);
        using var line = Gfx.Stroke(SKColor.Parse("#0A1927").WithAlpha(0.6f), 4);
        c.DrawOval(new SKRect(cx - r * 0.45f, cy - r, cx + r * 0.45f, cy + r), line);
        c.DrawLine(cx - r, cy, cx + r, cy, line);
        // At half the radius above or below the centre a circle is about 0.866r wide on each side,
        // so 0.86r ends the line on the globe's outline.
        c.DrawLine(cx - r * 0.86f, cy - r * 0.5f, cx + r * 0.86f, cy - r * 0.5f, line);
        c.DrawLine(cx - r * 0.86f, cy + r * 0.5f, cx + r * 0.86f, cy + r * 0.5f, line);
        c.DrawLine(cx, cy - r, cx, cy + r, line);
    }

    private static void CoinStack(SKCanvas c, float cx, float bottom, int n, SKColor light, SKColor deep)
    {
        // Works from the bottom up so that each coin covers the back of the one beneath it.
        for (int i = 0; i < n; i++)
        {
            // Each oval is 22 high but the step is 16, so neighbours overlap by 6. With bottom at
            // 100 the first spans 78 to 100 and the second 62 to 84.
            var r = new SKRect(cx - 34, bottom - 22 - i * 16, cx + 34, bottom - i * 16);
            using var side = Gfx.Linear(r.Left, 0, r.Right, 0, light, deep);
            c.DrawRoundRect(new SKRect(r.Left, r.MidY - 2, r.Right, r.Bottom + 4), 10, 10, side);
            using var top = Gfx.Fill(Palette.Mix(light, SKColors.White, 0.3f));
            c.DrawOval(r, top);
            using var rim = Gfx.Stroke(deep, 2);
            c.DrawOval(r, rim);
        }
    }

    private static void Die(SKCanvas c, float cx, float cy, float size, int pips, float rotation)
    {
        c.Save();
        // Turns the canvas about the die's own centre, so the face, pips and shadow tilt together.
        // Negative angles lean to the left.
        c.RotateDegrees(rotation, cx, cy);
        var r = Gfx.Centered(cx, cy, size, size);
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4)) c.DrawRoundRect(new SKRect(r.Left + 3, r.Top + 5, r.Right + 3, r.Bottom + 5), 12, 12, shade);
        using (var fill = Gfx.Linear(0, r.Top, 0, r.Bottom, SKColors.White, SKColor.Parse("#C9DCE8"))) c.DrawRoundRect(r, size * 0.18f, size * 0.18f, fill);
        using var pip = Gfx.Fill(SKColor.Parse("#0A1927"));
        // Spacing and radius of the pips follow the size: a die of 70 has them 18.9 off centre
        // with a radius of about 6.
        float o = size * 0.27f, pr = size * 0.085f;
        // Has layouts for 3, 5 and 6. Other numbers fall to the single pip, so a face such as 4
        // needs an arm of its own.
        var spots = pips switch
        {
            3 => new[] { (-o, -o), (0f, 0f), (o, o) },
            5 => new[] { (-o, -o), (o, -o), (0f, 0f), (-o, o), (o, o) },
            6 => new[] { (-o, -o), (o, -o), (-o, 0f), (o, 0f), (-o, o), (o, o) },
            _ => new[] { (0f, 0f) },
        };
        foreach (var (dx, dy) in spots) c.DrawCircle(cx + dx, cy + dy, pr, pip);
        c.Restore();
    }

    private static void Factory(SKCanvas c, float cx, float bottom, SKColor tone)
    {
        // Drawn upwards from the ground line at bottom. Each roof slope climbs 20 units over a
        // width of 28, and the last one runs into the chimney, which reaches 110.
        using var body = Gfx.Polygon(
            new SKPoint(cx - 58, bottom), new SKPoint(cx - 58, bottom - 50), new SKPoint(cx - 30, bottom - 70), new SKPoint(cx - 30, bottom - 50),
            new SKPoint(cx - 2, bottom - 70), new SKPoint(cx - 2, bottom - 50), new SKPoint(cx + 26, bottom - 70), new SKPoint(cx + 26, bottom - 110),
            new SKPoint(cx + 46, bottom - 110), new SKPoint(cx + 46, bottom), new SKPoint(cx + 58, bottom));
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4)) { c.Save(); c.Translate(3, 5); c.DrawPath(body, shade); c.Restore(); }
        using (var fill = Gfx.Fill(Palette.Text)) c.DrawPath(body, fill);
        using var win = Gfx.Fill(tone);
        // The windows repeat every 28 units, the width of a roof tooth, so each sits under its own
        // slope.
        for (int i = 0; i < 3; i++) c.DrawRect(cx - 50 + i * 28, bottom - 34, 16, 16, win);
    }

    private static void Cart(SKCanvas c, float cx, float cy, SKPaint paint, float scale = 1)
    {
        c.Save();
        // Moving before scaling keeps cx and cy in icon units; the other way round, the position
        // would shrink too. The scale also applies to line widths, so the 9 unit handle is about
        // 5.6 wide at 0.62.
        c.Translate(cx, cy);
        c.Scale(scale);
        using var basket = Gfx.Polygon(new SKPoint(-52, -34), new SKPoint(56, -34), new SKPoint(44, 12), new SKPoint(-38, 12));
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4)) { c.Save(); c.Translate(3, 5); c.DrawPath(basket, shade); c.Restore(); }
        c.DrawPath(basket, paint);
        // Takes just the colour from the paint, so a gradient paint would fill the basket and
        // wheels but not reach the handle.
        using (var handle = Gfx.Stroke(paint.Color, 9)) { c.DrawLine(-52, -34, -66, -56, handle); c.DrawLine(-66, -56, -80, -56, handle); c.DrawLine(-38, 12, -44, 28, handle); c.DrawLine(-44, 28, 46, 28, handle); }
        // The tops are 24 apart and the lower ends 22, so the slots draw together as the basket
        // narrows.
        using (var slot = Gfx.Stroke(SKColor.Parse("#0A1927").WithAlpha(0.45f), 4))
            for (int i = 0; i < 4; i++) c.DrawLine(-30 + i * 24, -26, -24 + i * 22, 4, slot);
        c.DrawCircle(-30, 44, 11, paint);
        c.DrawCircle(34, 44, 11, paint);
        c.Restore();
    }

    private static void Cloud(SKCanvas c, float cx, float cy, SKPaint paint)
    {
        // Merging first gives one outline, so the translucent shadow is laid down once and does
        // not darken where the circles overlap. The base is level at cy + 34, where the two outer
        // circles and the bar end.
        using var cloud = Gfx.Union(
            Gfx.Build(p => p.AddCircle(cx - 30, cy + 6, 28, SKPathDirection.Clockwise)),
            Gfx.Build(p => p.AddCircle(cx + 4, cy - 14, 36, SKPathDirection.Clockwise)),
            Gfx.Build(p => p.AddCircle(cx + 38, cy + 8, 26, SKPathDirection.Clockwise)),
            Gfx.RoundRect(new SKRect(cx - 58, cy + 2, cx + 64, cy + 34), 16));
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4)) { c.Save(); c.Translate(3, 5); c.DrawPath(cloud, shade); c.Restore(); }
        c.DrawPath(cloud, paint);
    }

    private static void Tag(SKCanvas c, Fonts fonts, SKColor tone)
    {
        c.Save();
        // The hole and the percent sign are drawn inside this turn and tilt with the tag. The
        // arrow comes after the restore and stays upright.
        c.RotateDegrees(-20, C, C);
        using var tag = Gfx.Polygon(new SKPoint(C - 56, C - 36), new SKPoint(C + 30, C - 36), new SKPoint(C + 64, C), new SKPoint(C + 30, C + 36), new SKPoint(C - 56, C + 36));
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4)) { c.Save(); c.Translate(3, 5); c.DrawPath(tag, shade); c.Restore(); }
        using (var fill = Gfx.Fill(Palette.Text)) c.DrawPath(tag, fill);
        // A dark disc painted on the tag, not an opening in it, so it hides the tile's gradient
        // behind it.
        using (var hole = Gfx.Fill(SKColor.Parse("#0A1927"))) c.DrawCircle(C + 34, C, 8, hole);
        using (var pct = Gfx.Fill(tone)) Label(c, fonts, "%", C - 14, C, 60, pct);
        c.Restore();
        Shadowed(c, Gfx.Arrow(C - 44, C + 50, 40, up: false), Gfx.Fill(Palette.Warn), Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4));
    }

    private static void CircleArrows(SKCanvas c, SKColor tone)
    {
        var oval = Gfx.Centered(C, C, 128, 128);
        using var arc = Gfx.Stroke(tone, 10);
        // Replaces the round caps from Gfx.Stroke, which would carry each arc 5 units past its end
        // and out beyond the arrowhead's base.
        arc.StrokeCap = SKStrokeCap.Butt;
        // The arcs run from 200 to 330 degrees and from 20 to 150, which leaves two gaps of 50
        // degrees. The angles in the loop below are these two end points and must match them.
        c.DrawArc(oval, 200, 130, false, arc);
        c.DrawArc(oval, 20, 130, false, arc);
        foreach (float deg in new[] { 330f, 150f })
        {
            double a = deg * Math.PI / 180;
            float x = C + 64 * (float)Math.Cos(a), y = C + 64 * (float)Math.Sin(a);
            c.Save();
            c.Translate(x, y);
            // Together with the second rotation this makes deg + 180. The head is built pointing
            // up, which is -90, so it ends up facing deg + 90, the clockwise direction along the
            // circle. At 330 it points towards 60, down and to the right.
            c.RotateDegrees(deg + 90);
            using var head = Gfx.Polygon(new SKPoint(0, -16), new SKPoint(18, 4), new SKPoint(-18, 4));
            using var fill = Gfx.Fill(tone);
            c.RotateDegrees(90);
            c.DrawPath(head, fill);
            c.Restore();
        }
    }

    private static void Document(SKCanvas c, SKRect r, SKPaint paint)
    {
        // The top right corner is cut off by 20 units, and the darker triangle below fills the
        // area just inside the cut as the folded paper. The rectangle must be larger than 20 both
        // ways.
        using var doc = Gfx.Polygon(new SKPoint(r.Left, r.Top), new SKPoint(r.Right - 20, r.Top), new SKPoint(r.Right, r.Top + 20), new SKPoint(r.Right, r.Bottom), new SKPoint(r.Left, r.Bottom));
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4)) { c.Save(); c.Translate(3, 5); c.DrawPath(doc, shade); c.Restore(); }
        c.DrawPath(doc, paint);
        using var fold = Gfx.Fill(SKColor.Parse("#0A1927").WithAlpha(0.3f));
        using var corner = Gfx.Polygon(new SKPoint(r.Right - 20, r.Top), new SKPoint(r.Right - 20, r.Top + 20), new SKPoint(r.Right, r.Top + 20));
        c.DrawPath(corner, fold);
    }

    private static void Wheel(SKCanvas c, SKColor tone)
    {
        // The centre is 6 units low because the pointer stands 18 above the wheel; its tip reaches
        // 10 into the rim.
        float cx = C, cy = C + 6, r = 60;
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 5)) c.DrawCircle(cx + 3, cy + 5, r + 6, shade);
        var colours = new[] { Palette.Gold, Palette.Accent, Palette.Warn, Palette.Purple, Palette.Green, Palette.Text };
        var oval = Gfx.Centered(cx, cy, r * 2, r * 2);
        // Twelve wedges of 30 degrees, starting at the top. Six colours go round twice, so wedge i
        // and wedge i + 6, which face each other, match.
        for (int i = 0; i < 12; i++)
        {
            using var seg = Gfx.Fill(colours[i % colours.Length]);
            c.DrawArc(oval, i * 30 - 90, 30, true, seg);
        }
        using (var rim = Gfx.Stroke(Palette.Text, 6)) c.DrawCircle(cx, cy, r, rim);
        using (var hub = Gfx.Radial(cx - 3, cy - 3, 16, Palette.GoldPale, Palette.GoldDeep)) c.DrawCircle(cx, cy, 13, hub);
        using var pointer = Gfx.Polygon(new SKPoint(cx - 14, cy - r - 18), new SKPoint(cx + 14, cy - r - 18), new SKPoint(cx, cy - r + 10));
        using (var p = Gfx.Fill(Palette.Text)) c.DrawPath(pointer, p);
        using (var pe = Gfx.Stroke(SKColor.Parse("#0A1927"), 3)) c.DrawPath(pointer, pe);
    }

    private static void Hourglass(SKCanvas c, SKColor tone)
    {
        using var glass = Gfx.Build(p =>
        {
            // The two bulbs are mirror images that narrow from 80 units at the ends to 16 at the
            // neck.
            p.MoveTo(C - 40, C - 58); p.LineTo(C + 40, C - 58);
            p.CubicTo(C + 40, C - 16, C + 8, C - 10, C + 8, C);
            p.CubicTo(C + 8, C + 10, C + 40, C + 16, C + 40, C + 58);
            p.LineTo(C - 40, C + 58);
            p.CubicTo(C - 40, C + 16, C - 8, C + 10, C - 8, C);
            p.CubicTo(C - 8, C - 10, C - 40, C - 16, C - 40, C - 58);
            p.Close();
        });
        using (var fill = Gfx.Fill(Palette.Text.WithAlpha(0.25f))) c.DrawPath(glass, fill);
        c.Save();
        // The sand is drawn as simple shapes and takes the curve of the glass from this clip. It
        // is lifted before the edge is stroked, or the outer half of that line would be lost.
        c.ClipPath(glass, SKClipOperation.Intersect, true);
        using (var sand = Gfx.Linear(0, C - 30, 0, C + 58, Palette.GoldPale, tone))
        {
            c.DrawRect(C - 40, C - 26, 80, 26, sand);
            using var pile = Gfx.Polygon(new SKPoint(C - 40, C + 58), new SKPoint(C, C + 18), new SKPoint(C + 40, C + 58));
            c.DrawPath(pile, sand);
            // The thin stream runs from just above the neck down to C + 36 and overlaps both the
            // upper sand and the pile, whose top is at C + 18, so no gap opens.
            c.DrawRect(C - 3, C - 4, 6, 40, sand);
        }
        c.Restore();
        using (var edge = Gfx.Stroke(Palette.Text, 5)) c.DrawPath(glass, edge);
        // The caps cover 56 to 72 units from the centre and hide the flat ends of the glass at 58.
        using (var cap = Gfx.Linear(0, 0, Size, 0, Palette.GoldPale, Palette.GoldDeep))
        {
            c.DrawRoundRect(new SKRect(C - 54, C - 72, C + 54, C - 56), 6, 6, cap);
            c.DrawRoundRect(new SKRect(C - 54, C + 56, C + 54, C + 72), 6, 6, cap);
        }
    }

    private static void CatBox(SKCanvas c, Fonts fonts, SKColor tone, bool gear)
    {
        // Ears peeking over the lid.
        using (var ear = Gfx.Fill(Palette.Dim))
        {
            // The ears end at C - 22, and the lid, drawn later from C - 28 to C - 14, covers that
            // lower edge so that they seem to rise from inside the box.
            using var l = Gfx.Polygon(new SKPoint(C - 40, C - 22), new SKPoint(C - 28, C - 62), new SKPoint(C - 12, C - 22));
            using var r = Gfx.Polygon(new SKPoint(C + 12, C - 22), new SKPoint(C + 28, C - 62), new SKPoint(C + 40, C - 22));
            c.DrawPath(l, ear);
            c.DrawPath(r, ear);
        }
        // Placed 6 units left of centre to leave room for the side panel, which adds 16 on the
        // right. The side, lid, tape and mark are placed from this rectangle and follow it.
        var front = new SKRect(C - 58, C - 20, C + 46, C + 60);
        using var side = Gfx.Polygon(new SKPoint(front.Right, front.Top), new SKPoint(front.Right + 16, front.Top - 12), new SKPoint(front.Right + 16, front.Bottom - 12), new SKPoint(front.Right, front.Bottom));
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4)) c.DrawRect(new SKRect(front.Left + 3, front.Top + 5, front.Right + 19, front.Bottom + 5), shade);
        using (var sideFill = Gfx.Fill(SKColor.Parse("#B88A4A"))) c.DrawPath(side, sideFill);
        using (var fill = Gfx.Linear(0, front.Top, 0, front.Bottom, SKColor.Parse("#E9B86A"), SKColor.Parse("#C48E45"))) c.DrawRect(front, fill);
        using (var lid = Gfx.Fill(SKColor.Parse("#F5CE85"))) c.DrawRect(front.Left - 6, front.Top - 8, front.Width + 12, 14, lid);
        using (var tape = Gfx.Fill(tone.WithAlpha(0.9f))) c.DrawRect(front.MidX - 8, front.Top, 16, front.Height, tape);
        // The gear is centred on the tape, which shows through its hole. The question mark moves
        // 22 to the left instead, clear of the tape and of the pointer that Glyph adds on the
        // right.
        if (gear)
        {
            using var g = Gfx.Gear(front.MidX, front.MidY + 6, 22, 16, 8, 7);
            using var gp = Gfx.Fill(SKColor.Parse("#0A1927"));
            c.DrawPath(g, gp);
        }
        else
        {
            using var q = Gfx.Fill(SKColor.Parse("#0A1927"));
            using var font = fonts.Make(50);
            Gfx.TextCentered(c, "?", front.MidX - 22, front.MidY + 4, font, q);
        }
    }

    private static void Lever(SKCanvas c, SKColor tone)
    {
        using (var fulcrum = Gfx.Polygon(new SKPoint(C - 10, C + 56), new SKPoint(C + 10, C + 14), new SKPoint(C + 30, C + 56)))
        using (var fp = Gfx.Fill(Palette.Dim))
            c.DrawPath(fulcrum, fp);
        c.Save();
        // Turns the beam about a point 2 units above the tip of the support, and the negative
        // angle lifts its right end.
        c.RotateDegrees(-18, C + 10, C + 12);
        using (var beam = Gfx.Fill(Palette.Text)) c.DrawRoundRect(new SKRect(C - 72, C + 4, C + 76, C + 18), 6, 6, beam);
        c.Restore();
        // Drawn after the restore, so the coin, like the weight and the arrow, is placed by eye in
        // upright coordinates. A different beam angle means moving them by hand.
        TokenArt.Coin(c, C + 56, C - 26, 22, Palette.Gold, Palette.GoldDeep);
        using (var weight = Gfx.Linear(0, C + 10, 0, C + 50, tone, Palette.Mix(tone, SKColors.Black, 0.4f)))
            c.DrawRoundRect(new SKRect(C - 72, C + 20, C - 36, C + 52), 6, 6, weight);
        Shadowed(c, Gfx.Arrow(C - 54, C - 30, 40, up: false), Gfx.Fill(tone), Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4));
    }

    private static void Chips(SKCanvas c, SKColor tone)
    {
        // Listed from the bottom chip to the top one; the length of this array sets the height of
        // the stack.
        var colours = new[] { tone, Palette.Gold, Palette.Text, tone, Palette.Gold, Palette.Text, tone };
        for (int i = 0; i < colours.Length; i++)
        {
            // Chips rise in steps of 15 from C + 56, so the seventh is centred at C - 34. Later
            // chips cover the ones beneath, leaving their darker sides visible.
            float y = C + 56 - i * 15;
            var r = new SKRect(C - 50, y - 14, C + 50, y + 14);
            using var side = Gfx.Fill(Palette.Mix(colours[i], SKColors.Black, 0.35f));
            c.DrawRoundRect(new SKRect(r.Left, r.MidY - 2, r.Right, r.Bottom + 6), 14, 14, side);
            using var top = Gfx.Fill(colours[i]);
            c.DrawOval(r, top);
            using var stripe = Gfx.Stroke(SKColors.White.WithAlpha(0.8f), 3);
            // Dashes of 10 with gaps of 12 break the inner oval into the marks on a chip's edge.
            stripe.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 12f }, 0);
            c.DrawOval(new SKRect(r.Left + 8, r.Top + 3, r.Right - 8, r.Bottom - 3), stripe);
        }
        Shadowed(c, Gfx.Arrow(C + 58, C - 44, 40, up: true), Gfx.Fill(Palette.Text), Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 4));
    }

    private static void EvenCoin(SKCanvas c, Fonts fonts, SKColor tone)
    {
        float r = 58;
        using (var shade = Gfx.Glow(SKColors.Black.WithAlpha(0.5f), 5)) c.DrawCircle(C + 3, C + 5, r, shade);
        var oval = Gfx.Centered(C, C, r * 2, r * 2);
        // Angle 90 is the bottom, and 180 degrees clockwise from there goes up the left side;
        // starting at 270, the top, gives the right half. The two meet on the vertical line that
        // the split stroke covers.
        using (var left = Gfx.Linear(C - r, 0, C, 0, Palette.GoldPale, Palette.Gold)) c.DrawArc(oval, 90, 180, true, left);
        using (var right = Gfx.Linear(C, 0, C + r, 0, tone, Palette.Mix(tone, SKColors.Black, 0.3f))) c.DrawArc(oval, 270, 180, true, right);
        using (var rim = Gfx.Stroke(Palette.Text, 5)) c.DrawCircle(C, C, r, rim);
        using (var split = Gfx.Stroke(Palette.Text, 4)) c.DrawLine(C, C - r, C, C + r, split);
        using var text = Gfx.Fill(SKColor.Parse("#0A1927"));
        // Each half carries its own 50, placed 28 units from the middle, about half the radius:
        // dark text on the gold and light text on the toned side.
        Label(c, fonts, "50", C - 28, C, 34, text);
        using var text2 = Gfx.Fill(Palette.Text);
        Label(c, fonts, "50", C + 28, C, 34, text2);
    }
}
