namespace Brassvale.Platform.Contracts;

/// <summary>
/// The device identifier the game reports to the compliance SDK. Reading <see cref="Id"/> is what works it out
/// (and may keep a new one on disk), so nobody reads it before the player has consented.
/// </summary>
public interface IDeviceIdentity
{
    /// <summary>App-specific identifier (never the raw machine id); the same on every read.</summary>
    string Id { get; }
}
