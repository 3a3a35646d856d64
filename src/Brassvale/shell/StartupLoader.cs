using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// Everything start-up reads and prepares, and when: the tables, deployment, menu picture and font read on a worker
/// before the window exists; the sound and the glyph plan a slice a frame after the first one was shown; the pictures
/// only a run shows, decoded while the start is answered and uploaded a few a menu frame; and the glyphs, the menu's
/// screens' at the menu and those of play from the press of start, rasterised a few pieces a frame (and again after the
/// window changes the canvas's scale), with whatever is left when a run starts, so no frame of play decodes a picture
/// or rasterises a glyph.
/// </summary>
public sealed class StartupLoader
{
    // About 100 glyphs, a few milliseconds on a software renderer.
    private const int GlyphPiecesPerFrame = 4;

    // Pictures a menu frame uploads while start waits: each upload allocates a little, so a frame takes only a few.
    private const int RunPicturesPerFrame = 2;

    // Every printable ASCII character but the space, written out: the class is first touched on the way to the window.
    private const string PrintableAscii = "!\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    private readonly Bootstrap shell;
    private readonly IRenderBackend renderer;
    private readonly UiResources resources;
    private readonly IAudioDevice? audioDevice;
    private bool afterFirstFrame;
    private FinishStep finishStep;
    private bool startWhenPicturesIn;
    private bool picturesWaitAFrame;
    private GlyphWarmup? glyphs;
    private float glyphScale;
    // Until a run is on its way the menu's glyphs alone are warmed: the atlases of play are not held at the menu.
    private bool runGlyphs;

    /// <summary>What the worker read before the window existed.</summary>
    public sealed record Ahead(TextTable Texts, GameConfig Config, Glossary Glossary, KivDeployment Deployment, byte[]? MenuPicture, byte[]? Font);

    /// <summary>What <see cref="LoadAhead"/> started, for the one shell it is handed to.</summary>
    public sealed class ReadAhead
    {
        private Task<Ahead>? work;

        internal ReadAhead(Task<Ahead> work, IAssetReader assets)
        {
            this.work = work;
            Assets = assets;
        }

        internal IAssetReader Assets { get; }

        // Once: a second shell handed the same reading starts from its own files.
        internal Task<Ahead>? Take() => Interlocked.Exchange(ref work, null);
    }

    /// <summary>Takes over what <paramref name="shell"/>'s <see cref="Bootstrap.ReadAhead"/> read from <paramref name="platform"/>'s assets, if it did.</summary>
    public StartupLoader(Bootstrap shell, PlatformServices platform, UiResources resources)
    {
        this.shell = shell;
        renderer = platform.Renderer;
        this.resources = resources;
        audioDevice = platform.Audio;
        Early = TakeAhead(shell.ReadAhead, platform.Assets, resources);
    }

    /// <summary>The worker's reading, until start-up has used it.</summary>
    public Ahead? Early { get; private set; }

    /// <summary>The glyph warm-up under way (or done), for tests and the bench.</summary>
    internal GlyphWarmup? Glyphs => glyphs;

    /// <summary>No slice of start-up is left for a later frame: nothing put off, no glyphs to warm, no pictures to upload.</summary>
    public bool Idle => !afterFirstFrame && glyphs is null or { Done: true } && !resources.UploadingAhead && !startWhenPicturesIn;

    /// <summary>
    /// Starts reading the tables, the compliance deployment and the menu's picture from <paramref name="assets"/> on a
    /// worker; <paramref name="decodePicture"/> starts decoding the picture's bytes and <paramref name="openFont"/> opens the
    /// game font's (the renderer takes both over later). The shell it is handed to takes the reading over.
    /// </summary>
    public static ReadAhead LoadAhead(IAssetReader assets, ILogSink log, Action<byte[]>? decodePicture = null, Action<byte[]>? openFont = null)
    {
        var work = Task.Run(() =>
        {
            var picture = assets.ReadBytes(MainMenu.BackgroundSprite, ".png");
            if (picture != null)
                decodePicture?.Invoke(picture);
            var font = assets.ReadBytes(UiKit.GameFontPath, ".ttf") ?? assets.ReadBytes(UiKit.GameFontPath, ".otf");
            if (font != null)
                openFont?.Invoke(font);
            var config = GameConfig.Load(assets, log);
            return new Ahead(TextTable.Load(assets, log), config, Glossary.Load(config.costGrowth, assets, log), KivDeployment.Load(log), picture, font);
        });
        return new ReadAhead(work, assets);
    }

    // Once, and only for the asset store it was read from.
    private static Ahead? TakeAhead(ReadAhead? readAhead, IAssetReader assets, UiResources resources)
    {
        if (readAhead == null || !ReferenceEquals(readAhead.Assets, assets) || readAhead.Take() is not { } started)
            return null;
        var early = started.Result;
        if (early.MenuPicture != null)
            resources.Provide(MainMenu.BackgroundSprite, early.MenuPicture);
        if (early.Font != null)
            resources.Provide(UiKit.GameFontPath, early.Font);
        return early;
    }

