using System.Buffers.Binary;
using System.Text;
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Shell;

/// <summary>Asset sets for whole-shell tests: the shipped tree beside the test assembly, optionally with files laid over it.</summary>
internal sealed class ShellAssets : IAssetReader
{
    private static readonly FileAssetStore ShippedStore = new(FileAssetStore.DefaultRoot, new RecordingLog());

    private readonly MemoryAssetReader over = new();
    private readonly HashSet<string> hidden = new(StringComparer.Ordinal);
    private readonly IAssetReader? below;

    private ShellAssets(IAssetReader? below) => this.below = below;

    /// <summary>Exactly what the game ships.</summary>
    public static ShellAssets Shipped() => new(ShippedStore);

    /// <summary>Nothing at all: every loader takes its fallback.</summary>
    public static ShellAssets Empty() => new(null);

    /// <summary>Replaces (or adds) a config table with the given lines.</summary>
    public ShellAssets WithConfig(string name, params string[] lines)
    {
        over.Add("Config/" + name, ".csv", Encoding.UTF8.GetBytes(string.Join('\n', lines)));
        return this;
    }

    /// <summary>A picture that loads with the given size (the headless renderer reads only the PNG header).</summary>
    public ShellAssets WithPicture(string path, int width, int height)
    {
        over.Add(path, ".png", PngHeader(width, height));
        return this;
    }

    public ShellAssets Without(string path, string extension)
    {
        hidden.Add(path + extension);
        return this;
    }

    public byte[]? ReadBytes(string path, string extension)
    {
        if (hidden.Contains(path + extension))
            return null;
        return over.ReadBytes(path, extension) ?? below?.ReadBytes(path, extension);
    }

    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16, 4), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20, 4), height);
        return bytes;
    }
}
