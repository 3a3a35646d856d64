namespace Brassvale.Sim;

/// <summary>What a production role reads of its technology: the copies owned and the glossary parameters (0 without a line).</summary>
public readonly record struct Owned(int Count, double P1, double P2, double P3, double P4);
