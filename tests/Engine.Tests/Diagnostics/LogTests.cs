using Gloop.Engine.Diagnostics;

namespace Gloop.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void FormatStringsAreFilledAndReachFileAndCaptureSinks()
    {
        string path = Path.Combine(Path.GetTempPath(), $"gloop-log-{Guid.NewGuid():N}", "gloop.log");
        using var capture = new LogCapture();
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(file);
            Log.Error("Enum {0} not exist", 5);
            Log.Warning("odd {0}", "value {with braces}");
            Log.RemoveSink(file);
        }
        Assert.True(capture.Contains(LogLevel.Error, "Enum 5 not exist"));
        Assert.True(capture.Contains(LogLevel.Warning, "odd value {with braces}"));
        string text = File.ReadAllText(path);
        Assert.Contains("[error] Enum 5 not exist", text);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void ABrokenFormatStillLogsTheText()
    {
        using var capture = new LogCapture();
        Log.Info("missing {1}", "only one");
        Assert.True(capture.Contains(LogLevel.Info, "missing {1}"));
    }
}
