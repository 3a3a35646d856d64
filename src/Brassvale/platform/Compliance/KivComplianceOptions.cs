namespace Brassvale.Platform.Compliance;

/// <summary>The compliance module's switches.</summary>
public sealed class KivComplianceOptions
{
    /// <summary>Whether the SDK's dialogs offer switching to another account.</summary>
    public bool ShowSwitchAccount { get; set; } = true;

    /// <summary>Whether the player's age range is reported with the outcome.</summary>
    public bool ReportAgeRange { get; set; }
}
