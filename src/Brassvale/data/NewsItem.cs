namespace Brassvale.Data;

/// <summary>One headline of the ticker, fired once the run has produced <see cref="atTokens"/> in total.</summary>
public sealed class NewsItem
{
    public int id;
    public double atTokens;
    public string text = string.Empty;
}
