namespace Brassvale.Shell;

/// <summary>What a press is to production while it is not a hold, decided as it goes down.</summary>
public enum PressClaim
{
    /// <summary>Production's: a click now, then a hold while it stays down.</summary>
    None,

    /// <summary>Went down (or was held) while production was stopped; becomes a hold when that ends.</summary>
    Waiting,

    /// <summary>Went down on a story line: the same, except that the story's wait for the first press needs a new one.</summary>
    Dialogue,

    /// <summary>A button's, a card's, a panel's, the drawer's, or the press that ended a focus pause: never production's.</summary>
    Elsewhere,
}
