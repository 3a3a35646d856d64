using System.Diagnostics;
using System.Numerics;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;

namespace Brassvale.Ui;

/// <summary>
/// How every screen creates its elements, with the defaults each primitive applies. Each new element is active.
/// <see cref="Init"/> hands it the render backend and the asset store once at start-up; without it sprites stay
/// white and text measures with fixed advances (which is what most tests want).
/// </summary>
public static class UiKit
{
    /// <summary>System families tried, in order, when the game font asset is missing.</summary>
    public static readonly string[] SystemFontFamilies = { "Microsoft YaHei", "SimHei", "PingFang SC", "Noto Sans CJK SC", "Arial" };

    /// <summary>The game font asset (".ttf" or ".otf"), with "-Bold" after it for its bold face.</summary>
    public const string GameFontPath = "Fonts/GameFont";

    private const int PicturesDecodedAtOnce = 4;

    private static readonly object fontGate = new();
    private static readonly Dictionary<string, byte[]> prefetched = new(StringComparer.Ordinal);
    private static readonly List<(Sprite Sprite, string Path)> deferred = new();
    // The files of the pictures put off, read on a worker once DecodeDeferredAhead has set them going; done when it is.
    private static byte[]?[]? deferredAhead;
    private static Task? readingAhead;
    // How many of the pictures put off (from the first) are uploaded already.
    private static int uploadedAhead;
    private static HashSet<string>? loadedAtOnce;
    private static Font? cachedFont;
    private static Sprite? cachedWhite;
    private static IRenderBackend? backend;
    private static IAssetReader? assets;
    private static ILogSink? log;

    /// <summary>Finds a font file for a family name; the default asks fontconfig. Returns null when there is none.</summary>
    public static Func<string, bool, string?> SystemFontLookup { get; set; } = FontConfigLookup;

    public static IRenderBackend? Backend => backend;

    /// <summary>Counts <see cref="Init"/> calls, so caches of loaded pictures can tell they belong to an earlier renderer.</summary>
    public static int Generation { get; private set; }

    /// <summary>Connects the kit to the platform; clears the cached font and white sprite so they are made anew through it.</summary>
    public static void Init(IRenderBackend renderBackend, IAssetReader assetReader, ILogSink logSink)
    {
        backend = renderBackend ?? throw new ArgumentNullException(nameof(renderBackend));
        assets = assetReader ?? throw new ArgumentNullException(nameof(assetReader));
        log = logSink ?? throw new ArgumentNullException(nameof(logSink));
        lock (fontGate)
            cachedFont = null;
        cachedWhite = null;
        prefetched.Clear();
        deferred.Clear();
        deferredAhead = null;
        readingAhead = null;
        uploadedAhead = 0;
        loadedAtOnce = null;
        Generation++;
    }

    /// <summary>A new active element named <paramref name="name"/>, last child of <paramref name="parent"/>, local scale 1.</summary>
    public static Element Rect(string name, Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return new Element(name, parent);
    }

    /// <summary>Both anchors at <paramref name="anchor"/>; pivot, offset and size as given.</summary>
    public static Element Place(Element rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.Offset = position;
        rt.Size = size;
        return rt;
    }

    /// <summary>Covers the parent exactly: anchors (0, 0)–(1, 1), pivot (0.5, 0.5), insets 0.</summary>
    public static Element Stretch(Element rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetInsets(0f, 0f, 0f, 0f);
        return rt;
    }

    /// <summary>
    /// A list that scrolls inside <paramref name="viewport"/> (which should clip): a content element across the
    /// viewport's top whose children stack downwards <paramref name="spacing"/> apart at full width, 8 units in from
    /// its ends, growing with them, dragged and wheeled with the game's one feel of inertia.
    /// </summary>
    public static (Element Content, ScrollView Scroll) ScrollList(string name, Element viewport, float spacing)
    {
        var content = Rect(name, viewport);
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Offset = Vector2.Zero;
        content.Size = Vector2.Zero;
        var list = content.AddComponent(new VerticalListLayout());
        list.ChildAlignment = TextAnchor.UpperCenter;
        list.Spacing = spacing;
        list.SetPadding(0f, 0f, 8f, 8f);
        list.ControlChildWidth = true;
        list.ExpandChildWidth = true;
        list.ControlChildHeight = false;
        list.ExpandChildHeight = false;
        content.AddComponent(new FitToContentHeight());
        var scroll = viewport.AddComponent(new ScrollView
        {
            Content = content,
            Horizontal = false,
            Vertical = true,
            Inertia = true,
            DecelerationRate = 0.12f,
            ScrollSensitivity = 28f,
        });
        return (content, scroll);
    }

