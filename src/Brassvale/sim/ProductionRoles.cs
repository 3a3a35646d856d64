using System.Runtime.CompilerServices;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// What the copies of a technology add to production, one role per kind (<see cref="Technology.Production"/>).
/// Parameters in per mille are divided by 1000; every sum and product is held finite, as <see cref="Finite"/> holds it.
/// </summary>
public static class ProductionRoles
{
    /// <summary>+p1 × n tokens per second.</summary>
    public static readonly ProductionRole AutoProduction = new(ProductionRoleKind.AutoProduction);

    /// <summary>+p1 × n tokens per click.</summary>
    public static readonly ProductionRole ClickValue = new(ProductionRoleKind.ClickValue);

    /// <summary>Automatic production × (1 + p1 × n ÷ 1000).</summary>
    public static readonly ProductionRole AutoMultiplier = new(ProductionRoleKind.AutoMultiplier);

    /// <summary>Clicks × (1 + p1 × n ÷ 1000).</summary>
    public static readonly ProductionRole ClickMultiplier = new(ProductionRoleKind.ClickMultiplier);

    /// <summary>Crit chance + p1 × n ÷ 1000.</summary>
    public static readonly ProductionRole CritChance = new(ProductionRoleKind.CritChance);

    /// <summary>Crit multiplier + p1 × n.</summary>
    public static readonly ProductionRole CritMultiplier = new(ProductionRoleKind.CritMultiplier);

    /// <summary>Bursts of n automated clicks every max(0.02, p1) seconds.</summary>
    public static readonly ProductionRole AutoClicker = new(ProductionRoleKind.AutoClicker);

    /// <summary>Auto-click interval ÷ (1 + p1 × n ÷ 1000).</summary>
    public static readonly ProductionRole AutoClickSpeed = new(ProductionRoleKind.AutoClickSpeed);

    /// <summary>Clicks and automatic production × (1 + p1 × n ÷ 1000).</summary>
    public static readonly ProductionRole GlobalMultiplier = new(ProductionRoleKind.GlobalMultiplier);

    /// <summary>Each automated click × (1 + p1 × n ÷ 1000).</summary>
    public static readonly ProductionRole AutoClickGain = new(ProductionRoleKind.AutoClickGain);

    /// <summary>Auto-crit chance + p1 × n ÷ 1000 per second.</summary>
    public static readonly ProductionRole AutoCritChance = new(ProductionRoleKind.AutoCritChance);

    /// <summary>Auto-crit multiplier + p1 × n.</summary>
    public static readonly ProductionRole AutoCritMultiplier = new(ProductionRoleKind.AutoCritMultiplier);

    /// <summary>Copy chance + (p1 + p2 × further copies) ÷ 1000; without a copy owned still the first copy's chance.</summary>
    public static readonly ProductionRole CopyChance = new(ProductionRoleKind.CopyChance);

    /// <summary>From the first copy: production × (1 + (p1 + p3 × further copies) ÷ 1000), quota × (1 + (p2 + p4 × further copies) ÷ 1000).</summary>
    public static readonly ProductionRole Leverage = new(ProductionRoleKind.Leverage);

    /// <summary>Clicks up by (p1, p3), automatic production down by (p2, p4), never below a tenth.</summary>
    public static readonly ProductionRole ClickForAuto = new(ProductionRoleKind.ClickForAuto);

    /// <summary>Automatic production up by (p1, p3), clicks down by (p2, p4), never below a tenth.</summary>
    public static readonly ProductionRole AutoForClick = new(ProductionRoleKind.AutoForClick);

