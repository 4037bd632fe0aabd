/*
 * Exercises GameTrace, where Event starts an event on the current trace, Add chains its fields and
 * End sends it off as one line of JSON, to the file given to Open or to a Sink. The current trace
 * is static, so the class runs in the ProcessWideState collection. The tests that install a trace
 * take it away in a finally block, directly or by shutting the runtime down.
 */
using System.Text.Json;
using Xunit;

namespace Timberline.Engine.Tests.Diagnostics;

using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

[Collection(ProcessWideState.Name)]
public class GameTraceTests
{
    [Fact]
    public void EachEventIsOneJsonLineOnTheFileAsSoonAsItEnds()
    {
        using var folder = new TempFolder();
        // The "sub" folder does not exist yet, so Open has to create it on the way to the file.
        string file = Path.Combine(folder.Path, "sub", "trace.jsonl");
        using var trace = new GameTrace();
        Assert.True(trace.Open(file, out _));
        trace.SetClock(12.5f, 750);
        GameTrace.MakeCurrent(trace);
        try
        {
            // The rifle name mixes quotes, a backslash, a newline, a control character and a text
            // direction mark, which must all survive escaping. NaN has no JSON number, so it is
            // expected as null.
            GameTrace.Event("shot").Add("rifle", "Ranger \"Semi\" .308\\\n\u0001\u202E").Add("zoom", 2).Add("held", true)
                .Add("drop", 0.1f).Add("far", 1e-5).Add("bad", float.NaN).Add("none", (string?)null).End();
            // Read while the writer is still open: nothing waits in a buffer.
            string text;
            // The trace still holds the file open for writing, so the reader has to share write
            // access or the open can fail.
            using (var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) text = new StreamReader(s).ReadToEnd();
            Assert.EndsWith("\n", text);
            // If the newline inside the rifle name were written raw, the split would give two
            // pieces and Assert.Single would fail.
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var e = JsonDocument.Parse(Assert.Single(lines)).RootElement;
            Assert.Equal(12.5, e.GetProperty("t").GetDouble());
            Assert.Equal(750, e.GetProperty("frame").GetInt32());
            Assert.Equal("shot", e.GetProperty("event").GetString());
            Assert.Equal("Ranger \"Semi\" .308\\\n\u0001\u202E", e.GetProperty("rifle").GetString());
            Assert.Equal(2, e.GetProperty("zoom").GetInt32());
            Assert.True(e.GetProperty("held").GetBoolean());
            Assert.Equal(0.1f, e.GetProperty("drop").GetSingle()); // shortest form, reads back exactly
            // Parsing alone would also accept 0.1f widened to a double, 0.10000000149011612, so
            // the text itself is checked.
            Assert.Contains("\"drop\": 0.1,", lines[0]);
            Assert.Equal(1e-5, e.GetProperty("far").GetDouble());
            Assert.Equal(JsonValueKind.Null, e.GetProperty("bad").ValueKind);
            Assert.Equal(JsonValueKind.Null, e.GetProperty("none").ValueKind);
            Assert.Equal(["t", "frame", "event"], e.EnumerateObject().Take(3).Select(p => p.Name));
        }
        finally
        {
            GameTrace.MakeCurrent(null);
        }
    }

    [Fact]
    public void OffTheEventsGoNowhereAndOnTheRuntimeStampsItsFrames()
    {
        var runtime = new Runtime(1);
        runtime.MakeCurrent();
        try
        {
            // A current runtime is not enough to turn tracing on: with no sink and no file the
            // event is off, yet Add and End can still be called on it.
            Assert.False(GameTrace.Enabled);
            Assert.False(GameTrace.Event("shot").Add("zoom", 1).IsOn);
            GameTrace.Event("shot").Add("zoom", 1).End();

            var seen = new List<string>();
            runtime.Trace.Sink = line => seen.Add(System.Text.Encoding.UTF8.GetString(line));
            Assert.True(GameTrace.Enabled);
            // Update advances the trace's clock: two steps of 0.0625 make exactly 0.125 in binary
            // floating point, on frame 2.
            runtime.Update(0.0625f);
            runtime.Update(0.0625f);
            GameTrace.Event("view").Add("yaw", 90f).End();
            var e = JsonDocument.Parse(Assert.Single(seen)).RootElement;
            Assert.Equal(0.125, e.GetProperty("t").GetDouble());
            Assert.Equal(2, e.GetProperty("frame").GetInt32());
            Assert.Equal(90, e.GetProperty("yaw").GetDouble());
        }
        finally
        {
            runtime.Shutdown();
        }
        Assert.Null(GameTrace.Current);
    }

    [Fact]
    public void ATraceThatCannotBeOpenedSaysWhy()
    {
        using var folder = new TempFolder();
        // The path runs through an ordinary file, so its folder cannot be made. Open must report
        // that by false and a message, not by an exception.
        string blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "x");
        using var trace = new GameTrace();
        Assert.False(trace.Open(Path.Combine(blocker, "trace.jsonl"), out var error));
        Assert.NotEmpty(error);
        Assert.False(trace.IsOpen);
    }
}
