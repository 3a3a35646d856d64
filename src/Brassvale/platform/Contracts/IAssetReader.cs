namespace Brassvale.Platform.Contracts;

/// <summary>
/// Read-only view of the asset tree. Paths are relative, use "/" and carry no extension
/// ("Config/game_config"); the extension names the kind of file wanted (".csv", ".png", ".wav", ".ogg", ".ttf", ".otf").
/// A path that is missing, unsafe or unreadable yields null.
/// </summary>
public interface IAssetReader
{
    byte[]? ReadBytes(string path, string extension);
}
