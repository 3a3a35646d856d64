using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The seam to the platform's frame driver: one Start, then Frame and Draw once per displayed frame.
public sealed partial class Bootstrap : IGameLoop, IQuitRequestHandler
{
    private readonly FrameDriver frameDriver = new();
    private readonly PointerFrame pointer = new();
    private bool loadingAfterFirstFrame;
    private bool drawn;
    private Ahead? early;

    internal PlatformServices Services => services;

    /// <summary>Presses, holds and keys of the frame being stepped.</summary>
    public PointerFrame Pointer => pointer;

    public void Start(PlatformServices platform)
    {
        services = platform;
        ConfigText.Use(platform.Assets, platform.Log);
        UiKit.Init(platform.Renderer, platform.Assets, platform.Log);
        early = TakeAhead(platform.Assets);
        // Before anything is built: every screen takes its texts as it builds.
        UiTexts.Use(early?.Texts ?? TextTable.Load());
        ShellElement = new Element("bootstrap");
        ShellElement.AddComponent(this);
        if (platform.Options.Gallery is { } gallery && BuildGallery(gallery))
            return;
        // The menu's own picture before the first frame; the others only the run shows, and the run loads them as it starts.
        UiKit.DeferPictures(MainMenu.BackgroundSprite);
        Launch();
        loadingAfterFirstFrame = true;
    }

    /// <summary>
    /// The rest of start-up, in the frame after the first one was shown: the sound; the glyphs of play follow a slice a
    /// frame. The pictures put off wait for the run (<see cref="LoadRunPictures"/>): the menu never shows them.
    /// </summary>
    private void FinishLoading()
    {
        loadingAfterFirstFrame = false;
        audioManager?.Init();
        RefreshMusicLabel();
        PlanGlyphs();
        DropLoadingLeftovers();
    }

    /// <summary>
    /// The pictures only a run shows (the building's stages, the effects, the icons, the pause screen, the story),
    /// decoded and uploaded as the first run starts, before its first frame: none is ever decoded in the middle of play.
    /// </summary>
    private void LoadRunPictures()
    {
        startWhenPicturesIn = false;
        if (UiKit.DeferredCount == 0)
            return;
        UiKit.LoadDeferredPictures();
        DropLoadingLeftovers();
    }

    // Pictures a menu frame uploads while start waits: each upload allocates a little, so a frame takes only a few.
    private const int RunPicturesPerFrame = 2;

    private bool startWhenPicturesIn;
    private bool picturesWaitAFrame;

    // The press sets the run's pictures decoding on workers; the menu frames after it upload them.
    private void DecodeRunPicturesAhead()
    {
        UiKit.DecodeDeferredAhead();
        picturesWaitAFrame = UiKit.UploadingAhead;
    }

    /// <summary>Starts the run now, or once the pictures start set decoding are uploaded (a few each menu frame).</summary>
    private void StartWhenPicturesIn()
    {
        if (UiKit.UploadingAhead)
            startWhenPicturesIn = true;
        else
            StartGameCore();
    }

    // A menu frame's share of the run's pictures, once start has set them decoding on workers.
    private void UploadRunPictures()
    {
        // The frame of the press has the SDK's first work: the uploads begin with the next.
        if (!UiKit.UploadingAhead)
            return;
        if (picturesWaitAFrame)
        {
            picturesWaitAFrame = false;
            return;
        }
        if (UiKit.UploadDeferredAhead(RunPicturesPerFrame) > 0)
            return;
        DropLoadingLeftovers();
        if (startWhenPicturesIn && inMenu)
            StartGameCore();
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

    public void Frame(IReadOnlyList<InputEvent> input)
    {
        if (loadingAfterFirstFrame && drawn)
            FinishLoading();
        pointer.Begin(input);
        keys.Begin(input);
        if (pointer.FullScreenPressed)
            services.Window.ToggleFullScreen();
        var dt = services.Clock.DeltaTime;
        canvas?.Resize(services.Window.Width, services.Window.Height);
        StepGlyphs();
        RouteInput(input);
        frameDriver.Step(ShellElement!, dt);
        canvas?.Step(dt);
    }

    public void Draw(IRenderBackend renderer, int width, int height)
    {
        canvas?.Draw(renderer, width, height);
        drawn = true;
    }

    public bool OnCloseRequested()
    {
        QuitGame();
        return true;
    }
}