    /// <summary>An element with an image: the sprite (or <see cref="White"/>), tinted; not receiving the pointer, aspect not preserved.</summary>
    public static Image Image(string name, Element parent, Sprite? sprite, UiColor color)
    {
        var image = Rect(name, parent).AddComponent(new Image());
        image.Sprite = sprite ?? White;
        image.Color = color;
        image.ReceivesPointer = false;
        image.PreserveAspect = false;
        return image;
    }

    /// <summary>A bar of <paramref name="height"/> units along the whole top edge of <paramref name="panel"/>: the colour a panel speaks in.</summary>
    public static Image TopLine(Element panel, UiColor color, float height = 6f)
    {
        var line = Image("line", panel, null, color);
        line.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        line.Element.Pivot = new Vector2(0.5f, 1f);
        line.Element.Offset = Vector2.Zero;
        line.Element.Size = new Vector2(0f, height);
        return line;
    }

    /// <summary>An element with a label in the game font: no rich text, no wrapping, normal style, line spacing 1.</summary>
    public static Label Text(string name, Element parent, string content, int fontSize, UiColor color, TextAnchor anchor)
    {
        var label = Rect(name, parent).AddComponent(new Label());
        label.Font = Font;
        label.Text = content;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = anchor;
        label.ReceivesPointer = false;
        label.RichText = false;
        label.HorizontalMode = HorizontalWrapMode.Overflow;
        label.FontStyle = FontStyle.Normal;
        label.LineSpacing = 1f;
        return label;
    }

