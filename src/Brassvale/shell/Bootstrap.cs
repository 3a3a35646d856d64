using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The game's entry point and owner of every other component: builds the scene once in <see cref="Launch"/>,
/// then routes between the menu and a run and turns presses into production.
/// </summary>
public sealed partial class Bootstrap : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const float JellyDuration = 0.36f;
    public const float HoldClickInterval = 0.12f;
    public const int TargetFrameRate = 60;

    private GameManager? game;
    private Element? canvasRect;
    private Element? gameLayer;
    private int buildingStage = -1;
    private float jellyTime;
    private float holdClickTimer;
    private bool holding;
    private bool inMenu = true;

    private PlatformServices services = null!;

    /// <summary>The shell's own element: carries the shell and the simulation.</summary>
    public Element? ShellElement { get; private set; }

    public GameManager? Game => game;

    public Element? CanvasRect => canvasRect;

    public Element? GameLayer => gameLayer;

    public bool InMenu => inMenu;

    public int RequestedFrameRate { get; private set; }

    /// <summary>Builds everything, once, before the first frame.</summary>
    public void Launch()
    {
        // 1. Frame rate: the platform caps at this rate; the request is kept so it can be checked.
        RequestedFrameRate = TargetFrameRate;

        // 3. The canvas every screen is built on.
        SetupCanvas();

        // 4. Beneath everything built later.
        BuildBuilding();

        // 5. The simulation, on the shell's own element.
        game = new GameManager(services.Random, services.Clock);
        game.OnCreate();
        Element.AddComponent(new SimulationStep(game));

        // 6. Everything of a run lives under the game layer.
        BuildGameLayer();

        // 20. The shell listens to the simulation.
        game.OnProduced += HandleProduced;
        game.OnUnlockListChanged += HandleUnlockListChanged;
        game.OnChoiceNeeded += HandleChoiceNeeded;
        game.OnFirstTechUnlocked += HandleFirstTechUnlocked;
        game.OnNotice += HandleNotice;

        // 21. Data, then a fresh run.
        var config = GameConfig.Load();
        var glossary = Glossary.Load(config.costGrowth);
        game.Init(config, glossary);

        EnterMenu();
    }
}
