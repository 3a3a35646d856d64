namespace Brassvale.Tests.Reliability;

/// <summary>A test that takes minutes: it runs only when BRASSVALE_LONG=1, so everyday test runs stay quick.</summary>
public sealed class LongFactAttribute : FactAttribute
{
    public const string Variable = "BRASSVALE_LONG";

    public LongFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = "long run; set " + Variable + "=1 to run it";
    }
}
