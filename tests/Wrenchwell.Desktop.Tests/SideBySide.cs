using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Wrenchwell.Desktop.Tests.SideBySideTestFramework", "Wrenchwell.Desktop.Tests")]

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// Runs this assembly's tests one after another, as xunit does with parallel runs off, and then the window tests
/// (trait <c>Category=Window</c>) and the long simulations (<c>Category=Long</c>) side by side: each has its own
/// display and data folder, or no window at all, so they share nothing but the processor.
/// <c>WRENCHWELL_WINDOW_TESTS</c> sets how many run at once (default: a third of the cores, at least 1, at most 6).
/// </summary>
public sealed class SideBySideTestFramework : XunitTestFramework
{
    private static readonly AsyncLocal<bool> WindowTest = new();

    public SideBySideTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    /// <summary>How many window tests run at once.</summary>
    public static int Lanes
    {
        get
        {
            string? set = Environment.GetEnvironmentVariable("WRENCHWELL_WINDOW_TESTS");
            return int.TryParse(set, out int n) && n >= 1 ? Math.Min(n, 64) : Math.Clamp(Environment.ProcessorCount / 3, 1, 6);
        }
    }

    /// <summary>True inside a test that carries the Window (or Long) trait.</summary>
    public static bool InWindowTest => WindowTest.Value;

    public static bool RunsSideBySide(ITestCase testCase) =>
        testCase.Traits.TryGetValue("Category", out List<string>? values) && (values.Contains("Window") || values.Contains("Long"));

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
        {
        }

        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            var summary = new RunSummary();
            var windows = new List<(ITestCollection Collection, List<IXunitTestCase> Cases)>();
            foreach ((ITestCollection collection, List<IXunitTestCase> cases) in OrderTestCollections())
            {
                List<IXunitTestCase> alone = cases.Where(c => !RunsSideBySide(c)).ToList();
                List<IXunitTestCase> window = cases.Where(RunsSideBySide).ToList();
                if (alone.Count > 0)
                {
                    summary.Aggregate(await RunTestCollectionAsync(messageBus, collection, alone, cancellationTokenSource));
                }

                if (window.Count > 0)
                {
                    windows.Add((collection, window));
                }

                if (cancellationTokenSource.IsCancellationRequested)
                {
                    return summary;
                }
            }

            // The window tests block their threads on other processes: give each lane a thread of its own.
            int lanes = Lanes;
            ThreadPool.GetMinThreads(out int workers, out int ports);
            ThreadPool.SetMinThreads(Math.Max(workers, lanes * 4 + 8), ports);
            using var gate = new SemaphoreSlim(lanes, lanes);
            RunSummary[] results = await Task.WhenAll(windows.Select(w =>
                new CollectionRunner(w.Collection, w.Cases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource, gate).RunAsync()));
            foreach (RunSummary result in results)
            {
                summary.Aggregate(result);
            }

            return summary;
        }
    }

    private sealed class CollectionRunner : XunitTestCollectionRunner
    {
        private readonly SemaphoreSlim _gate;

        public CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, SemaphoreSlim gate)
            : base(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource) => _gate = gate;

        protected override async Task<RunSummary> RunTestClassesAsync()
        {
            var summary = new RunSummary();
            RunSummary[] results = await Task.WhenAll(TestCases.GroupBy(c => c.TestMethod.TestClass, TestClassComparer.Instance)
                .Select(g => RunTestClassAsync(g.Key, (IReflectionTypeInfo)g.Key.Class, g)));
            foreach (RunSummary result in results)
            {
                summary.Aggregate(result);
            }

            return summary;
        }

        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings, _gate).RunAsync();
    }

    private sealed class ClassRunner : XunitTestClassRunner
    {
        private readonly SemaphoreSlim _gate;

        public ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, IDictionary<Type, object> collectionFixtureMappings, SemaphoreSlim gate)
            : base(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings) => _gate = gate;

        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            var summary = new RunSummary();
            object[] arguments = CreateTestClassConstructorArguments();
            RunSummary[] results = await Task.WhenAll(TestCases.GroupBy(c => c.TestMethod, TestMethodComparer.Instance)
                .Select(g => RunTestMethodAsync(g.Key, (IReflectionMethodInfo)g.Key.Method, g, arguments)));
            foreach (RunSummary result in results)
            {
                summary.Aggregate(result);
            }

            return summary;
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments, _gate).RunAsync();
    }

    private sealed class MethodRunner : XunitTestMethodRunner
    {
        private readonly SemaphoreSlim _gate;
        private readonly IMessageSink _diagnostics;
        private readonly object[] _arguments;

        public MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, object[] constructorArguments, SemaphoreSlim gate)
            : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
        {
            _gate = gate;
            _diagnostics = diagnosticMessageSink;
            _arguments = constructorArguments;
        }

        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            var summary = new RunSummary();
            RunSummary[] results = await Task.WhenAll(TestCases.Select(RunInLaneAsync));
            foreach (RunSummary result in results)
            {
                summary.Aggregate(result);
            }

            return summary;
        }

        private async Task<RunSummary> RunInLaneAsync(IXunitTestCase testCase)
        {
            await _gate.WaitAsync(CancellationTokenSource.Token).ConfigureAwait(false);
            try
            {
                WindowTest.Value = true;
                // A thread of its own: the test blocks on the game it drives.
                return await Task.Factory.StartNew(
                    () => testCase.RunAsync(_diagnostics, MessageBus, _arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource),
                    CancellationToken.None,
                    TaskCreationOptions.LongRunning,
                    TaskScheduler.Default).Unwrap().ConfigureAwait(false);
            }
            finally
            {
                _gate.Release();
            }
        }
    }
}
