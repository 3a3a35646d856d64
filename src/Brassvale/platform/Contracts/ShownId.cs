namespace Brassvale.Platform.Contracts;

/// <summary>
/// An identifier that follows the player across launches (the device id) as a screen, a log or a report may show
/// it: never whole, only enough of its start to tell two apart at a glance.
/// </summary>
public static class ShownId
{
    public const int Characters = 4;

    /// <summary>The first <see cref="Characters"/> characters of <paramref name="id"/> and "…"; empty for none.</summary>
    public static string Of(string? id) =>
        string.IsNullOrEmpty(id) ? string.Empty : id[..Math.Min(Characters, id.Length)] + "…";
}
