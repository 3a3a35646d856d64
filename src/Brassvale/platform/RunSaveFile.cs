using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// The run in progress as <c>run.json</c> beside the settings file: written atomically (0600) by one background
/// writer; a save that could not be used is kept once as <c>run.json.bad</c>.
/// </summary>
public sealed class RunSaveFile : IRunSaveSlot, IDisposable
{
    public const string FileName = "run.json";
    public const string BadSuffix = ".bad";

    // A run's state is a few kilobytes; anything far larger is not one.
    private const int MaxFileBytes = 1 << 20;

    private readonly ILogSink log;
    private readonly BackgroundFileWriter writer;

    public RunSaveFile(string directory, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        writer = new BackgroundFileWriter(log);
    }

    public string FilePath { get; }

    public string BadPath => FilePath + BadSuffix;

    public string Location => FilePath;

    public byte[]? Read(out string problem)
    {
        var read = RegularFile.Read(FilePath, MaxFileBytes);
        problem = read.Status switch
        {
            RegularFile.Status.Missing or RegularFile.Status.Read => string.Empty,
            RegularFile.Status.TooLarge => "too large to be a saved run",
            RegularFile.Status.Unreadable => "unreadable: " + read.Detail,
            _ => read.Reason,
        };
        return read.Status == RegularFile.Status.Read ? read.Bytes : null;
    }

    public void Write(byte[] bytes) => writer.Write(FilePath, bytes);

    public void Delete() => writer.Delete(FilePath);

    public void SetAside()
    {
        // Whatever is queued must not land on the file before it has been moved aside.
        writer.Flush(TimeSpan.FromSeconds(5));
        try
        {
            if (File.Exists(FilePath))
                File.Move(FilePath, BadPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Save] could not keep \"{FilePath}\" as \"{BadPath}\": {e.Message}");
        }
    }

    public bool Flush(TimeSpan timeout) => writer.Flush(timeout);

    public void Dispose() => writer.Dispose();
}
