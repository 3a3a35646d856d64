using Brassvale.Platform;

namespace Brassvale.Ui;

// The game font: the asset, else a system font, else the backend's own.
public sealed partial class UiResources
{
    private readonly object fontGate = new();
    private readonly Func<string, bool, string?> systemFontLookup;
    private Font? font;

    /// <summary>The game font, made by <see cref="LoadFont"/> on first use.</summary>
    public Font Font
    {
        get
        {
            var made = font;
            if (made != null)
                return made;
            lock (fontGate)
                return font ??= LoadFont();
        }
    }

    /// <summary>
    /// The game font asset "Fonts/GameFont" (with "Fonts/GameFont-Bold" as its bold face when present); else the
    /// first usable system font of <see cref="UiKit.SystemFontFamilies"/>; else the backend's built-in font.
    /// </summary>
    public Font LoadFont()
    {
        if (backend == null)
            return new Font(null, -1, -1, "fixed");
        var regular = LoadFontAsset(UiKit.GameFontPath);
        if (regular >= 0)
            return new Font(backend, regular, LoadFontAsset(UiKit.GameFontPath + "-Bold", regular), UiKit.GameFontPath);

        try
        {
            var system = LoadSystemFont();
            if (system != null)
            {
                log?.Info("[UiKit] game font missing; using system font " + system.Name);
                return system;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken font setup must never keep the game from starting.
            log?.Warning("[UiKit] system fonts unavailable: " + e.Message);
        }

        log?.Warning("[UiKit] no usable font found; using the built-in font");
        return new Font(backend, backend.DefaultFont, -1, "builtin");
    }

    // The bold face carries only the characters of the game's own texts; the rest of a bold label comes from the regular.
    private int LoadFontAsset(string path, int fallback = -1)
    {
        if (assets == null || backend == null)
            return -1;
        var bytes = prefetched.Remove(path, out var ahead) ? ahead : assets.ReadBytes(path, ".ttf") ?? assets.ReadBytes(path, ".otf");
        return bytes == null ? -1 : backend.LoadFont(bytes, fallback);
    }

    private Font? LoadSystemFont()
    {
        // First a family that is really installed, then whatever fontconfig substitutes for the first one that has a file.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var family in UiKit.SystemFontFamilies)
            {
                var file = systemFontLookup(family, pass == 0);
                if (file == null)
                    continue;
                var regular = LoadFontFile(file);
                if (regular < 0)
                    continue;
                var boldFile = systemFontLookup(family + ":bold", pass == 0);
                var bold = boldFile != null && boldFile != file ? LoadFontFile(boldFile, regular) : -1;
                return new Font(backend, regular, bold, file);
            }
        }
        return null;
    }

    private int LoadFontFile(string lookup, int fallback = -1)
    {
        var (file, face) = UiKit.SplitFace(lookup);
        // fontconfig names the file, but what sits there now may be anything: only a plain file, only so much of it.
        var read = RegularFile.Read(file, AssetLimits.FontBytes);
        if (read.Bytes is not { } bytes)
        {
            if (read.Status != RegularFile.Status.Missing)
                log?.Info("[UiKit] system font \"" + file + "\" " + read.Reason + "; skipped");
            return -1;
        }
        if (FontCollection.IsCollection(bytes))
        {
            // The rasteriser opens single faces only: take the face fontconfig picked out of the collection.
            var single = FontCollection.ExtractFace(bytes, face);
            return single == null ? -1 : backend!.LoadFont(single, fallback);
        }
        return backend!.LoadFont(bytes, fallback);
    }
}
