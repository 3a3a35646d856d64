using Brassvale.Platform.Contracts;

namespace Brassvale.Shell;

// `--gallery NAME`: one component alone on the canvas, to look at and photograph instead of the game.
public sealed partial class Bootstrap
{
    /// <summary>Builds the named gallery scene; false (and a warning) for a name nobody knows.</summary>
    public bool BuildGallery(string name)
    {
        var scene = GalleryScenes.Find(name);
        if (scene == null)
        {
            services.Log.Warning("[Bootstrap] There is no gallery \"" + name + "\"; known galleries: " + string.Join(", ", GalleryScenes.Names) + ". Starting the game.");
            return false;
        }
        SetupCanvas();
        BuildBackground();
        var clock = new ManualClock();
        game = scene.NeedsRun ? GalleryStage.NewRun(services.Random, clock, services.Assets, services.Log) : null;
        // The run's screens write amounts the way the player chose (a settings folder can choose for the picture).
        var options = new PlayerOptions(services.Settings);
        if (game != null)
            game.AmountStyle = options.NumberFormat;
        // …and so can the text size.
        canvasRect!.ScalesText = true;
        resources.TextScale = options.TextSize / 100f;
        scene.Build(new GalleryStage(canvasRect!, services.Random, services.Assets, services.Log, game, clock));
        return true;
    }
}
