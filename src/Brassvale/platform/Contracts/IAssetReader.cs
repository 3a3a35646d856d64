namespace Brassvale.Platform.Contracts;

/// <summary>
/// Read-only view of the asset tree. Paths are relative, use "/" and carry no extension
/// ("Config/game_config"); the extension names the kind of file wanted (".csv", ".png", ".wav", ".ogg", ".ttf", ".otf").
/// A path that is missing, unsafe or unreadable yields null.
/// </summary>
public interface IAssetReader
{
    byte[]? ReadBytes(string path, string extension);

    /// <summary>
    /// The same file opened for reading from its start (seekable, owned by the caller), for a piece read a little at a
    /// time rather than held whole; null exactly when <see cref="ReadBytes"/> would give null.
    /// </summary>
    Stream? OpenRead(string path, string extension) => ReadBytes(path, extension) is { } bytes ? new MemoryStream(bytes, false) : null;
}
