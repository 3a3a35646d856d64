namespace Brassvale.Tests.Shared;

/// <summary>
/// The trait that sorts out the slow tests (packages built, games launched or killed, music in real time, soaks), so
/// the inner loop can leave them out with <c>dotnet test --filter "Category!=Slow"</c>; CI runs everything.
/// </summary>
public static class TestCategory
{
    public const string Name = "Category";

    public const string Slow = "Slow";
}
