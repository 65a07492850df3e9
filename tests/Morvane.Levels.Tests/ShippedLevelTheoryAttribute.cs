using Morvane.Rules.Tests;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Morvane.Levels.Tests;

/// <summary>
/// A theory whose first argument is a shipped level's number. A row whose level file is not in content/levels
/// shows as skipped, unless CI is set: there it runs, and fails for the missing file.
/// </summary>
[XunitTestCaseDiscoverer("Morvane.Levels.Tests.ShippedLevelTheoryDiscoverer", "Morvane.Levels.Tests")]
public sealed class ShippedLevelTheoryAttribute : TheoryAttribute
{
    public static string PathOf(int _level) => Path.Combine(Fixtures.Root(), "content/levels", $"{_level:000}.json");
}

public sealed class ShippedLevelTheoryDiscoverer(IMessageSink _sink) : TheoryDiscoverer(_sink)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(
        ITestFrameworkDiscoveryOptions _options, ITestMethod _method, IAttributeInfo _theory, object[] _row)
    {
        bool ci = Environment.GetEnvironmentVariable("CI") is { Length: > 0 };
        if (!ci && _row is [int level, ..] && !File.Exists(ShippedLevelTheoryAttribute.PathOf(level)))
            return CreateTestCasesForSkippedDataRow(_options, _method, _theory, _row, $"no file for level {level} in content/levels");
        return base.CreateTestCasesForDataRow(_options, _method, _theory, _row);
    }
}
