using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Shared;

namespace Brassvale.Tests.Ui;

// The default window on a 1920 × 1080 display is 547 × 972: every text a player sees there is at least 13 px tall.
public sealed class SmallestTextTests
{
    private const int Width = 547;
    private const int Height = 972;
    private const float SmallestEm = 13f;

    public static TheoryData<string> Screens => [.. GalleryScenes.Names.Select(name => "gallery " + name), .. ShellScreens.Keys];

    // The shell's own screens, each reached from a first launch as a player reaches it.
    private static readonly Dictionary<string, Func<ShellRig, ShellRig>> ShellScreens = new()
    {
        ["gate"] = rig => rig,
        ["user agreement"] = rig => rig.ClickOn("btn_terms").Step(20),
        ["privacy policy"] = rig => rig.ClickOn("btn_policy").Step(20),
        ["menu"] = rig => Agree(rig),
        ["menu diagnostics"] = rig =>
        {
            Agree(rig).Host.Key(GameKey.F3);
            return rig.Step(2);
        },
        ["settings from the menu"] = rig =>
        {
            Agree(rig).Shell.OpenSettingsFromMenu();
            return rig.Step(20);
        },
        ["tutorial"] = rig => Agree(rig).ClickOn("btn_start").Step(200),
        ["settings in a run"] = rig =>
        {
            Agree(rig).FreeRun().Step(30).Shell.OpenSettingsInGame();
            return rig.Step(30);
        },
        ["run"] = rig => Agree(rig).FreeRun().Step(120),
    };

    private static ShellRig Agree(ShellRig rig) => rig.ClickOn("btn_agree").Step(90);

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_is_drawn_under_13_px_at_the_default_window(string screen)
    {
        HeadlessRenderBackend renderer;
        if (screen.StartsWith("gallery ", StringComparison.Ordinal))
        {
            var host = new HeadlessHost(new Bootstrap(), TestAssets.Shipped(), width: Width, height: Height,
                options: new LaunchOptions { Headless = true, Gallery = screen["gallery ".Length..] });
            host.Renderer.MeasureWithFonts = true;
            host.Run(45);
            renderer = host.Renderer;
        }
        else
        {
            var rig = ShellScreens[screen](new ShellRig(consented: false, width: Width, height: Height, fontMetrics: true).Step(30));
            renderer = rig.Step(2).Host.Renderer;
        }

        var (em, text) = Smallest(renderer);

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
