using System.Collections.Concurrent;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace BurgerCounter.TestSupport;

/// <summary>
/// The test framework of every test project: xunit's own, which at the end of the run also says once for each
/// distinct reason how many tests were skipped and why. The runner shows a skip's reason only with a detailed
/// logger; these lines go out as diagnostic messages (xunit.runner.json), which the default output shows.
/// </summary>
public sealed class SkipSummaryFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new XunitTestAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, new Counting(executionMessageSink, DiagnosticMessageSink), executionOptions);
            await runner.RunAsync();
        }
    }

    /// <summary>Passes every message on; counts skips by reason and reports them just before the run's end.</summary>
    private sealed class Counting(IMessageSink next, IMessageSink diagnostics) : LongLivedMarshalByRefObject, IMessageSink
    {
        private readonly ConcurrentDictionary<string, int> skipped = new();

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestSkipped skip) skipped.AddOrUpdate(skip.Reason ?? "(no reason given)", 1, (_, n) => n + 1);
            else if (message is ITestAssemblyFinished)
                foreach (var (reason, count) in skipped.OrderByDescending(r => r.Value))
                    diagnostics.OnMessage(new DiagnosticMessage($"skipped {count} test{(count == 1 ? "" : "s")}: {reason}"));
            return next.OnMessage(message);
        }
    }
}