    /// <summary>Adds what the copies <paramref name="o"/> contribute by the rule of <paramref name="kind"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Apply(ProductionRoleKind kind, ref ProductionTerms t, in Owned o)
    {
        switch (kind)
        {
            case ProductionRoleKind.AutoProduction:
                t.AutoAdd = Finite.Sum(t.AutoAdd, Times(o.P1, o.Count));
                break;
            case ProductionRoleKind.ClickValue:
                t.ClickAdd = Finite.Sum(t.ClickAdd, Times(o.P1, o.Count));
                break;
            case ProductionRoleKind.AutoMultiplier:
                t.AutoFactor = Times(t.AutoFactor, PerMilleFactor(o));
                break;
            case ProductionRoleKind.ClickMultiplier:
                t.ClickFactor = Times(t.ClickFactor, PerMilleFactor(o));
                break;
            case ProductionRoleKind.CritChance:
                t.CritChance = Finite.Sum(t.CritChance, Times(o.P1 * 0.001, o.Count));
                break;
            case ProductionRoleKind.CritMultiplier:
                t.CritMultAdd = Finite.Sum(t.CritMultAdd, Times(o.P1, o.Count));
                break;
            case ProductionRoleKind.AutoClicker:
                t.AutoClickBase = Math.Max(t.AutoClickBase, o.P1);
                t.AutoClickers += o.Count;
                break;
            case ProductionRoleKind.AutoClickSpeed:
                t.AutoClickSpeed = Times(t.AutoClickSpeed, PerMilleFactor(o));
                break;
            case ProductionRoleKind.GlobalMultiplier:
                t.Global = Times(t.Global, PerMilleFactor(o));
                break;
            case ProductionRoleKind.AutoClickGain:
                t.AutoClickGain = Times(t.AutoClickGain, PerMilleFactor(o));
                break;
            case ProductionRoleKind.AutoCritChance:
                t.AutoCritChance = Finite.Sum(t.AutoCritChance, Times(o.P1 * 0.001, o.Count));
                break;
            case ProductionRoleKind.AutoCritMultiplier:
                t.AutoCritMultAdd = Finite.Sum(t.AutoCritMultAdd, Times(o.P1, o.Count));
                break;
            case ProductionRoleKind.CopyChance:
                t.CopyChance = Finite.Sum(t.CopyChance, CopyChanceOf(o.Count, o.P1, o.P2));
                break;
            case ProductionRoleKind.Leverage:
                if (o.Count > 0)
                {
                    t.Leverage = Times(t.Leverage, Finite.Sum(1, Finite.Sum(o.P1, Times(o.P3, o.Count - 1)) / 1000));
                    t.QuotaFactor = Times(t.QuotaFactor, Finite.Sum(1, Finite.Sum(o.P2, Times(o.P4, o.Count - 1)) / 1000));
                }
                break;
            case ProductionRoleKind.ClickForAuto:
                t.ClickBonus = Times(t.ClickBonus, 1 + Linear(o.Count, o.P1, o.P3));
                t.AutoPenalty = Times(t.AutoPenalty, Math.Max(0.1, 1 - Linear(o.Count, o.P2, o.P4)));
                break;
            case ProductionRoleKind.AutoForClick:
                t.AutoBonus = Times(t.AutoBonus, 1 + Linear(o.Count, o.P1, o.P3));
                t.ClickPenalty = Times(t.ClickPenalty, Math.Max(0.1, 1 - Linear(o.Count, o.P2, o.P4)));
                break;
        }
    }

    /// <summary>0 without a copy, else (first + (n − 1) × step) ÷ 1000: a bonus that grows by a step per further copy.</summary>
    public static double Linear(int count, double first, double step) =>
        count < 1 ? 0 : Finite.Sum(first, Times(count - 1, step)) / 1000;

    /// <summary>(p1 + p2 × max(0, n − 1)) ÷ 1000: expected extra copies per purchase.</summary>
    public static double CopyChanceOf(int count, double first, double step) =>
        Finite.Sum(first, Times(step, Math.Max(0, count - 1))) / 1000;

    // Finite.Product of two factors, without the span it builds: the balance tool runs the formula millions of times,
    // and every first factor here is finite already, so the result is the same to the last bit.
    private static double Times(double a, double b) => Finite.Clamp(a * b);

    // 1 + p1 × n ÷ 1000: the lasting multiplier of a per-mille technology.
    private static double PerMilleFactor(in Owned o) => Finite.Sum(1, Times(o.P1 * 0.001, o.Count));
}
