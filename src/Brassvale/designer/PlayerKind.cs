namespace Brassvale.Designer;

/// <summary>The three reference players the tuning is measured with.</summary>
public enum PlayerKind
{
    /// <summary>Never presses, never buys, takes the first card.</summary>
    Passive = 0,

    /// <summary>Six presses a second, buys the cheapest affordable technology, takes the first card.</summary>
    Steady = 1,

    /// <summary>Ten presses a second, buys by production gain per token, takes the card worth most.</summary>
    Strong = 2,
}
