using System.Globalization;

namespace Brassvale.Tests.Shared;

/// <summary>Runs every test of a class under one culture and puts the thread's own culture back after each.</summary>
public abstract class CultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    /// <param name="name">A culture name ("zh-CN"); the empty name is the invariant culture.</param>
    protected CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose()
    {
        CultureInfo.CurrentCulture = previous;
        GC.SuppressFinalize(this);
    }
}
