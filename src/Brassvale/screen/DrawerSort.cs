namespace Brassvale.Screen;

/// <summary>The order of the drawer's rows; the header's switch steps through them in this order.</summary>
public enum DrawerSort
{
    /// <summary>The first pick on top.</summary>
    UnlockOrder = 0,

    /// <summary>The cheapest next purchase on top.</summary>
    Price = 1,

    /// <summary>What the stock pays for now on top, each group in unlock order.</summary>
    AffordableFirst = 2,
}
