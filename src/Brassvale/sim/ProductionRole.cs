namespace Brassvale.Sim;

/// <summary>Adds what the copies of one technology contribute to the terms of the production formula.</summary>
public delegate void ProductionRole(ref ProductionTerms terms, in Owned owned);
