namespace Brassvale.Sim;

/// <summary>
/// The technologies whose effect is state of the run itself (a countdown, the auto-buy timer, a drawn multiplier,
/// the copy notice) that other rules read: one of each, named here so that each id is written once.
/// </summary>
public static class TechId
{
    public const int Storm = 14;
    public const int Tax = 15;
    public const int AutoBuy = 16;
    public const int Copy = 17;
    public const int FinalMoment = 19;
    public const int SchroAuto = 20;
    public const int SchroClick = 21;
}
