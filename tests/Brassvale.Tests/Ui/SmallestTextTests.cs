using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Ui;

// The default window on a 1920 × 1080 display is 547 × 972: every text a player sees there is at least 13 px tall.
public sealed class SmallestTextTests
{
    private const float SmallestEm = 13f;

    public static TheoryData<string> Screens => [.. DefaultWindow.Screens];

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_is_drawn_under_13_px_at_the_default_window(string screen)
    {
        var (em, text) = Smallest(DefaultWindow.Draw(screen));

        Assert.True(text != null, $"[{screen}] draws no text");
        Assert.True(em >= SmallestEm, $"[{screen}] \"{text}\" is drawn with an em of {em:0.0} px");
    }

    /// <summary>The smallest em (at rest, after any shrinking to fit) of the text drawn in the last frame where it can be seen.</summary>
    internal static (float Em, string? Text) Smallest(HeadlessRenderBackend renderer)
    {
        var em = float.MaxValue;
        string? text = null;
        foreach (var c in renderer.Commands)
        {
            if (c.Kind != HeadlessRenderBackend.CommandKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Color.W < 0.05f || !Seen(c))
                continue;
            var size = c.RestingSize > 0f ? c.RestingSize : c.Size.Y;
            if (size < em)
                (em, text) = (size, c.Text);
        }
        return (em, text);
    }

    // A line's box meets the clip in force and the frame: text scrolled out of a list or off the window is not read.
    private static bool Seen(HeadlessRenderBackend.Command c)
    {
        var size = c.RestingSize > 0f ? c.RestingSize : c.Size.Y;
        var top = c.Position.Y;
        var bottom = top + size * 1.2f;
        var clip = c.Clip;
        return clip.Z > 0f && clip.W > 0f && bottom > clip.Y && top < clip.Y + clip.W && c.Position.X < clip.X + clip.Z;
    }
}
