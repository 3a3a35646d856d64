namespace Brassvale.Sim;

/// <summary>Where a token gain came from.</summary>
public enum TokenSource
{
    /// <summary>Automatic production, reported in batches every 0.45 s.</summary>
    Auto = 0,

    /// <summary>A manual press.</summary>
    Click = 1,

    /// <summary>One burst of automated clicks.</summary>
    AutoClick = 2,
}
