using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// The run in progress as <c>run.json</c> beside the settings file: written atomically (0600) by one background
/// writer; a save that could not be used is kept once as <c>run.json.bad</c>.
/// </summary>
public sealed class RunSaveFile : IRunSaveSlot, IDisposable
{
    public const string FileName = "run.json";
    internal const string BadSuffix = ".bad";

    // A run's state is a few kilobytes; anything far larger is not one.
    private const int MaxFileBytes = 1 << 20;

    private readonly ILogSink log;
    private readonly KeptFile file;
    private readonly BackgroundFileWriter? ownWriter;

    /// <summary>A save with a writer of its own, disposed with it.</summary>
    public RunSaveFile(string directory, ILogSink log)
        : this(directory, log, new BackgroundFileWriter(log), ownsWriter: true)
    {
    }

    /// <summary>A save written by the game's shared <paramref name="writer"/>, which outlives it.</summary>
    public RunSaveFile(string directory, ILogSink log, BackgroundFileWriter writer)
        : this(directory, log, writer, ownsWriter: false)
    {
    }

    private RunSaveFile(string directory, ILogSink log, BackgroundFileWriter writer, bool ownsWriter)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        file = new KeptFile(Path.Combine(Path.GetFullPath(directory), FileName), writer);
        ownWriter = ownsWriter ? writer : null;
    }

    public string FilePath => file.Path;

    public string BadPath => file.SetAsidePath;

    public string Location => FilePath;

    public byte[]? Read(out string problem)
    {
        var read = file.Read(MaxFileBytes);
        problem = read.Status switch
        {
            RegularFile.Status.Missing or RegularFile.Status.Read => string.Empty,
            RegularFile.Status.TooLarge => "too large to be a saved run",
            RegularFile.Status.Unreadable => "unreadable: " + read.Detail,
            _ => read.Reason,
        };
        return read.Status == RegularFile.Status.Read ? read.Bytes : null;
    }

    public void Write(byte[] bytes) => file.Write(bytes);

    public void Delete() => file.Delete();

    public void SetAside()
    {
        // Whatever is queued must not land on the file before it has been moved aside.
        file.Flush(TimeSpan.FromSeconds(5));
        if (File.Exists(FilePath) && !file.SetAside(out var error))
            log.Warning($"[Save] could not keep \"{FilePath}\" as \"{BadPath}\": {error}");
    }

    public bool Flush(TimeSpan timeout) => file.Flush(timeout);

    public void Dispose() => ownWriter?.Dispose();
}
