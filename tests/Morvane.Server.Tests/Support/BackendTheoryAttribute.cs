using Xunit.Sdk;

namespace Morvane.Server.Tests.Support;

/// <summary>
/// A theory over storage backends. Its PostgreSQL rows show as skipped when no test database is configured
/// (MORVANE_TEST_PG), unless CI is set: there they run, and fail for the missing database.
/// </summary>
[XunitTestCaseDiscoverer("Morvane.Server.Tests.Support.BackendTheoryDiscoverer", "Morvane.Server.Tests")]
public sealed class BackendTheoryAttribute : TheoryAttribute;

public sealed class BackendTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(
        ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
    {
        bool ci = Environment.GetEnvironmentVariable("CI") is { Length: > 0 };
        if (dataRow.Contains(Backend.Postgres) && TestHost.PostgresConnection is null && !ci)
        {
            return CreateTestCasesForSkippedDataRow(discoveryOptions, testMethod, theoryAttribute, dataRow,
                $"PostgreSQL not tested: {TestHost.PostgresVariable} is not set");
        }
        return base.CreateTestCasesForDataRow(discoveryOptions, testMethod, theoryAttribute, dataRow);
    }
}
