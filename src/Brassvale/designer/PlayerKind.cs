namespace Brassvale.Designer;

/// <summary>The reference players the tuning is measured with.</summary>
public enum PlayerKind
{
    /// <summary>Never presses, never buys, takes the first card.</summary>
    Passive = 0,

    /// <summary>Six presses a second, buys the cheapest affordable technology, takes the first card.</summary>
    Steady = 1,

    /// <summary>Presses at the hold cadence, buys by production gain per token, takes the card worth most.</summary>
    Strong = 2,

    /// <summary>Presses in bursts with breaks, looks at the drawer now and then and buys the cheapest thing, any card.</summary>
    Casual = 3,

    /// <summary>Presses for the first minute only, then lets automation work, buying the best rate gain and picking cards when back.</summary>
    Idle = 4,

    /// <summary>Short bursts of slow presses and long times away; buys a few of the cheapest rows on coming back, any card.</summary>
    Distracted = 5,
}
