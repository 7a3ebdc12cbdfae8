using System.Collections.Concurrent;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: CollectionBehavior("LittleBaker.Desktop.Tests.Window.TestCollections", "LittleBaker.Desktop.Tests")]
[assembly: TestCollectionOrderer("LittleBaker.Desktop.Tests.Window.LongestFirst", "LittleBaker.Desktop.Tests")]

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The window tests once shared one display and ran one after another in this collection. Each test now has
/// a display of its own (<see cref="XDisplay"/>), so a class that still names it is a collection by itself
/// and runs side by side with the others; a new window test needs no collection at all.
/// </summary>
public sealed class WindowCollection
{
    public const string Name = "Real window";
}

/// <summary>
/// Marks a test class that takes far longer than any other (a whole playthrough), so that it starts first
/// and the rest run beside it instead of before it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunningAttribute : Attribute;

/// <summary>A collection for each test class, as xunit makes them by default, the old window collection included.</summary>
public sealed class TestCollections(ITestAssembly assembly, IMessageSink diagnostics) : IXunitTestCollectionFactory
{
    private readonly CollectionPerClassTestCollectionFactory _perClass = new(assembly, diagnostics);
    private readonly ConcurrentDictionary<string, ITestCollection> _windowClasses = new();

    /// <summary>The collections whose class is <see cref="LongRunningAttribute">long running</see>.</summary>
    internal static ConcurrentDictionary<Guid, bool> LongRunning { get; } = new();

    public string DisplayName => "collection-per-class";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).FirstOrDefault();
        var collection = named?.GetConstructorArguments().FirstOrDefault() as string == WindowCollection.Name
            ? _windowClasses.GetOrAdd(testClass.Name, name => new TestCollection(assembly, null, "Test collection for " + name))
            : _perClass.Get(testClass);
        if (testClass.GetCustomAttributes(typeof(LongRunningAttribute)).Any()) LongRunning[collection.UniqueID] = true;
        return collection;
    }
}

/// <summary>The long-running collections first, the others in the order they came.</summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => TestCollections.LongRunning.ContainsKey(c.UniqueID) ? 0 : 1);
}
