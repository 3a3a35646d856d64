namespace Brassvale.Platform.Contracts;

/// <summary>
/// Where the run in progress is kept between launches. Reads happen once, at start-up; writes and removals are handed
/// to a worker, so the frame only pays for making the bytes.
/// </summary>
public interface IRunSaveSlot
{
    /// <summary>Where the save lives, for log lines.</summary>
    string Location { get; }

    /// <summary>The saved bytes, or null: without a save, or (with <paramref name="problem"/> set) when the file there cannot be read.</summary>
    byte[]? Read(out string problem);

    /// <summary>Queues <paramref name="bytes"/> to become the whole save; the array must not change afterwards.</summary>
    void Write(byte[] bytes);

    /// <summary>Queues the removal of the save.</summary>
    void Delete();

    /// <summary>Keeps the present save as the one bad copy, at once, so nothing written later can replace it unseen.</summary>
    void SetAside();

    /// <summary>Waits until everything queued is on disk, or the timeout passes; true when done.</summary>
    bool Flush(TimeSpan timeout);
}