    /// <summary>Start-up has taken the worker's tables: they are not held for the rest of the process.</summary>
    public void ForgetEarly() => Early = null;

    /// <summary>The game is built; the rest waits for the frame after the first one shown.</summary>
    public void DeferUntilShown() => afterFirstFrame = true;

    /// <summary>First in a frame: the rest of start-up once a frame has been shown.</summary>
    public void AfterShown(bool drawn)
    {
        if (afterFirstFrame && drawn)
            FinishLoadingSlice();
    }

    /// <summary>Once a frame: a slice of the warm-up, or a new plan when the canvas's scale has changed.</summary>
    public void StepGlyphs()
    {
        var canvas = shell.Canvas;
        if (canvas != null && glyphScale > 0f && canvas.ScaleFactor != glyphScale)
            PlanGlyphs();
        if (glyphs is { Done: false })
            glyphs.Continue(renderer, GlyphPiecesPerFrame);
    }

    /// <summary>A run never starts without its pictures, sound and glyphs, however soon after start-up it is asked for.</summary>
    public void ReadyForRun()
    {
        if (afterFirstFrame)
            FinishLoading();
        LoadRunPictures();
        PlanRunGlyphs();
        glyphs?.Finish(renderer);
    }

    /// <summary>The glyphs of play, planned once a run is on its way; the menu's frames until it starts take a slice each.</summary>
    public void PlanRunGlyphs()
    {
        if (runGlyphs)
            return;
        runGlyphs = true;
        // Asked before start-up's own step has planned any, that step plans these.
        if (!afterFirstFrame || finishStep > FinishStep.PlanGlyphs)
            PlanGlyphs();
    }

    /// <summary>
    /// The rest of start-up, a slice a frame from the frame after the first one was shown, so no frame waits for all of
    /// it: the sound system set opening on a worker; the glyphs planned (they follow a slice a frame); the sound,
    /// once the system is open; then start-up's leftovers dropped. The pictures put off wait for the run
    /// (<see cref="LoadRunPictures"/>): the menu never shows them.
    /// </summary>
    private void FinishLoadingSlice(bool all = false)
    {
        switch (finishStep)
        {
            case FinishStep.OpenSound:
                audioDevice?.StartAhead();
                finishStep = FinishStep.PlanGlyphs;
                return;
            case FinishStep.PlanGlyphs:
                PlanGlyphs();
                finishStep = FinishStep.Sound;
                return;
            case FinishStep.Sound:
                if (!all && audioDevice is { StartingAhead: true })
                    return;
                shell.Audio?.Init();
                shell.RefreshMusicLabel();
                finishStep = FinishStep.Leftovers;
                return;
            default:
                afterFirstFrame = false;
                DropLoadingLeftovers();
                return;
        }
    }

    // All that is left of it at once, when a run starts before start-up's frames have done it.
    private void FinishLoading()
    {
        while (afterFirstFrame)
            FinishLoadingSlice(all: true);
    }

    private enum FinishStep
    {
        OpenSound,
        PlanGlyphs,
        Sound,
        Leftovers,
    }

    /// <summary>
    /// The pictures only a run shows (the building's stages, the effects, the icons, the pause screen, the story),
    /// decoded and uploaded as the first run starts, before its first frame: none is ever decoded in the middle of play.
    /// </summary>
    private void LoadRunPictures()
    {
        startWhenPicturesIn = false;
        if (resources.DeferredCount == 0)
            return;
        resources.LoadDeferredPictures();
        DropLoadingLeftovers();
    }

    /// <summary>The press sets the run's pictures decoding on workers; the menu frames after it upload them.</summary>
    public void DecodeRunPicturesAhead()
    {
        PlanRunGlyphs();
        resources.DecodeDeferredAhead();
        picturesWaitAFrame = resources.UploadingAhead;
    }

    /// <summary>Starts the run now, or once the pictures start set decoding are uploaded (a few each menu frame).</summary>
    public void StartWhenPicturesIn()
    {
        if (resources.UploadingAhead)
            startWhenPicturesIn = true;
        else
            shell.StartGameCore();
    }

    /// <summary>Only a pass may start the run that waits for its pictures: any other answer forgets the wait.</summary>
    public void ForgetStart() => startWhenPicturesIn = false;

    /// <summary>A menu frame's share of the run's pictures, once start has set them decoding on workers.</summary>
    public void UploadRunPictures()
    {
        // The frame of the press has the SDK's first work: the uploads begin with the next.
        if (!resources.UploadingAhead)
            return;
        if (picturesWaitAFrame)
        {
            picturesWaitAFrame = false;
            return;
        }
        if (resources.UploadDeferredAhead(RunPicturesPerFrame) > 0)
            return;
        DropLoadingLeftovers();
        if (startWhenPicturesIn && shell.InMenu)
            shell.StartGameCore();
        startWhenPicturesIn = false;
    }

