namespace Brassvale.Sim;

/// <summary>Writes what technology <paramref name="id"/> does right now in this run.</summary>
public delegate void StatusLine(GameManager game, int id, EffectTextWriter text);
