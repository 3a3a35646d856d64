namespace Brassvale.Designer;

/// <summary>Token stock and quota of one run, sampled once per simulated second.</summary>
public sealed class RunTrace
{
    private readonly List<float> times = new(2048);
    private readonly List<double> tokens = new(2048);
    private readonly List<double> quotas = new(2048);

    public int Count => times.Count;

    public IReadOnlyList<float> Times => times;

    public IReadOnlyList<double> Tokens => tokens;

    public IReadOnlyList<double> Quotas => quotas;

    public void Add(float time, double tokenStock, double quota)
    {
        times.Add(time);
        tokens.Add(tokenStock);
        quotas.Add(quota);
    }
}
