using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Ludo.Desktop.Tests.WindowTestFramework", "Ludo.Desktop.Tests")]

namespace Ludo.Desktop.Tests;

/// <summary>
/// Runs the tests as xunit does, except that without a display to open windows on (no DISPLAY and
/// no Xvfb to start one) the window tests are reported skipped, with the reason, instead of failing
/// one by one. Installing things is left to tools/test.sh.
/// </summary>
public sealed class WindowTestFramework : XunitTestFramework
{
    public WindowTestFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink) { }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var missing = WindowFixture.Missing;
            if (missing != null)
            {
                var cases = testCases.ToList();
                int skipped = 0;
                for (int i = 0; i < cases.Count; i++)
                {
                    if (cases[i].TestMethod.TestClass.TestCollection.DisplayName != WindowCollection.Name) continue;
                    cases[i] = new XunitSkippedDataRowTestCase(DiagnosticMessageSink, TestMethodDisplay.ClassAndMethod, TestMethodDisplayOptions.None,
                        cases[i].TestMethod, missing, cases[i].TestMethodArguments);
                    skipped++;
                }
                // One line for the run (the runner shows diagnostic messages: xunit.runner.json).
                if (skipped > 0) DiagnosticMessageSink.OnMessage(new DiagnosticMessage($"skipping the {skipped} window tests: {missing}"));
                testCases = cases;
            }
            base.RunTestCases(testCases, executionMessageSink, executionOptions);
        }
    }
}
