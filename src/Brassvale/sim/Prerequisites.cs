namespace Brassvale.Sim;

/// <summary>The further conditions a technology can have for being offered (<see cref="Technology.OfferedWhen"/>).</summary>
public static class Prerequisites
{
    /// <summary>Offered only once technology <paramref name="id"/> is unlocked.</summary>
    public static Func<GameManager, bool> Unlocked(int id) => game => game.IsUnlocked(id);

    /// <summary>Offered only once any technology is unlocked.</summary>
    public static bool AnyUnlocked(GameManager game) => game.UnlockCount > 0;
}
