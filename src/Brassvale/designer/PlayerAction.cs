namespace Brassvale.Designer;

/// <summary>One thing a simulated player did: in which frame, what, and whether it was away from the screen then.</summary>
public readonly record struct PlayerAction(long Frame, PlayerActionKind Kind, bool Away);
