namespace Brassvale.Sim;

/// <summary>What technology <paramref name="id"/> does at the moment a count is gained; <paramref name="spent"/> is 0 for a free one.</summary>
public delegate void PurchaseEffect(GameManager game, int id, double spent);
