namespace Brassvale.Designer;

/// <summary>What a simulated player can do to the game.</summary>
public enum PlayerActionKind
{
    Press = 0,
    Purchase = 1,
    Pick = 2,
    Defer = 3,
    Reopen = 4,
}
