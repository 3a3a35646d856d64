using System.Globalization;
using System.Text;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Copy: every copy gained brings the whole part of the copy chance in extra copies of itself, and one more by the
/// chance of the rest; the extra copies run no effect. They are announced at the end of the purchase, after the
/// wheel's line; until then they wait in the kind's number, which a run saves as "pendingCopies".
/// </summary>
public sealed class CopyKind : TechnologyKind
{
    public override IReadOnlyList<KindEntry> Entries { get; } = [new("pendingCopies", 0, static (_, _, _) => (0, int.MaxValue), KindValue.Count)];

    public override void Purchased(GameManager game, int id, double[] state, double spent)
    {
        var chance = ProductionRoles.CopyChanceOf(game.CountOf(id), game.Param(id), game.Param2(id));
        var whole = Math.Truncate(chance);
        var copies = (long)Math.Min(whole, int.MaxValue);
        if (chance - whole > game.Draw())
            copies++;

        if (copies >= 1)
        {
            game.GrantCopies(id, copies);
            state[0] = Finite.Count((int)state[0], copies);
        }
    }

    public override int NoticePlace => 2;

    public override void FlushNotice(GameManager game, int id, double[] state, StringBuilder? notice)
    {
        var copies = (int)state[0];
        state[0] = 0;
        if (notice is null || copies <= 0)
            return;
        if (notice.Length > 0)
            notice.Append('\n');
        TextKeys.NoticeCopy.AppendFormat(notice, game.TechName(id), copies.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Extra copies of itself, which are worth nothing of their own.</summary>
    public override double? Value(GameManager game, int id, in CopyPricing pricing) => 0;

    public override StatusLine Status => static (g, id, w) => w.Pct2(g.CopyChance * 100).Fill(TextKeys.EffectCopy);
}