    /// <summary>A new sprite over the whole picture at <paramref name="resourcePath"/> (no extension), or null when there is none.</summary>
    public static Sprite? LoadSprite(string resourcePath)
    {
        if (loadedAtOnce != null && !loadedAtOnce.Contains(resourcePath) && backend != null && assets != null)
        {
            var bytes = prefetched.Remove(resourcePath, out var ahead) ? ahead : assets.ReadBytes(resourcePath, ".png");
            if (bytes == null)
                return null;
            if (backend.TryPictureSize(bytes, out var width, out var height))
            {
                // Only the size is kept: the file is read again when the picture is wanted, so its bytes are not held meanwhile.
                var sprite = Sprite.Deferred(width, height);
                deferred.Add((sprite, resourcePath));
                return sprite;
            }
            prefetched[resourcePath] = bytes;
        }
        var texture = LoadTexture(resourcePath);
        if (texture < 0)
            return null;
        var b = backend!;
        return new Sprite(texture, 0f, 0f, b.TextureWidth(texture), b.TextureHeight(texture), new Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>
    /// Reads the pictures at <paramref name="resourcePaths"/> and lets the backend decode them in parallel, so the
    /// <see cref="LoadSprite"/> calls of start-up that follow only upload them.
    /// </summary>
    public static void Prefetch(IEnumerable<string> resourcePaths)
    {
        if (backend == null || assets == null)
            return;
        foreach (var path in resourcePaths)
        {
            if (prefetched.ContainsKey(path))
                continue;
            var bytes = assets.ReadBytes(path, ".png");
            if (bytes == null)
                continue;
            prefetched[path] = bytes;
            // A picture put off is decoded when it is uploaded, not now, while the first frame is made.
            if (loadedAtOnce == null || loadedAtOnce.Contains(path))
                backend.DecodeAhead(bytes);
        }
    }

    /// <summary>
    /// From now on <see cref="LoadSprite"/> hands out sprites laid out from the picture's header alone;
    /// <see cref="LoadDeferredPictures"/> decodes them side by side and uploads them. The pictures in <paramref name="atOnce"/> load as before.
    /// </summary>
    public static void DeferPictures(params string[] atOnce) => loadedAtOnce = new HashSet<string>(atOnce, StringComparer.Ordinal);

    /// <summary>Pictures put off and not loaded yet: laid out, drawn as nothing, holding no pixels.</summary>
    public static int DeferredCount => deferred.Count - uploadedAhead;

    /// <summary>True from <see cref="DecodeDeferredAhead"/> until the last of the pictures it set going is uploaded.</summary>
    public static bool UploadingAhead => deferredAhead != null;

    /// <summary>Uploads every picture put off since <see cref="DeferPictures"/> into its sprite, and loads at once again; returns how many.</summary>
    public static int LoadDeferredPictures()
    {
        loadedAtOnce = null;
        var count = DeferredCount;
        // Those DecodeDeferredAhead set going are taken as they are; any put off since follow a few at a time.
        var first = deferredAhead?.Length ?? uploadedAhead;
        UploadDeferredAhead(int.MaxValue);
        var files = new byte[]?[deferred.Count];
        for (var i = first; i < Math.Min(deferred.Count, first + PicturesDecodedAtOnce); i++)
            files[i] = ReadAndDecodeAhead(deferred[i].Path);
        // A few at a time on workers, each uploaded as soon as it is there: only a few decoded pictures are ever held at once.
        for (var i = first; i < deferred.Count; i++)
        {
            var next = i + PicturesDecodedAtOnce;
            if (next < deferred.Count)
                files[next] = ReadAndDecodeAhead(deferred[next].Path);
            Fill(i, files[i]);
            files[i] = null;
        }
        deferred.Clear();
        uploadedAhead = 0;
        return count;
    }

    /// <summary>
    /// Uploads the next <paramref name="max"/> of the pictures <see cref="DecodeDeferredAhead"/> set going, in order,
    /// waiting for any still decoding, and returns how many it leaves; a fixed count, so the frame the last one is in is
    /// the same on every machine. Allocates nothing of its own: a frame of the menu can take its share.
    /// </summary>
    public static int UploadDeferredAhead(int max)
    {
        if (deferredAhead is not { } files)
            return 0;
        if (uploadedAhead < files.Length)
            readingAhead?.Wait();
        for (var n = 0; n < max && uploadedAhead < files.Length; n++)
        {
            Fill(uploadedAhead, files[uploadedAhead]);
            files[uploadedAhead++] = null;
        }
        var left = files.Length - uploadedAhead;
        if (left > 0)
            return left;
        deferredAhead = null;
        readingAhead = null;
        if (uploadedAhead == deferred.Count)
        {
            // Nothing was put off after them: everything is in, and pictures load at once again.
            deferred.Clear();
            uploadedAhead = 0;
            loadedAtOnce = null;
        }
        return 0;
    }

    private static void Fill(int index, byte[]? bytes)
    {
        var (sprite, path) = deferred[index];
        if (bytes == null)
            log?.Warning("[UiKit] picture \"" + path + "\" is gone; drawing nothing in its place.");
        sprite.Fill(bytes == null ? -1 : Upload(path, bytes));
    }

    /// <summary>
    /// Reads every picture put off and sets all of them decoding, all on workers, so the <see cref="LoadDeferredPictures"/>
    /// that follows (a run about to start, once its authentication is through) mostly uploads. Once until then.
    /// </summary>
    public static void DecodeDeferredAhead()
    {
        if (deferredAhead != null || DeferredCount == 0 || assets == null || backend == null)
            return;
        // The files are megabytes: read where the frame thread does not pay for them.
        var paths = new string[deferred.Count];
        for (var i = 0; i < paths.Length; i++)
            paths[i] = deferred[i].Path;
        var files = deferredAhead = new byte[]?[paths.Length];
        var (reader, decoder, from) = (assets, backend, uploadedAhead);
        readingAhead = Task.Run(() =>
        {
            for (var i = from; i < paths.Length; i++)
            {
                try
                {
                    var bytes = reader.ReadBytes(paths[i], ".png");
                    if (bytes != null)
                        decoder.DecodeAhead(bytes);
                    files[i] = bytes;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left null: the upload says the picture is gone and draws nothing in its place.
                }
            }
        });
    }

    private static byte[]? ReadAndDecodeAhead(string resourcePath)
    {
        var bytes = assets?.ReadBytes(resourcePath, ".png");
        if (bytes != null)
            backend?.DecodeAhead(bytes);
        return bytes;
    }

    /// <summary>Bytes already read for a picture or font at <paramref name="resourcePath"/>, used by its next load instead of reading the file again.</summary>
    public static void Provide(string resourcePath, byte[] bytes) => prefetched[resourcePath] = bytes;

    /// <summary>A texture handle for the picture at <paramref name="resourcePath"/>, or -1.</summary>
    public static int LoadTexture(string resourcePath)
    {
        if (backend == null || assets == null)
            return -1;
        var bytes = prefetched.Remove(resourcePath, out var ahead) ? ahead : assets.ReadBytes(resourcePath, ".png");
        return bytes == null ? -1 : Upload(resourcePath, bytes);
    }

    private static int Upload(string resourcePath, byte[] bytes)
    {
        var texture = backend!.LoadTexture(bytes);
        if (texture < 0)
            log?.Warning("[UiKit] picture \"" + resourcePath + "\" is not a usable PNG; drawing plain white instead.");
        return texture;
    }

    /// <summary>The shared plain white sprite (1 × 1, one pixel per unit), made on first use.</summary>
    public static Sprite White => cachedWhite ??= new Sprite(backend?.WhiteTexture ?? -1, 0f, 0f, 1f, 1f, new Vector2(0.5f, 0.5f), 1f);

    /// <summary>The game font, made by <see cref="LoadFont"/> on first use.</summary>
    public static Font Font
    {
        get
        {
            var font = cachedFont;
            if (font != null)
                return font;
            lock (fontGate)
                return cachedFont ??= LoadFont();
        }
    }

    /// <summary>
    /// The game font asset "Fonts/GameFont" (with "Fonts/GameFont-Bold" as its bold face when present); else the
    /// first usable system font of <see cref="SystemFontFamilies"/>; else the backend's built-in font.
    /// </summary>
    public static Font LoadFont()
    {
        if (backend == null)
            return new Font(null, -1, -1, "fixed");
        var regular = LoadFontAsset(GameFontPath);
        if (regular >= 0)
            return new Font(backend, regular, LoadFontAsset(GameFontPath + "-Bold"), GameFontPath);

        try
        {
            var font = LoadSystemFont();
            if (font != null)
            {
                log?.Info("[UiKit] game font missing; using system font " + font.Name);
                return font;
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

    private static int LoadFontAsset(string path)
    {
        if (assets == null || backend == null)
            return -1;
        var bytes = prefetched.Remove(path, out var ahead) ? ahead : assets.ReadBytes(path, ".ttf") ?? assets.ReadBytes(path, ".otf");
        return bytes == null ? -1 : backend.LoadFont(bytes);
    }

    private static Font? LoadSystemFont()
    {
        // First a family that is really installed, then whatever fontconfig substitutes for the first one that has a file.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var family in SystemFontFamilies)
            {
                var file = SystemFontLookup(family, pass == 0);
                if (file == null)
                    continue;
                var regular = LoadFontFile(file);
                if (regular < 0)
                    continue;
                var boldFile = SystemFontLookup(family + ":bold", pass == 0);
                var bold = boldFile != null && boldFile != file ? LoadFontFile(boldFile) : -1;
                return new Font(backend, regular, bold, file);
            }
        }
        return null;
    }

    private static int LoadFontFile(string lookup)
    {
        var (file, face) = SplitFace(lookup);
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
            return single == null ? -1 : backend!.LoadFont(single);
        }
        return backend!.LoadFont(bytes);
    }

    /// <summary>"path#2" (a face of a collection, as <see cref="FontConfigLookup"/> reports it) → (path, 2); a plain path is face 0.</summary>
    public static (string File, int Face) SplitFace(string lookup)
    {
        var hash = lookup.LastIndexOf('#');
        if (hash > 0 && int.TryParse(lookup.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var face))
            return (lookup[..hash], face);
        return (lookup, 0);
    }

    /// <summary>Asks fc-match for <paramref name="pattern"/>; with <paramref name="exact"/> only an installed family of that name counts.</summary>
    public static string? FontConfigLookup(string pattern, bool exact)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{family}\n%{index}\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var lines = output.Split('\n');
            if (lines.Length < 2 || lines[0].Length == 0 || !File.Exists(lines[0]))
                return null;
            if (exact)
            {
                var family = pattern.Split(':')[0];
                if (lines[1].IndexOf(family, StringComparison.OrdinalIgnoreCase) < 0)
                    return null;
            }
            // A face of a collection is named with its index, so the loader can take that face out of the file.
            return lines.Length > 2 && lines[2] is { Length: > 0 } index && index != "0" ? lines[0] + "#" + index : lines[0];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
