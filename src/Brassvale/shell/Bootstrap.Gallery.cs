using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

// `--gallery NAME`: one component alone on the canvas, to look at and photograph instead of the game.
public sealed partial class Bootstrap
{
    public static IEnumerable<string> GalleryNames =>
        Gallery.Names.Concat(ScreenGallery.Names).Concat(["drawer", "choice", "stats"]);

    /// <summary>Builds the named gallery scene; false (and a warning) for a name nobody knows.</summary>
    public bool BuildGallery(string name)
    {
        if (!GalleryNames.Contains(name))
        {
            services.Log.Warning("[Bootstrap] There is no gallery \"" + name + "\"; known galleries: " + string.Join(", ", GalleryNames) + ". Starting the game.");
            return false;
        }
        SetupCanvas();
        BuildBackground();
        if (Array.IndexOf(Gallery.Names, name) >= 0)
        {
            Gallery.Build(name, canvasRect!);
            return true;
        }

        game = new GameManager(services.Random, services.Clock);
        game.OnCreate();
        var config = GameConfig.Load();
        game.Init(config, Glossary.Load(config.costGrowth));
        switch (name)
        {
            case "drawer":
                InfoBar.BuildDemo(canvasRect!, game);
                break;
            case "choice":
                ChoicePanel.BuildDemo(canvasRect!, game);
                break;
            case "stats":
                StatsPanel.BuildDemo(canvasRect!, game);
                break;
            default:
                ScreenGallery.Build(name, canvasRect!, game, services.Clock, services.Random);
                break;
        }
        return true;
    }
}
