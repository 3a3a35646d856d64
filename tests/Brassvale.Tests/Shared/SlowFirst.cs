using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brassvale.Tests.Shared;

/// <summary>
/// Starts the classes holding slow tests first, so the release builds and the child-process tests run beside the
/// thousands of quick ones instead of after them. Any order is correct; this one only finishes sooner.
/// </summary>
public sealed class SlowFirst : ITestCollectionOrderer
{
    public const string TypeName = "Brassvale.Tests.Shared.SlowFirst";
    public const string AssemblyName = "Brassvale.Tests";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderByDescending(HoldsSlowTests).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static bool HoldsSlowTests(ITestCollection collection)
    {
        // A class's own collection is named after it: "Test collection for Namespace.Class".
        const string prefix = "Test collection for ";
        if (!collection.DisplayName.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        var type = typeof(SlowFirst).Assembly.GetType(collection.DisplayName[prefix.Length..]);
        return type != null && type.GetMethods().Any(m => m.GetCustomAttributesData().Any(IsSlow));
    }

    private static bool IsSlow(CustomAttributeData trait) =>
        trait.AttributeType == typeof(TraitAttribute)
        && trait.ConstructorArguments is [{ Value: "Category" }, { Value: "Slow" }];
}
