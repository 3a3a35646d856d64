using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;

namespace Brassvale.Tests.Ui;

/// <summary>
/// Every screen drawn on the default window of a 1920 × 1080 display (547 × 972) with the real fonts: the gallery's
/// scenes, and the shell's own screens reached from a first launch as a player reaches them.
/// </summary>
internal static class DefaultWindow
{
    public const int Width = 547;
    public const int Height = 972;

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
        ["choice that can wait"] = rig => SecondChoice(Agree(rig).FreeRun().Step(30)),
        ["run with a choice put aside"] = rig =>
        {
            SecondChoice(Agree(rig).FreeRun().Step(30)).Game.DeferChoice();
            return rig.Step(30);
        },
    };

    public static IEnumerable<string> Screens => [.. GalleryScenes.Names.Select(name => "gallery " + name), .. ShellScreens.Keys];

    /// <summary>The screen's last frame, as the headless backend recorded it.</summary>
    public static HeadlessRenderBackend Draw(string screen)
    {
        if (screen.StartsWith("gallery ", StringComparison.Ordinal))
        {
            var host = new HeadlessHost(new Bootstrap(), TestAssets.Shipped(), width: Width, height: Height,
                options: new LaunchOptions { Headless = true, Gallery = screen["gallery ".Length..] });
            host.Renderer.MeasureWithFonts = true;
            host.Run(45);
            return host.Renderer;
        }
        var rig = ShellScreens[screen](new ShellRig(consented: false, width: Width, height: Height, fontMetrics: true).Step(30));
        return rig.Step(2).Host.Renderer;
    }

    /// <summary>
    /// The run's first choice picked, then a second one open past its lock with a third behind it: the first choice
    /// that "稍后选择" may put aside. Milestones of no time offer both.
    /// </summary>
    public static ShellRig SecondChoice(ShellRig rig)
    {
        var game = rig.Game;
        game.Config!.timeTriggers.InsertRange(0, new double[3]);
        rig.Step();
        game.SelectEntry(game.ChoiceOptions[0]);
        rig.Shell.Tutorial!.Reset();
        rig.Step(120);
        if (!game.CanDeferChoice)
            throw new InvalidOperationException("no second choice opened");
        return rig;
    }

    private static ShellRig Agree(ShellRig rig) => rig.ClickOn("btn_agree").Step(90);
}
