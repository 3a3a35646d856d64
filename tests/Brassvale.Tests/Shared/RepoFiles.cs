namespace Brassvale.Tests.Shared;

/// <summary>Files of the source tree the tests run from (found upwards from the test assembly, at the solution file).</summary>
internal static class RepoFiles
{
    private static readonly Lazy<string> Root = new(FindRoot);

    /// <summary>The full path of <paramref name="relative"/> ("README.md", "src/Brassvale") in the source tree.</summary>
    public static string Path(string relative) => System.IO.Path.Combine(Root.Value, relative);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Brassvale.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no Brassvale.sln above {AppContext.BaseDirectory}; the tests read the source tree they were built from");
    }
}
