namespace Brassvale.Sim;

/// <summary>
/// What the records have counted of one run, known by the id its save carries (0: a run from before there were ids):
/// the play and production counted so far, and whether its bankruptcy was. A run continued from an older save counts
/// only what goes past this, and a saved run whose id the records do not know was never counted as started.
/// </summary>
public readonly record struct CountedRun(long Id, double SurvivalSeconds, double Produced, bool Bankrupt);