    // Loading leaves megabytes of decoded pictures and file bytes behind; drop them once, now, rather than let a
    // collection fall in the middle of play.
    private static void DropLoadingLeftovers()
    {
        // The entry point holds collections off through start-up; they resume here.
        if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
        {
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // Ended already, by allocations past its budget.
            }
        }
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive: the freed memory goes back to the system too, instead of waiting in the collector for reuse.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void PlanGlyphs()
    {
        var canvas = shell.Canvas;
        if (canvas == null)
            return;
        glyphScale = canvas.ScaleFactor;
        // Animations draw scaled text from the glyphs of its size at rest: no scaled size needs glyphs of its own.
        glyphs = runGlyphs ? GlyphWarmup.Plan(canvas, PlayTexts(), later: LaterTexts()) : GlyphWarmup.Plan(canvas, MenuTexts(), only: MenuScreens());
    }

    // The menu and what opens over it before any run.
    private IEnumerable<Element> MenuScreens()
    {
        foreach (var root in new[] { shell.Menu?.Root, shell.Settings?.Root, shell.MenuCareer?.Root })
        {
            if (root != null)
                yield return root;
        }
    }

    private IEnumerable<(Label Label, IEnumerable<string> Texts)> MenuTexts()
    {
        // The diagnostics name the deployment, the player and the device in plain ASCII.
        if (shell.Menu?.DiagLabel is { } diag)
            yield return (diag, [.. UiTexts.Current.All, PrintableAscii]);
    }

    private IEnumerable<(Label Label, IEnumerable<string> Texts)> PlayTexts()
    {
        var game = shell.Game;
        var glossary = game?.Glossary;
        if (glossary == null)
            yield break;
        var names = glossary.entries.Select(e => e.name).ToArray();
        var descriptions = glossary.entries.Select(e => e.DisplayDesc()).ToArray();
        // Notices and the ticker are written from the table's formats, the names and the news.
        var notices = UiTexts.Current.All.Concat(names).Concat(game!.News?.items.Select(n => n.text) ?? []).ToArray();
        var choicePanel = shell.ChoicePanel;
        var infoBar = shell.InfoBar;
        var hud = shell.Hud;
        if (choicePanel != null)
        {
            foreach (var card in choicePanel.Cards)
            {
                yield return (card.nameText, names);
                yield return (card.descText, descriptions);
            }
        }
        if (infoBar != null)
        {
            foreach (var row in infoBar.Rows)
            {
                yield return (row.nameText, names);
                yield return (row.effectText, descriptions);
            }
        }
        if (hud != null)
            yield return (hud.BuffList, [.. names, TextKeys.HudBuff.Text]);
        if (infoBar?.ArrowText is { } arrow)
            yield return (arrow, ["▲▼"]);
        if (shell.Tutorial?.LineText is { } line)
            yield return (line, [.. Tutorial.Lines, Tutorial.TechTipLine]);
        // The diagnostics name the deployment, the player and the device in plain ASCII.
        if (shell.Menu?.DiagLabel is { } diag)
            yield return (diag, [.. UiTexts.Current.All, PrintableAscii]);
        if (shell.Toast?.Text is { } notice)
            yield return (notice, notices);
        if (hud?.NewsText is { } news)
            yield return (news, notices);
    }

    // Labels written from formats and names whose glyphs are first met in play: warmed after all the rest.
    private IEnumerable<(Label Label, IEnumerable<string> Texts)> LaterTexts()
    {
        var choicePanel = shell.ChoicePanel;
        var infoBar = shell.InfoBar;
        var hud = shell.Hud;
        if (shell.Menu?.DiagLabel is { } diag)
            yield return (diag, [.. KivComplianceService.DiagTexts, Bootstrap.AuthTimedOutDiag]);
        if (choicePanel != null)
        {
            foreach (var card in choicePanel.Cards)
                yield return (card.countText, [TextKeys.ChoiceCount.Text]);
            if (choicePanel.LockText is { } lockText)
                yield return (lockText, [TextKeys.ChoiceLock.Text, TextKeys.ChoiceReady.Text]);
            if (choicePanel.QueueText is { } queue)
                yield return (queue, [TextKeys.ChoiceQueue.Text]);
        }
        if (infoBar != null)
        {
            var effects = TextKeys.All.Where(k => k.Name.StartsWith("effect.", StringComparison.Ordinal)).Select(k => k.Text).ToArray();
            foreach (var row in infoBar.Rows)
            {
                yield return (row.currentText, effects);
                yield return (row.countText, [TextKeys.DrawerCount.Text]);
                yield return (row.costText, [TextKeys.DrawerNextCost.Text]);
            }
        }
        if (hud != null)
        {
            foreach (var written in hud.WrittenFromFormats())
                yield return written;
        }
        var achievements = shell.Records?.Achievements.Select(a => a.Name).ToArray() ?? [];
        if (shell.Toast?.Text is { } notice)
            yield return (notice, achievements);
        if (hud?.NewsText is { } news)
            yield return (news, achievements);
    }
}
