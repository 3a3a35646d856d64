using Brassvale.Sim;

namespace Brassvale.Tests.Shared;

/// <summary>The shipped table's ids as tests name them, so one technology more changes no test.</summary>
public static class ShippedIds
{
    /// <summary>The number of technologies, which is also the last id.</summary>
    public static int Last => TechnologyTable.Shipped.Count;

    /// <summary>The first id the game has no technology for.</summary>
    public static int PastLast => Last + 1;
}
