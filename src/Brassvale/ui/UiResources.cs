using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Ui;

/// <summary>
/// What a UI tree draws with: the render backend, the asset store and the log, the game font, the white sprite, and
/// the pictures read ahead or put off. Each tree's root is handed one and every element made under it shares it, so
/// two trees (two games, two tests) on two threads never see each other's. Without a backend sprites stay white and
/// text measures with fixed advances (which is what most tests want). One game's frame thread uses it; the pictures it
/// reads ahead are read on a worker of its own.
/// </summary>
public sealed partial class UiResources
{
    private const int PicturesDecodedAtOnce = 4;

    private readonly IRenderBackend? backend;
    private readonly IAssetReader? assets;
    private readonly ILogSink? log;
    private readonly Dictionary<string, byte[]> prefetched = new(StringComparer.Ordinal);
    private readonly List<(Sprite Sprite, string Path)> deferred = new();
    private readonly Dictionary<(string Folder, string Name), Sprite?> shared = new();
    // The files of the pictures put off, read on a worker once DecodeDeferredAhead has set them going; done when it is.
    private byte[]?[]? deferredAhead;
    private Task? readingAhead;
    // How many of the pictures put off (from the first) are uploaded already.
    private int uploadedAhead;
    private HashSet<string>? loadedAtOnce;
    // Pictures read only when a screen about to show them asks (LoadNow), and the sprites waiting for that.
    private HashSet<string>? loadedWhenShown;
    private readonly List<(Sprite Sprite, string Path)> waitingToShow = new();
    private Sprite? white;
    private float textScale = 1f;

    /// <param name="systemFontLookup">Finds a font file for a family name when the game font is missing; by default fontconfig (<see cref="UiKit.FontConfigLookup"/>).</param>
    public UiResources(IRenderBackend? backend = null, IAssetReader? assets = null, ILogSink? log = null, Func<string, bool, string?>? systemFontLookup = null)
    {
        this.backend = backend;
        this.assets = assets;
        this.log = log;
        this.systemFontLookup = systemFontLookup ?? UiKit.FontConfigLookup;
    }

    public IRenderBackend? Backend => backend;

