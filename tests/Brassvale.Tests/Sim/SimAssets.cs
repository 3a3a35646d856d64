using System.Text;
using Brassvale.Platform;

namespace Brassvale.Tests.Sim;

/// <summary>Configuration files held as text, served to the data layer's readers.</summary>
internal sealed class SimAssets : IAssetReader
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public void Set(string path, string text) => files[path] = text;

    public byte[]? ReadBytes(string path, string extension) =>
        extension == ".csv" && files.TryGetValue(path, out var text) ? Encoding.UTF8.GetBytes(text) : null;
}
