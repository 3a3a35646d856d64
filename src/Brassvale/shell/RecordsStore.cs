using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Shell;

/// <summary>
/// The records on disk ("records.json" beside the settings). A file that cannot be read as records gives one
/// warning and a fresh start, and is kept as "records.json.bad"; while it cannot be set aside nothing is written over it.
/// A value in it that cannot be a record is one warning too, but only that value starts from zero.
/// Without a file the records live for this launch only.
/// </summary>
public sealed class RecordsStore
{
    public const string FileName = "records.json";

    // Far beyond any real records file; anything bigger is not ours.
    private const int MaxFileBytes = 1 << 20;

    private readonly KeptFile? file;
    private readonly ILogSink log;
    private bool writable;

    public RecordsStore(KeptFile? file, ILogSink log)
    {
        this.file = file;
        this.log = log;
        writable = file != null;
    }

    /// <summary>The records in the file, or fresh ones when there is none or it is unusable.</summary>
    public PlayerRecords Load()
    {
        if (file == null)
            return new PlayerRecords();
        var read = file.Read(MaxFileBytes);
        switch (read.Status)
        {
            case RegularFile.Status.Missing:
                return new PlayerRecords();
            case RegularFile.Status.Read:
                if (PlayerRecords.Parse(read.Bytes, out var problem) is { } records)
                {
                    if (problem.Length > 0)
                        log.Warning($"[Records] \"{file.Path}\": {problem}; those start from zero, every other record is kept");
                    return records;
                }
                return SetAside($"cannot be read as records ({problem})");
            case RegularFile.Status.TooLarge:
                return SetAside(read.Reason);
            default:
                // A pipe, a folder or a file we may not read is not ours to move: leave it, and write nothing over it.
                writable = false;
                log.Warning($"[Records] \"{file.Path}\" {read.Reason}; records start from zero and are not saved this time");
                return new PlayerRecords();
        }
    }

    /// <summary>Hands the records over to be written off the frame thread.</summary>
    public void Save(PlayerRecords records)
    {
        if (writable)
            file!.Write(records.ToJson());
    }

    /// <summary>Waits (at most two seconds) until what was handed over is on disk.</summary>
    public void Flush()
    {
        if (file != null && !file.Flush(TimeSpan.FromSeconds(2)))
            log.Warning($"[Records] \"{file.Path}\" was not written in time");
    }

    private PlayerRecords SetAside(string why)
    {
        if (file!.SetAside(out var error))
        {
            log.Warning($"[Records] \"{file.Path}\" {why}; records start from zero, the old file is kept as \"{file.SetAsidePath}\"");
        }
        else
        {
            writable = false;
            log.Warning($"[Records] \"{file.Path}\" {why}, and it could not be kept aside ({error}); records start from zero and are not saved this time");
        }
        return new PlayerRecords();
    }
}
