/*
 * Copies the shipped tables into a uniquely named temporary folder, hands out their lines for
 * editing, and removes the folder on disposal, so tests can damage files without touching the
 * shipped ones.
 */
using System.Text;

namespace Brassvale.Tests.Data;

/// <summary>A throw-away copy of the shipped Config folder that a test may break line by line.</summary>
internal sealed class AssetCopy : IDisposable
{
    public static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    public AssetCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "brassvale-config-" + Guid.NewGuid().ToString("N"));
        var config = Path.Combine(Root, "Config");
        Directory.CreateDirectory(config);
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedRoot, "Config"), "*.csv"))
            File.Copy(file, Path.Combine(config, Path.GetFileName(file)));
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, "Config", name + ".csv");

    /// <summary>
    /// Splits on line feeds only, so a carriage return stays at the end of its line and Write puts
    /// it back unchanged.
    /// </summary>
    public string[] Lines(string name) => File.ReadAllText(PathOf(name), Encoding.UTF8).Split('\n');

    /// <summary>
    /// Writes UTF-8 without a byte order mark.
    /// </summary>
    public void Write(string name, IEnumerable<string> lines) =>
        File.WriteAllText(PathOf(name), string.Join('\n', lines), new UTF8Encoding(false));

    public void Delete(string name) => File.Delete(PathOf(name));

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error does not fail the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
