using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Headless;

/// <summary>A device identifier known in advance, for runs that do not care where it comes from.</summary>
public sealed class FixedDeviceIdentity(string id) : IDeviceIdentity
{
    public string Id { get; } = id;
}
