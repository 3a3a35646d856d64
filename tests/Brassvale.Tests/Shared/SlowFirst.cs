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

    private static bool HoldsSlowTests(ITestCollection collection) =>
        ClassesOf(collection).Any(type =>
            type.GetCustomAttributesData().Any(IsSlow) || type.GetMethods().Any(m => m.GetCustomAttributesData().Any(IsSlow)));

    // A class's own collection is named after it ("Test collection for Namespace.Class"); a named one holds the
    // classes that say [Collection(name)].
    private static IEnumerable<Type> ClassesOf(ITestCollection collection)
    {
        const string prefix = "Test collection for ";
        var assembly = typeof(SlowFirst).Assembly;
        if (collection.DisplayName.StartsWith(prefix, StringComparison.Ordinal))
            return assembly.GetType(collection.DisplayName[prefix.Length..]) is { } type ? [type] : [];
        return assembly.GetTypes().Where(type => type.GetCustomAttributesData().Any(a =>
            a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments is [{ Value: string name }] && name == collection.DisplayName));
    }

    private static bool IsSlow(CustomAttributeData trait) =>
        trait.AttributeType == typeof(TraitAttribute)
        && trait.ConstructorArguments is [{ Value: TestCategory.Name }, { Value: TestCategory.Slow }];
}
