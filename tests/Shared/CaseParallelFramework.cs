using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Gloop.Tests;

/// <summary>
/// The suites' test framework: xunit's own, with every test case in a collection of its own, so
/// the rows of a theory and the tests of one class run beside each other instead of one after
/// the other (xunit runs only collections in parallel). A class that names a collection, or
/// shares a class fixture between its tests, keeps xunit's rules. While the run goes on, a line
/// goes out for every class whose tests have all finished, and one for every skipped test with
/// its reason (shown with the runner's diagnostic messages, which tests/xunit.runner.json
/// switches on).
/// </summary>
public sealed class CaseParallelFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    /// <inheritdoc />
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    /// <inheritdoc />
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>Whether the cases of a class may each have a collection of their own.</summary>
    private static bool Splits(ITestClass testClass)
    {
        if (testClass.TestCollection.CollectionDefinition is not null || testClass.Class.GetCustomAttributes(typeof(CollectionAttribute)).Any())
        {
            return false;
        }
        Type? type = testClass.Class.ToRuntimeType();
        return type is null || !type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>));
    }

    private sealed class Discoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
    {
        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            if (!Splits(testMethod.TestClass))
            {
                return base.FindTestsForMethod(testMethod, includeSourceInformation, messageBus, discoveryOptions);
            }
            using var alone = new AloneBus(messageBus, DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault());
            return base.FindTestsForMethod(testMethod, includeSourceInformation, alone, discoveryOptions);
        }
    }

    /// <summary>Passes each discovered case on, remade in a collection of its own.</summary>
    private sealed class AloneBus(IMessageBus inner, IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message) =>
            inner.QueueMessage(message is ITestCaseDiscoveryMessage found && Alone(found.TestCase) is { } alone ? new TestCaseDiscoveryMessage(alone) : message);

        public void Dispose()
        {
        }

        private ITestCase? Alone(ITestCase testCase)
        {
            ITestMethod old = testCase.TestMethod;
            ITestCollection collection = old.TestClass.TestCollection;
            var own = new TestCollection(collection.TestAssembly, null, $"{old.TestClass.Class.Name}.{old.Method.Name} ({testCase.UniqueID[..8]})", IdOf(testCase.UniqueID));
            var method = new TestMethod(new TestClass(own, old.TestClass.Class), old.Method);
            return testCase switch
            {
                XunitSkippedDataRowTestCase row => new XunitSkippedDataRowTestCase(diagnostics, display, displayOptions, method, row.SkipReason, row.TestMethodArguments),
                XunitTheoryTestCase => new XunitTheoryTestCase(diagnostics, display, displayOptions, method),
                ExecutionErrorTestCase error => new ExecutionErrorTestCase(diagnostics, display, displayOptions, method, error.ErrorMessage),
                XunitTestCase fact when fact.GetType() == typeof(XunitTestCase) => new AloneTestCase(diagnostics, display, displayOptions, method, fact.TestMethodArguments),
                _ => null,
            };
        }

        private static Guid IdOf(string uniqueId) => new(SHA256.HashData(Encoding.UTF8.GetBytes(uniqueId)).AsSpan(0, 16));
    }

    /// <summary>
    /// A test case in a collection of its own. Its own type keeps xunit from writing a fact in
    /// the short form that names only its class and method, which comes back in the class's
    /// shared collection.
    /// </summary>
    public sealed class AloneTestCase : XunitTestCase
    {
        /// <summary>For the deserializer.</summary>
        [Obsolete("Called by the deserializer; should only be called by deriving classes for de-serialization purposes")]
        public AloneTestCase()
        {
        }

        /// <summary>The case of <paramref name="testMethod"/> with its arguments.</summary>
        public AloneTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions, ITestMethod testMethod, object[]? testMethodArguments)
            : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod, testMethodArguments)
        {
        }
    }

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
            new Discoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            List<IXunitTestCase> cases = [.. testCases];
            using var runner = new Runner(TestAssembly, cases, DiagnosticMessageSink, new ClassProgress(cases, executionMessageSink, DiagnosticMessageSink), executionOptions);
            await runner.RunAsync();
        }
    }

    /// <summary>xunit's runner, which starts the collections of <see cref="LongRunningAttribute"/> tests first.</summary>
    private sealed class Runner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            HashSet<Guid> first = [.. TestCases.Where(c => c.TestMethod.Method.GetCustomAttributes(typeof(LongRunningAttribute)).Any()).Select(c => c.TestMethod.TestClass.TestCollection.UniqueID)];
            TestCollectionOrderer = new LongFirst(first, TestCollectionOrderer);
        }
    }

    private sealed class LongFirst(HashSet<Guid> first, ITestCollectionOrderer then) : ITestCollectionOrderer
    {
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        {
            List<ITestCollection> ordered = [.. then.OrderTestCollections(testCollections)];
            return [.. ordered.Where(c => first.Contains(c.UniqueID)), .. ordered.Where(c => !first.Contains(c.UniqueID))];
        }
    }

    /// <summary>Forwards every message and says when the last case of a class has finished.</summary>
    private sealed class ClassProgress : LongLivedMarshalByRefObject, IMessageSink
    {
        private readonly IMessageSink _inner;
        private readonly IMessageSink _diagnostics;
        private readonly ConcurrentDictionary<string, Tally> _classes = new(StringComparer.Ordinal);

        public ClassProgress(IEnumerable<IXunitTestCase> cases, IMessageSink inner, IMessageSink diagnostics)
        {
            _inner = inner;
            _diagnostics = diagnostics;
            foreach (IGrouping<string, IXunitTestCase> g in cases.GroupBy(c => c.TestMethod.TestClass.Class.Name, StringComparer.Ordinal))
            {
                _classes[g.Key] = new Tally(g.Count());
            }
        }

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseStarting starting && _classes.TryGetValue(starting.TestCase.TestMethod.TestClass.Class.Name, out Tally? begun))
            {
                begun.Start();
            }
            bool more = _inner.OnMessage(message);
            if (message is ITestSkipped skipped)
            {
                _diagnostics.OnMessage(new DiagnosticMessage($"{skipped.Test.DisplayName} skipped: {skipped.Reason}"));
            }
            if (message is ITestCaseFinished done && _classes.TryGetValue(done.TestCase.TestMethod.TestClass.Class.Name, out Tally? tally) && tally.Finish(done) is { } line)
            {
                _diagnostics.OnMessage(new DiagnosticMessage($"{done.TestCase.TestMethod.TestClass.Class.Name}: {line}"));
            }
            return more;
        }
    }

    private sealed class Tally(int cases)
    {
        private readonly Stopwatch _clock = new();
        private int _left = cases, _run, _failed, _skipped;

        public void Start()
        {
            lock (_clock)
            {
                _clock.Start();
            }
        }

        /// <summary>The class's line once its last case is done, else null.</summary>
        public string? Finish(ITestCaseFinished done)
        {
            lock (_clock)
            {
                _run += done.TestsRun;
                _failed += done.TestsFailed;
                _skipped += done.TestsSkipped;
                if (--_left > 0)
                {
                    return null;
                }
                int passed = _run - _failed - _skipped;
                string counts = string.Join(", ", new[] { (passed, "passed"), (_failed, "failed"), (_skipped, "skipped") }.Where(p => p.Item1 > 0 || p.Item2 == "passed").Select(p => $"{p.Item1} {p.Item2}"));
                return FormattableString.Invariant($"{counts} in {_clock.Elapsed.TotalSeconds:0.0} s");
            }
        }
    }
}
