namespace Brassvale.Sim;

/// <summary>
/// A running effect's line in the HUD: the technology's name and its remaining time, in a colour given as
/// 0xRRGGBB. The line shows while <see cref="Remaining"/> answers more than 0.
/// </summary>
public sealed record BuffLine(uint Color, Func<GameManager, double> Remaining);
