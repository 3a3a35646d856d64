using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>
/// One PNG showing every picture, with the game's hotspot rectangles outlined on the full-screen ones,
/// so a misplaced painted button is obvious. Also fails loudly if a painted button leaves its hotspot.
/// </summary>
public static class ContactSheet
{
    public static void Write(ArtContext ctx)
    {
        CheckButtons();
        const int cell = 250, label = 34, cols = 8;
        const float screenScale = 0.4f;
        int screenW = (int)(Layout.ScreenW * screenScale), screenH = (int)(Layout.ScreenH * screenScale);
        // The two screens get their own row and are left out here. Building pictures stay in, so
        // they appear both in the grid and in the strip.
        var small = ctx.Written.Where(w => w.Name is not ("menu_bg" or "settings_bg")).ToList();
        // Division rounded up: 33 pictures in 8 columns give (33 + 7) / 8 = 5 rows, and none give
        // 0.
        int rows = (small.Count + cols - 1) / cols;
        int width = Math.Max(cols * cell, 2 * screenW + 60) + 40;
        const int stripH = 360;
        // Sums the same margins, captions and rows that the y positions below step through. Change
        // one and the other has to follow, or the strip's caption runs off the sheet.
        int height = 20 + screenH + label + 20 + rows * (cell + label) + 20 + stripH + label + 20;

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColor.Parse("#1E2A33"));
        using var font = ctx.Fonts.Make(17, bold: false);
        using var textPaint = Gfx.Fill(Palette.Text);

        float x = 20;
        foreach (var (name, hotspots, extra) in new[]
                 {
                     ("menu_bg", Layout.MenuHotspots, Layout.MenuLabels),
                     ("settings_bg", Layout.SettingsHotspots, Layout.SettingsRows),
                 })
        {
            using var img = SKImage.FromEncodedData(Path.Combine(ctx.ArtDir, name + ".png"));
            // The 20 at the top is repeated in Scale; if the two differ, the outlines slide off
            // the picture.
            var dest = new SKRect(x, 20, x + screenW, 20 + screenH);
            c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            using var hot = new SKPaint { Color = SKColor.Parse("#FF3BF5"), Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
            using var lab = new SKPaint { Color = SKColor.Parse("#FFFF00"), Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, IsAntialias = true, PathEffect = SKPathEffect.CreateDash(new[] { 6f, 4f }, 0) };
            foreach (var r in hotspots) c.DrawRect(Scale(r, x, screenScale), hot);
            foreach (var r in extra) c.DrawRect(Scale(r, x, screenScale), lab);
            c.DrawText(name + " — magenta: hotspots, yellow: game-drawn rows/status", x, 20 + screenH + 24, SKTextAlign.Left, font, textPaint);
            // The gap of 60 is the same one counted in the sheet's width.
            x += screenW + 60;
        }

        float top = 20 + screenH + label + 20;
        using var checker = Checker();
        for (int i = 0; i < small.Count; i++)
        {
            // Index 10 lands in column 2, row 1, so cx = 20 + 2 * 250 = 520 and cy is one row of
            // 284 below the top.
            float cx = 20 + (i % cols) * cell, cy = top + (i / cols) * (cell + label);
            var box = new SKRect(cx + 8, cy, cx + cell - 8, cy + cell - 16);
            c.DrawRect(box, checker);
            using var img = SKImage.FromEncodedData(small[i].File);
            // The smaller ratio keeps the proportions inside the 234 unit box. A 400 by 640
            // picture gets 234 / 640, about 0.37, while a 192 unit icon is enlarged by about 1.22.
            float s = Math.Min(box.Width / img.Width, box.Height / img.Height);
            float w = img.Width * s, h = img.Height * s;
            c.DrawImage(img, new SKRect(box.MidX - w / 2, box.MidY - h / 2, box.MidX + w / 2, box.MidY + h / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText($"{Path.GetFileName(small[i].Name)} {img.Width}x{img.Height}", box.Left, cy + cell + 6, SKTextAlign.Left, font, textPaint);
        }

        // The five building stages side by side over the scene colour, as the game shows them.
        float stripTop = top + rows * (cell + label) + 10;
        var stages = ctx.Written.Where(w => w.Name.StartsWith("Buildings/")).ToList();
        using (var scene = Gfx.Fill(Palette.Scene)) c.DrawRect(20, stripTop, width - 40, stripH, scene);
        // Max keeps the divisor at 1 when there are no stages; the loop then draws nothing. With
        // five stages and a width of 2040 a slot is 400 wide, and the square picture in it is
        // limited by the strip to 350.
        float sw = (width - 40f) / Math.Max(1, stages.Count);
        for (int i = 0; i < stages.Count; i++)
        {
            using var img = SKImage.FromEncodedData(stages[i].File);
            float side = Math.Min(sw - 10, stripH - 10);
            float bx = 20 + i * sw + (sw - side) / 2;
            c.DrawImage(img, new SKRect(bx, stripTop + 5, bx + side, stripTop + 5 + side), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        c.DrawText("building stages 1–5 over the scene colour", 20, stripTop + stripH + 24, SKTextAlign.Left, font, textPaint);

        Directory.CreateDirectory(ctx.OutDir);
        string file = Path.Combine(ctx.OutDir, "contact_sheet.png");
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using (var fs = File.Create(file)) data.SaveTo(fs);
        Console.WriteLine($"contact sheet: {file}");
    }

    /// <summary>
    /// Maps a rectangle from full-screen coordinates to the sheet: with x0 = 20 and s = 0.4, a left
    /// edge at 100 lands at 60.
    /// </summary>
    private static SKRect Scale(SKRect r, float x0, float s) => new(x0 + r.Left * s, 20 + r.Top * s, x0 + r.Right * s, 20 + r.Bottom * s);

    /// <summary>A dark checkerboard so transparent edges show.</summary>
    private static SKPaint Checker()
    {
        // One tile holds two light squares on opposite corners of a dark 16 unit square; repeating
        // it in both directions gives the checkerboard. The caller disposes the returned paint.
        using var bmp = new SKBitmap(16, 16);
        using (var bc = new SKCanvas(bmp))
        {
            bc.Clear(SKColor.Parse("#2B3A46"));
            using var p = Gfx.Fill(SKColor.Parse("#34475A"));
            bc.DrawRect(0, 0, 8, 8, p);
            bc.DrawRect(8, 8, 8, 8, p);
        }
        return new SKPaint { Shader = SKShader.CreateBitmap(bmp, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat) };
    }

    private static void CheckButtons()
    {
        var hotspots = new Dictionary<string, SKRect[]> { ["menu_bg"] = Layout.MenuHotspots, ["settings_bg"] = Layout.SettingsHotspots,
            ["button_primary"] = Layout.ButtonHotspots, ["button_secondary"] = Layout.ButtonHotspots, ["button_danger"] = Layout.ButtonHotspots };
        foreach (var (picture, painted) in ScreenArt.PaintedButtons)
        {
            bool inside = hotspots[picture].Any(h => h.Contains(painted) && Math.Abs(h.MidX - painted.MidX) < 0.01f && Math.Abs(h.MidY - painted.MidY) < 0.01f);
            if (!inside) throw new InvalidOperationException($"{picture}: painted button {painted} is not centred inside a hotspot");
        }
        Console.WriteLine($"checked {ScreenArt.PaintedButtons.Count} painted buttons: each centred inside its hotspot");
    }
}
