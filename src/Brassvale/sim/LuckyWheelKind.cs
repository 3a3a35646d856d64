using System.Globalization;
using System.Text;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// The lucky wheel: every copy gained brings one copy of a random unlocked technology, itself included; the copy runs
/// no effect. The wins are announced at the end of the purchase, by technology in id order; until then they wait in
/// the kind's count by id, which a run saves as "pendingWheelGains".
/// </summary>
public sealed class LuckyWheelKind : TechnologyKind
{
    public override IReadOnlyList<KindEntry> Entries { get; } =
        [new("pendingWheelGains", 0, static (_, won, counts) => (0, won < counts.Length ? counts[won] : 0), KindValue.CountById)];

    public override void Purchased(GameManager game, int id, double[] state, double spent)
    {
        var won = game.RandomUnlockedId();
        if (won >= 1)
        {
            game.GrantCopies(won, 1);
            state[won]++;
        }
    }

    public override int NoticePlace => 1;

    public override void FlushNotice(GameManager game, int id, double[] state, StringBuilder? notice)
    {
        if (notice is null)
        {
            Array.Clear(state);
            return;
        }

        var list = game.ClearedNoticeList();
        for (var won = 1; won < state.Length; won++)
        {
            if (state[won] == 0)
                continue;
            if (list.Length > 0)
                list.Append(TextKeys.ListSeparator.Text);
            TextKeys.NoticeWheelItem.AppendFormat(list, game.TechName(won), ((int)state[won]).ToString(CultureInfo.InvariantCulture));
        }

        Array.Clear(state);
        if (list.Length == 0)
            return;
        if (notice.Length > 0)
            notice.Append('\n');
        TextKeys.NoticeWheel.AppendFormat(notice, list, GameManager.FillWithList);
    }

    /// <summary>One free copy of a random unlocked technology.</summary>
    public override double? Value(GameManager game, int id, in CopyPricing pricing) => pricing.FreeCopy();

    public override bool GrantsRandomCopies => true;

    public override StatusLine Status => static (g, id, w) => w.Fill(TextKeys.EffectWheel);
}
