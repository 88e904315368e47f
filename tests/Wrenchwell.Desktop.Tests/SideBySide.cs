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
/// What a window test leaves behind (its folder, the output of the programs it ran) is removed when it passes and
/// kept when it fails, under <see cref="FailedRoot"/>, with the path added to the failure's message.
/// </summary>
public sealed class SideBySideTestFramework : XunitTestFramework
{
    private static readonly AsyncLocal<Leftovers?> Current = new();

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
    public static bool InWindowTest => Current.Value is not null;

    /// <summary>
    /// Where the folders of failed window tests are kept: <c>WRENCHWELL_FAILED_TESTS</c>, or <c>failed</c> next to
    /// the test assembly.
    /// </summary>
    public static string FailedRoot =>
        Environment.GetEnvironmentVariable("WRENCHWELL_FAILED_TESTS") is { Length: > 0 } set ? set : Path.Combine(AppContext.BaseDirectory, "failed");

    /// <summary>
    /// Hands <paramref name="folder"/> to the runner of the window test under way: it is removed after the test
    /// passes and kept after it fails. False outside a window test (the caller removes it itself).
    /// </summary>
    public static bool TakeOver(string folder)
    {
        if (Current.Value is not Leftovers leftovers)
        {
            return false;
        }

        lock (leftovers)
        {
            leftovers.Folders.Add(folder);
        }

        return true;
    }

    /// <summary>Keeps what <paramref name="program"/> prints for the failure of the window test under way, if it fails.</summary>
    internal static void Watch(DesktopProcess program, string commandLine)
    {
        if (Current.Value is Leftovers leftovers)
        {
            lock (leftovers)
            {
                leftovers.Programs.Add((program, commandLine));
            }
        }
    }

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
                var leftovers = new Leftovers();
                Current.Value = leftovers;
                var bus = new LeftoversBus(MessageBus, leftovers);
                // A thread of its own: the test blocks on the game it drives.
                return await Task.Factory.StartNew(
                    () => testCase.RunAsync(_diagnostics, bus, _arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource),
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

    /// <summary>The folders and programs of the test (or theory row) running in a lane, since its last result.</summary>
    private sealed class Leftovers
    {
        public List<string> Folders { get; } = new();

        public List<(DesktopProcess Program, string CommandLine)> Programs { get; } = new();
    }

    /// <summary>
    /// Passes a lane's messages on; at each test's result removes what the test left (it passed or was skipped) or
    /// keeps it under <see cref="FailedRoot"/> and names the place in the failure's message.
    /// </summary>
    private sealed class LeftoversBus(IMessageBus inner, Leftovers leftovers) : IMessageBus
    {
        private static int _failures;

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestResultMessage result)
            {
                List<string> folders;
                List<(DesktopProcess Program, string CommandLine)> programs;
                lock (leftovers)
                {
                    folders = leftovers.Folders.ToList();
                    programs = leftovers.Programs.ToList();
                    leftovers.Folders.Clear();
                    leftovers.Programs.Clear();
                }

                if (message is ITestFailed failed)
                {
                    message = WithKeptPlace(failed, Keep(result.Test.TestCase.TestMethod.Method.Name, folders, programs));
                }
                else
                {
                    folders.ForEach(Remove);
                }
            }

            return inner.QueueMessage(message);
        }

        public void Dispose()
        {
            // The lane's bus belongs to the assembly runner.
        }

        private static string Keep(string method, List<string> folders, List<(DesktopProcess Program, string CommandLine)> programs)
        {
            string place = Path.Combine(FailedRoot, $"{method[..Math.Min(method.Length, 120)]}-{Environment.ProcessId}-{Interlocked.Increment(ref _failures)}");
            var kept = new List<string> { place };
            try
            {
                Directory.CreateDirectory(place);
                for (int i = 0; i < programs.Count; i++)
                {
                    (DesktopProcess program, string commandLine) = programs[i];
                    File.WriteAllText(
                        Path.Combine(place, $"program-{i + 1}.txt"),
                        $"wrenchwell {commandLine}\n{program.Ending}\n\n--- standard output\n{program.Output}\n\n--- standard error\n{program.Errors}\n");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept[0] = $"{place} (not written: {e.Message})";
            }

            for (int i = 0; i < folders.Count; i++)
            {
                string to = Path.Combine(place, folders.Count == 1 ? "folder" : $"folder-{i + 1}");
                try
                {
                    Directory.Move(folders[i], to);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    kept.Add(folders[i]); // left where it was
                }
            }

            return string.Join(", ", kept);
        }

        private static ITestFailed WithKeptPlace(ITestFailed failed, string place)
        {
            string[] messages = failed.Messages.ToArray();
            string note = $"Kept for a look (the test's folder with the game's data, screenshots and interface map; the programs' output): {place}";
            if (messages.Length == 0)
            {
                messages = [note];
            }
            else
            {
                messages[0] = (messages[0] ?? string.Empty) + "\n" + note;
            }

            return new TestFailed(failed.Test, failed.ExecutionTime, failed.Output, failed.ExceptionTypes, messages, failed.StackTraces, failed.ExceptionParentIndices);
        }

        private static void Remove(string folder)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in the temporary folder.
            }
        }
    }
}
