namespace Brassvale.Platform.Compliance;

/// <summary>Receives every outcome of an authentication and anti-addiction check.</summary>
public delegate void KivComplianceHandler(int code, string extra);
