using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>Descriptions whose placeholders show values of the run rather than the glossary's (<see cref="Technology.Description"/>).</summary>
public static class Descriptions
{
    /// <summary>Placeholder 0 is the current copy chance, in per mille.</summary>
    public static string CopyChance(GameManager game, int id, GlossaryEntry entry) =>
        entry.DisplayDesc(ProductionRoles.CopyChanceOf(game.CountOf(id), entry.param1, entry.param2) * 1000,
            entry.param2, entry.param3, entry.param4, "0.00");

    /// <summary>Placeholder 0 is the stake of the next gamble, in per mille.</summary>
    public static string GambleStake(GameManager game, int id, GlossaryEntry entry) =>
        entry.DisplayDesc(GameManager.GambleStake(entry.param1, entry.param2, Math.Max(1, game.CountOf(id))),
            entry.param2, entry.param3, entry.param4, "0.00");
}
