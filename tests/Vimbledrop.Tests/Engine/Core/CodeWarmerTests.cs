/*
 * Checks that the background code warm-up compiles something, finishes and logs a failure in its
 * last step, and that the JSON warm-up of stored records reports nothing.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Core;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because Log.Written
/// and CodeWarmer's results are static.
/// </summary>
[Collection(ProcessWide.Name)]
public class CodeWarmerTests
{
    [Fact]
    public void A_failing_last_step_is_logged_and_never_escapes_the_thread()
    {
        // An exception left on a background thread would end the process.
        var warnings = new List<string>();
        // The warning may arrive on the warm-up thread, so the list is locked here and where it is
        // read.
        void Collect(LogLevel level, string message) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); }
        Log.Written += Collect;
        try
        {
            var thread = CodeWarmer.Start([typeof(CodeWarmerTests).Assembly], then: () => throw new InvalidOperationException("cache gone"));
            Assert.True(thread.Join(TimeSpan.FromSeconds(60)));
            Assert.True(CodeWarmer.Done);
            Assert.True(CodeWarmer.Compiled > 0);
            lock (warnings) Assert.Contains(warnings, w => w.Contains("cache gone", StringComparison.Ordinal));
        }
        finally { Log.Written -= Collect; }
    }

    [Fact]
    public void The_stored_record_shapes_all_go_through_the_json_warm_up_and_read_back_as_written() => Assert.Empty(DataWarmUp.Run());
}
