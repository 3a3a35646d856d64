/*
 * Creates a uniquely named folder when constructed and deletes it on Dispose; Combine only builds
 * a path, while Write also creates the parent folders and the file.
 */
namespace Brassvale.Tests.Platform;

/// <summary>A fresh directory under the system temp folder, removed with everything in it afterwards.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = Directory.CreateTempSubdirectory("brassvale-test-").FullName;
    }

    public string Path { get; }

    /// <summary>
    /// Parts must be relative: a rooted part makes Path.Combine drop everything before it, and the
    /// result would leave this folder.
    /// </summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public string Write(string relative, string text)
    {
        var file = Combine(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, is swallowed so that clean-up does not
        // fail a test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
