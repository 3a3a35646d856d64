/*
 * Builds the fixed picture beneath the run's screens, its two corner buttons, and the building
 * that grows as a run survives longer. Launch calls the builders in a set order: SetupCanvas comes
 * first because it sets canvasRect, which the background, the building, the effects and the game
 * layer are attached to. The corner buttons hang on gameLayer, so BuildGameLayer has to run before
 * them. During play, TickBuildingStage turns the run's survival time into a stage through StageFor
 * and swaps in a picture that BuildBuilding has already loaded.
 */
using System.Numerics;
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The fixed scene: canvas, background, building, effect layer, corner buttons, and the building's two animations.
public sealed partial class Bootstrap
{
    public static readonly UiColor SceneColor = Theme.Background;
    public static readonly UiColor BuildingPlaceholder = new(0.07f, 0.25f, 0.36f, 1f);
    public static readonly UiColor CornerButtonColor = new(0.055f, 0.13f, 0.188f, 0.95f);
    public static readonly UiColor MusicOnColor = Theme.Accent;
    public static readonly UiColor MusicOffColor = new(0.38f, 0.46f, 0.53f, 1f);
    public static readonly UiColor CornerTextColor = Theme.Text;

    /// <summary>
    /// Seconds survived at which the next stage begins, in ascending order because StageFor stops
    /// at the first bound not yet reached. Four bounds give five stages, so another bound also
    /// needs another path in BuildingPaths and another slot in buildingSprites.
    /// </summary>
    private static readonly float[] StageThresholds = [180f, 360f, 600f, 900f];

    /// <summary>
    /// The position in this list is the stage number, so the order must follow the growth of the
    /// building.
    /// </summary>
    private static readonly string[] BuildingPaths =
    [
        "GameArt/Buildings/01_edge_station",
        "GameArt/Buildings/02_medium_factory",
        "GameArt/Buildings/03_large_factory",
        "GameArt/Buildings/04_mega_complex",
        "GameArt/Buildings/05_hyper_megastructure",
    ];

    private static readonly string[] TokenPaths = ["GameArt/token_blue", "GameArt/token_yellow", "GameArt/token_purple"];

    private UiCanvas? canvas;
    private Image? buildingImage;
    /// <summary>
    /// Indexed by stage; an entry stays null when its picture could not be loaded, and both readers
    /// check for that.
    /// </summary>
    private readonly Sprite?[] buildingSprites = new Sprite?[5];
    private Label? musicLabel;
    private TokenFxPool? fx;

    /// <summary>The screen-space canvas every screen is built on.</summary>
    public UiCanvas? Canvas => canvas;

    internal Image? BuildingImage => buildingImage;

    internal Label? MusicLabel => musicLabel;

    internal TokenFxPool? Fx => fx;

    internal int BuildingStage => buildingStage;

    internal float JellyTime => feedback?.JellyTime ?? 0f;

    /// <summary>Every fixed picture start-up loads: decoded side by side before the screens are built one by one.</summary>
    public static IEnumerable<string> StartupPictures =>
        BuildingPaths.Concat(TokenPaths).Concat([MainMenu.BackgroundSprite, SettingsPopup.BackgroundSprite, Tutorial.NpcPath, "GameArt/finger"]);

    // The view is the platform's clear to #06121E every frame; nothing else to set up here.
    public void SetupCamera()
    {
    }

    // Pointer routing lives in the canvas itself (it receives the frame's events before the components step).
    public void SetupEventSystem()
    {
    }

    public void SetupCanvas()
    {
        canvas = new UiCanvas(resources, "GameCanvas");
        canvas.Resize(services.Window.Width, services.Window.Height);
        canvasRect = canvas.Root;
    }

    public void BuildBackground()
    {
        var background = UiKit.Image("background", canvasRect!, null, SceneColor);
        UiKit.Stretch(background.Element);
    }

