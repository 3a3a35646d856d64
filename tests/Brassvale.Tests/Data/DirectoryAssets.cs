using Brassvale.Platform;

namespace Brassvale.Tests.Data;

/// <summary>An asset store over a directory on disk, as the shipped tree is laid out.</summary>
internal sealed class DirectoryAssets(string root) : IAssetReader
{
    public byte[]? ReadBytes(string path, string extension)
    {
        var file = Path.Combine(root, path + extension);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }
}
