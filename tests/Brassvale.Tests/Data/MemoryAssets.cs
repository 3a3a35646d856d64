/*
 * Serves registered bytes for the .csv extension only, answers null otherwise, and logs each read.
 */
using System.Text;
using Brassvale.Platform;

namespace Brassvale.Tests.Data;

/// <summary>An asset store held in memory: "Config/x" → bytes of x.csv.</summary>
internal sealed class MemoryAssets : IAssetReader
{
    private readonly Dictionary<string, byte[]> files = [];

    public List<string> Requests { get; } = [];

    public MemoryAssets With(string path, string text) => With(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A second call for the same path replaces the bytes; returning the instance allows chaining.
    /// </summary>
    public MemoryAssets With(string path, byte[] bytes)
    {
        files[path] = bytes;
        return this;
    }

    public byte[]? ReadBytes(string path, string extension)
    {
        // Recorded before the lookup, so misses are listed too.
        Requests.Add(path + extension);
        return extension == ".csv" && files.TryGetValue(path, out var bytes) ? bytes : null;
    }
}