    public void BuildBuilding()
    {
        for (var stage = 0; stage < BuildingPaths.Length; stage++)
            buildingSprites[stage] = resources.LoadSprite(BuildingPaths[stage]);
        var first = buildingSprites[0];
        buildingImage = UiKit.Image("building_01", canvasRect!, first, first == null ? BuildingPlaceholder : UiColor.White);
        buildingImage.PreserveAspect = true;
        // Hung from the bottom centre by its middle: 960 up with a height of 960, the box covers
        // 480 to 1440 above the bottom edge.
        UiKit.Place(buildingImage.Element, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 960f), new Vector2(960f, 960f));
    }

    public void BuildFx()
    {
        var root = UiKit.Stretch(UiKit.Rect("fx_root", canvasRect!));
        fx = root.AddComponent(new TokenFxPool(services.Random));
        fx.Init(resources.LoadSprite(TokenPaths[0]), resources.LoadSprite(TokenPaths[1]), resources.LoadSprite(TokenPaths[2]), 22);
    }

    private void BuildGameLayer()
    {
        gameLayer = UiKit.Stretch(UiKit.Rect("game_layer", canvasRect!));
        gameLayer.ScalesText = true;
        // Applies the stored size now, since TextSizeChanged only reports later changes; options
        // must therefore exist before this layer is built.
        ApplyTextSize(options.TextSize);
    }

    public void BuildMusicButton()
    {
        var button = BuildCornerButton("music_button", new Vector2(-172f, -26f), new Vector2(72f, 58f), ToggleMusic);
        musicLabel = UiKit.Text("label", button, "♪", 34, MusicOnColor, TextAnchor.MiddleCenter);
        UiKit.Stretch(musicLabel.Element);
        RefreshMusicLabel();
    }

    public void BuildSettingsButton()
    {
        var button = BuildCornerButton("settings_button", new Vector2(-256f, -26f), new Vector2(136f, 58f), OpenSettingsInGame);
        var label = UiKit.Text("label", button, TextKeys.HudSettingsButton.Text, 26, CornerTextColor, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
    }

    /// <summary>
    /// Offsets run from the top right corner to the button's own top right corner. The music button
    /// covers 172 to 244 from the right edge and the settings button starts at 256, which leaves a
    /// gap of 12; widening the music button eats into it.
    /// </summary>
    private Element BuildCornerButton(string name, Vector2 offset, Vector2 size, Action onClick)
    {
        var image = UiKit.Image(name, gameLayer!, null, CornerButtonColor);
        image.ReceivesPointer = true;
        UiKit.Place(image.Element, new Vector2(1f, 1f), new Vector2(1f, 1f), offset, size);
        var button = image.Element.AddComponent(new Button());
        button.TargetGraphic = image;
        button.OnClick += onClick;
        return image.Element;
    }

    /// <summary>Stage of the building for a run that has survived <paramref name="survivalTime"/> seconds.</summary>
    public static int StageFor(double survivalTime)
    {
        for (var stage = 0; stage < StageThresholds.Length; stage++)
        {
            // A bound belongs to the stage it opens: 179.9 s gives stage 0, 180 s gives stage 1,
            // and 900 s or more falls through the loop to stage 4.
            if (survivalTime < StageThresholds[stage])
                return stage;
        }
        return StageThresholds.Length;
    }

    public void TickBuildingStage()
    {
        if (game == null || buildingImage == null)
            return;
        var stage = StageFor(game.SurvivalTime);
        // buildingStage starts at -1, so the first tick always goes on to set a picture. The test
        // is for difference, not growth, so a new run at 0 s brings the building back to stage 0.
        if (stage == buildingStage)
            return;
        // Stored before the picture is checked, so a stage without one keeps the previous picture
        // and is not tried again every frame.
        buildingStage = stage;
        var sprite = buildingSprites[stage];
        if (sprite == null)
            return;
        buildingImage.Sprite = sprite;
        // Clears BuildingPlaceholder, which is still set if the first picture was missing at build
        // time.
        buildingImage.Color = UiColor.White;
    }

    /// <summary>The damped squash after a press (see <see cref="ProductionFeedback.TickJelly"/>).</summary>
    public void TickJelly(float dt) => feedback?.TickJelly(dt);
}
