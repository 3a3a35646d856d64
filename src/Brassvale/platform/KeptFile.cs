namespace Brassvale.Platform;

/// <summary>
/// A file of the game's own beside its settings: read whole, replaced whole off the frame thread through a
/// <see cref="BackgroundFileWriter"/>, and set aside as "NAME.bad" when it cannot be used, so it is never lost unseen.
/// </summary>
public sealed class KeptFile(string path, BackgroundFileWriter writer)
{
    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>Where a file that could not be used is kept: beside it, with ".bad" added.</summary>
    public string SetAsidePath => Path + ".bad";

    /// <summary>The file's bytes, if it is a plain file of at most <paramref name="cap"/> bytes.</summary>
    public RegularFile.Result Read(int cap) => RegularFile.Read(Path, cap);

    /// <summary>Hands <paramref name="bytes"/> over to become the whole file; the array must not change afterwards.</summary>
    public void Write(byte[] bytes) => writer.Write(Path, bytes);

    /// <summary>Hands over the file's removal, after any write handed over before it.</summary>
    public void Delete() => writer.Delete(Path);

    /// <summary>Moves the file to <see cref="SetAsidePath"/>, replacing an older one there; false with the reason when it could not.</summary>
    public bool SetAside(out string error)
    {
        error = string.Empty;
        try
        {
            File.Move(Path, SetAsidePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Waits until everything handed over is on disk, or the timeout passes; true when done.</summary>
    public bool Flush(TimeSpan timeout) => writer.Flush(timeout);
}