    /// <summary>
    /// How much larger the texts under an element that <see cref="Element.ScalesText"/> are drawn (1, 1.15, 1.3): each
    /// stays in its box, wrapping more or growing only as far as the box allows. 1 for anything not finite or below 1.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            value = float.IsFinite(value) && value > 1f ? value : 1f;
            if (textScale == value)
                return;
            textScale = value;
            TextScaleVersion++;
        }
    }

    /// <summary>Counts the changes of <see cref="TextScale"/>, so a label notices one at its next layout.</summary>
    public int TextScaleVersion { get; private set; }

    /// <summary>The tree's plain white sprite (1 × 1, one pixel per unit), made on first use.</summary>
    public Sprite White => white ??= new Sprite(backend?.WhiteTexture ?? -1, 0f, 0f, 1f, 1f, new Vector2(0.5f, 0.5f), 1f);

    /// <summary>A new sprite over the whole picture at <paramref name="resourcePath"/> (no extension), or null when there is none.</summary>
    public Sprite? LoadSprite(string resourcePath)
    {
        if (loadedWhenShown != null && loadedWhenShown.Contains(resourcePath) && backend != null && assets != null
            && (prefetched.Remove(resourcePath, out var read) ? read : assets.ReadBytes(resourcePath, ".png")) is { } header
            && backend.TryPictureSize(header, out var shownWidth, out var shownHeight))
        {
            // Only the size is kept, as for a picture put off: the file is read again when the screen shows.
            var sprite = Sprite.Deferred(shownWidth, shownHeight);
            waitingToShow.Add((sprite, resourcePath));
            return sprite;
        }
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
    /// The sprite of the picture <paramref name="name"/> in <paramref name="folder"/> ("GameArt/Icons/"), loaded on the
    /// first ask and handed to every later one (null when there is none): for pictures many screens show, such as the
    /// technology icons. A later ask allocates nothing.
    /// </summary>
    public Sprite? SharedSprite(string folder, string name)
    {
        lock (shared)
        {
            if (!shared.TryGetValue((folder, name), out var sprite))
            {
                sprite = LoadSprite(folder + name);
                shared[(folder, name)] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>
    /// Reads the pictures at <paramref name="resourcePaths"/> and lets the backend decode them in parallel, so the
    /// <see cref="LoadSprite"/> calls of start-up that follow only upload them.
    /// </summary>
    public void Prefetch(IEnumerable<string> resourcePaths)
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
    public void DeferPictures(params string[] atOnce) => loadedAtOnce = new HashSet<string>(atOnce, StringComparer.Ordinal);

    /// <summary>
    /// From now on the pictures at <paramref name="paths"/> are laid out from their header alone and uploaded only when
    /// <see cref="LoadNow"/> asks for them: pictures of a screen that may never open, such as the settings' panel.
    /// </summary>
    public void LoadWhenShown(params string[] paths) => loadedWhenShown = new HashSet<string>(paths, StringComparer.Ordinal);

    /// <summary>
    /// Uploads <paramref name="sprite"/> now when it waits for its screen (<see cref="LoadWhenShown"/>) or was let go
    /// (<see cref="Release"/>): before the frame that shows it, so that frame has its picture.
    /// </summary>
    public void LoadNow(Sprite? sprite)
    {
        if (sprite is not { Pending: true })
            return;
        for (var i = 0; i < waitingToShow.Count; i++)
        {
            if (!ReferenceEquals(waitingToShow[i].Sprite, sprite))
                continue;
            var path = waitingToShow[i].Path;
            waitingToShow.RemoveAt(i);
            var bytes = assets?.ReadBytes(path, ".png");
            if (bytes == null)
                log?.Warning("[UiKit] picture \"" + path + "\" is gone; drawing nothing in its place.");
            sprite.Fill(bytes == null ? -1 : Upload(path, bytes));
            return;
        }
    }

    /// <summary>
    /// Gives <paramref name="sprite"/>'s texture back while no screen shows it; <see cref="LoadNow"/> reads the picture at
    /// <paramref name="resourcePath"/> again before it is next shown. A sprite without a texture of its own is left as it is.
    /// </summary>
    public void Release(Sprite? sprite, string resourcePath)
    {
        if (sprite is not { Pending: false, Texture: >= 0 } || backend == null || ReferenceEquals(sprite, white))
            return;
        backend.UnloadTexture(sprite.Texture);
        sprite.Release();
        waitingToShow.Add((sprite, resourcePath));
    }

    /// <summary>Pictures put off and not loaded yet: laid out, drawn as nothing, holding no pixels.</summary>
    public int DeferredCount => deferred.Count - uploadedAhead;

    /// <summary>True from <see cref="DecodeDeferredAhead"/> until the last of the pictures it set going is uploaded.</summary>
    public bool UploadingAhead => deferredAhead != null;

    /// <summary>Uploads every picture put off since <see cref="DeferPictures"/> into its sprite, and loads at once again; returns how many.</summary>
    public int LoadDeferredPictures()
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
    public int UploadDeferredAhead(int max)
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

    private void Fill(int index, byte[]? bytes)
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
    public void DecodeDeferredAhead()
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

    private byte[]? ReadAndDecodeAhead(string resourcePath)
    {
        var bytes = assets?.ReadBytes(resourcePath, ".png");
        if (bytes != null)
            backend?.DecodeAhead(bytes);
        return bytes;
    }

    /// <summary>Bytes already read for a picture or font at <paramref name="resourcePath"/>, used by its next load instead of reading the file again.</summary>
    public void Provide(string resourcePath, byte[] bytes) => prefetched[resourcePath] = bytes;

    /// <summary>A texture handle for the picture at <paramref name="resourcePath"/>, or -1.</summary>
    public int LoadTexture(string resourcePath)
    {
        if (backend == null || assets == null)
            return -1;
        var bytes = prefetched.Remove(resourcePath, out var ahead) ? ahead : assets.ReadBytes(resourcePath, ".png");
        return bytes == null ? -1 : Upload(resourcePath, bytes);
    }

    private int Upload(string resourcePath, byte[] bytes)
    {
        var texture = backend!.LoadTexture(bytes);
        if (texture < 0)
            log?.Warning("[UiKit] picture \"" + resourcePath + "\" is not a usable PNG; drawing plain white instead.");
        return texture;
    }
}
