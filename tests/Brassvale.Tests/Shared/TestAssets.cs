using System.Buffers.Binary;
using System.Text;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Shared;

/// <summary>
/// The tests' asset tree: files held in memory, laid over an optional tree on disk (the shipped one or a folder),
/// with single files hidden. Every request is noted, so a test can pin what a loader asked for.
/// </summary>
internal sealed class TestAssets : IAssetReader
{
    private readonly MemoryAssetReader over = new();
    private readonly HashSet<string> hidden = new(StringComparer.Ordinal);
    private readonly List<string> requests = [];
    private readonly IAssetReader? below;

    /// <summary>Nothing at all until files are added: every loader takes its fallback.</summary>
    public TestAssets()
    {
    }

    private TestAssets(IAssetReader below) => this.below = below;

    /// <summary>Exactly what the game ships: the tree copied beside the test assembly.</summary>
    public static TestAssets Shipped() => Folder(FileAssetStore.DefaultRoot);

    /// <summary>The tree under <paramref name="root"/>, read by the game's own file store.</summary>
    public static TestAssets Folder(string root) => new(new FileAssetStore(root, new RecordingLog()));

    /// <summary>Every path and extension asked for so far, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (requests)
                return requests.ToArray();
        }
    }

    /// <summary>Adds (or replaces) the table <paramref name="path"/>.csv, e.g. "Config/news".</summary>
    public TestAssets With(string path, string text) => With(path, ".csv", Encoding.UTF8.GetBytes(text));

    public TestAssets With(string path, byte[] bytes) => With(path, ".csv", bytes);

    public TestAssets With(string path, string extension, byte[] bytes)
    {
        over.Add(path, extension, bytes);
        return this;
    }

    /// <summary>Replaces (or adds) the config table <paramref name="name"/> with the given lines.</summary>
    public TestAssets WithConfig(string name, params string[] lines) => With("Config/" + name, string.Join('\n', lines));

    /// <summary>A picture that loads with the given size (the headless renderer reads only the PNG header).</summary>
    public TestAssets WithPicture(string path, int width, int height) => With(path, ".png", PngHeader(width, height));

    /// <summary>Hides a file of the tree below, as if it were missing.</summary>
    public TestAssets Without(string path, string extension)
    {
        hidden.Add(path + extension);
        return this;
    }

    public byte[]? ReadBytes(string path, string extension)
    {
        lock (requests)
            requests.Add(path + extension);
        if (hidden.Contains(path + extension))
            return null;
        return over.ReadBytes(path, extension) ?? below?.ReadBytes(path, extension);
    }

    /// <summary>The 33 bytes of a PNG signature and header chunk for a picture of the given size.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16, 4), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20, 4), height);
        return bytes;
    }
}
