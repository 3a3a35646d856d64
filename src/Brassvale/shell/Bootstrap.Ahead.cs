using Brassvale.Data;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Shell;

// What start-up reads and works out before the window exists: the entry point starts it on a worker while MonoGame
// opens the window, and Start takes it over (or, without it, reads everything itself as before).
public sealed partial class Bootstrap
{
    private static Task<Ahead>? ahead;
    private static IAssetReader? aheadAssets;

    private sealed record Ahead(TextTable Texts, GameConfig Config, Glossary Glossary, KivDeployment Deployment, byte[]? MenuPicture, byte[]? Font);

    /// <summary>
    /// Starts reading the tables, the compliance deployment and the menu's picture from <paramref name="assets"/> on a
    /// worker; <paramref name="decodePicture"/> starts decoding the picture's bytes and <paramref name="openFont"/> opens the
    /// game font's (the renderer takes both over later).
    /// </summary>
    public static void LoadAhead(IAssetReader assets, ILogSink log, Action<byte[]>? decodePicture = null, Action<byte[]>? openFont = null)
    {
        aheadAssets = assets;
        ahead = Task.Run(() =>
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
    }

    // Once, and only for the asset store it was read from.
    private static Ahead? TakeAhead(IAssetReader assets)
    {
        var started = ahead;
        ahead = null;
        if (started == null || !ReferenceEquals(aheadAssets, assets))
            return null;
        var early = started.Result;
        if (early.MenuPicture != null)
            UiKit.Provide(MainMenu.BackgroundSprite, early.MenuPicture);
        if (early.Font != null)
            UiKit.Provide(UiKit.GameFontPath, early.Font);
        return early;
    }
}
