namespace Brassvale.Designer;

/// <summary>Token stock, quota and the interval's production of one run, sampled once per simulated second, and every passed check's quota step.</summary>
public sealed class RunTrace
{
    private readonly List<float> times = new(2048);
    private readonly List<double> tokens = new(2048);
    private readonly List<double> quotas = new(2048);
    private readonly List<double> produced = new(2048);

    private readonly List<QuotaStep> checks = new(64);

    public int Count => times.Count;

    /// <summary>The passed checks in order: when, what the interval produced, the quota it met and the one that follows.</summary>
    public IReadOnlyList<QuotaStep> Checks => checks;

    public IReadOnlyList<float> Times => times;

    public IReadOnlyList<double> Tokens => tokens;

    public IReadOnlyList<double> Quotas => quotas;

    /// <summary>What the interval had produced so far: the figure the check compares with the quota.</summary>
    public IReadOnlyList<double> Produced => produced;

    public void Add(float time, double tokenStock, double quota, double intervalProduced = 0)
    {
        times.Add(time);
        tokens.Add(tokenStock);
        quotas.Add(quota);
        produced.Add(intervalProduced);
    }

    public void AddCheck(float time, double produced, double quotaMet, double nextQuota) =>
        checks.Add(new QuotaStep(time, produced, quotaMet, nextQuota));
}

/// <summary>One passed check: its time, the interval's production (as of the frame before), the quota met and the next one.</summary>
public readonly record struct QuotaStep(float Time, double Produced, double Met, double Next);
