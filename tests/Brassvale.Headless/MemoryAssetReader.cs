using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Headless;

/// <summary>An asset tree in memory, keyed by path and extension ("Config/news" + ".csv").</summary>
public sealed class MemoryAssetReader : IAssetReader
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public MemoryAssetReader Add(string path, string extension, byte[] bytes)
    {
        files[path + extension] = bytes;
        return this;
    }

    public byte[]? ReadBytes(string path, string extension) =>
        files.TryGetValue(path + extension, out var bytes) ? (byte[])bytes.Clone() : null;
}
