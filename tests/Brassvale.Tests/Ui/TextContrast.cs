using System.Numerics;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Platform;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>
/// How well each text of a recorded frame stands out from what is behind it, as WCAG measures it: the ratio of the
/// relative luminances of the text's colour and of the colour under it, where the colour under it is every quad drawn
/// before it at that point (pictures read from their own pixels) over the clear colour.
/// </summary>
internal static class TextContrast
{
    /// <summary>One text run at its worst point: its ratio and its em in pixels.</summary>
    public readonly record struct Reading(string Text, float Ratio, float Em, Vector3 Ink, Vector3 Behind);

    public static List<Reading> Read(HeadlessRenderBackend renderer)
    {
        var pictures = new Dictionary<int, PngPixels?>();
        var commands = renderer.Commands;
        var readings = new List<Reading>();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != HeadlessRenderBackend.CommandKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Color.W < 0.05f || IsShadow(commands, i))
                continue;
            var em = c.RestingSize > 0f ? c.RestingSize : c.Size.Y;
            var y = c.Position.Y + renderer.LineHeight(c.Handle, c.Size.Y) * 0.5f;
            var x = c.Position.X;
            Reading? worst = null;
            foreach (var ch in c.Text)
            {
                var advance = renderer.Advance(c.Handle, ch, c.Size.Y);
                var point = new Vector2(x + advance * 0.5f, y);
                x += advance;
                if (ch == ' ' || !Inside(point, c.Clip))
                    continue;
                var behind = Behind(renderer, commands, i, point, pictures);
                var ink = Over(new Vector3(c.Color.X, c.Color.Y, c.Color.Z), c.Color.W, behind);
                var ratio = Ratio(ink, behind);
                if (worst == null || ratio < worst.Value.Ratio)
                    worst = new Reading(c.Text, ratio, em, ink, behind);
            }
            if (worst != null)
                readings.Add(worst.Value);
        }
        return readings;
    }

    /// <summary>WCAG's contrast ratio of two straight sRGB colours, 1 to 21.</summary>
    public static float Ratio(Vector3 a, Vector3 b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static float Ratio(UiColor text, UiColor behind) =>
        Ratio(Over(new Vector3(text.R, text.G, text.B), text.A, new Vector3(behind.R, behind.G, behind.B)), new Vector3(behind.R, behind.G, behind.B));

    public static float Luminance(Vector3 c) => 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);

    private static float Linear(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static Vector3 Over(Vector3 colour, float alpha, Vector3 under) => colour * alpha + under * (1f - alpha);

    // The label's shadow is the same run drawn just before it, a couple of pixels off.
    private static bool IsShadow(List<HeadlessRenderBackend.Command> commands, int i)
    {
        for (var k = i + 1; k < commands.Count && k <= i + 2; k++)
        {
            var next = commands[k];
            if (next.Kind == HeadlessRenderBackend.CommandKind.Text && next.Text == commands[i].Text && Vector2.Distance(next.Position, commands[i].Position) < 4f)
                return true;
        }
        return false;
    }

    private static Vector3 Behind(HeadlessRenderBackend renderer, List<HeadlessRenderBackend.Command> commands, int upTo, Vector2 point, Dictionary<int, PngPixels?> pictures)
    {
        var colour = new Vector3(Theme.Background.R, Theme.Background.G, Theme.Background.B);
        for (var k = 0; k < upTo; k++)
        {
            var q = commands[k];
            if (q.Kind != HeadlessRenderBackend.CommandKind.Quad || q.Rotation != 0f || !Inside(point, q.Clip))
                continue;
            var u = (point.X - q.Position.X) / q.Size.X;
            var v = (point.Y - q.Position.Y) / q.Size.Y;
            if (!(u >= 0f && u < 1f && v >= 0f && v < 1f))
                continue;
            var tint = new Vector3(q.Color.X, q.Color.Y, q.Color.Z);
            var alpha = q.Color.W;
            if (q.Handle != renderer.WhiteTexture)
            {
                if (!pictures.TryGetValue(q.Handle, out var picture))
                    pictures[q.Handle] = picture = renderer.TextureData(q.Handle) is { } png ? PngPixels.Read(png) : null;
                if (picture == null)
                    continue;
                var px = Math.Clamp((int)(q.Source.X + u * q.Source.Z), 0, picture.Width - 1);
                var py = Math.Clamp((int)(q.Source.Y + v * q.Source.W), 0, picture.Height - 1);
                var (r, g, b, a) = picture[px, py];
                tint *= new Vector3(r, g, b) / 255f;
                alpha *= a / 255f;
            }
            colour = Over(tint, alpha, colour);
        }
        return colour;
    }

    private static bool Inside(Vector2 p, Vector4 clip) => p.X >= clip.X && p.X < clip.X + clip.Z && p.Y >= clip.Y && p.Y < clip.Y + clip.W;
}
