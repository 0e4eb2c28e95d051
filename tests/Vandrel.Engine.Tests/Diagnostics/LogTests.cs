/*
 * Checks how Log hands lines to its sinks and what the file and memory sinks keep of them. In the
 * failure tests one sink breaks while a MemoryLogSink beside it shows that the lines go on and
 * that the failure is reported. The later tests turn to the memory sink itself: its limited list
 * of lines, and its separate list of distinct errors with their counts.
 */
namespace Vandrel.Engine.Tests.Diagnostics;

public class LogTests
{
    private sealed class FailingSink(Exception error) : ILogSink
    {
        public int Calls;
        /// <summary>
        /// Counts before throwing, so Calls includes the write that failed.
        /// </summary>
        public void Write(in LogEntry entry) { Calls++; throw error; }
    }

    [Fact]
    public void A_failing_sink_stops_writing_says_so_once_on_the_others_and_the_line_still_arrives()
    {
        var memory = new MemoryLogSink();
        var broken = new FailingSink(new IOException("No space left on device"));
        var log = new Log().AddSink(broken).AddSink(memory);
        log.Info("first");
        log.Error("second");
        log.Warning("third");

        // Three lines were logged but the broken sink was called once: the log stops using a sink
        // after its first exception.
        Assert.Equal(1, broken.Calls);
        Assert.Equal(new[] { "first", "second", "third" }, memory.Entries.Where(e => !e.Message.StartsWith("Log output")).Select(e => e.Message));
        var notice = Assert.Single(memory.Lines(LogLevel.Error), l => l.StartsWith("Log output"));
        Assert.Contains("FailingSink failed (No space left on device)", notice);
        // The notice about the sink is logged as an error itself, so it counts along with
        // "second".
        Assert.Equal(2, log.ErrorCount);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_does_not_stop_the_game()
    {
        var memory = new MemoryLogSink();
        // /dev/full is a Linux device that fails writes with "no space left", which gives a full
        // disk without filling one.
        var log = new Log().AddSink(new FileLogSink("/dev/full")).AddSink(memory);
        for (int i = 0; i < 1000; i++) log.Error("frame error");
        var notice = Assert.Single(memory.Lines(LogLevel.Error), l => l.StartsWith("Log output"));
        Assert.Contains("to /dev/full", notice);
        Assert.Equal(1000, memory.Lines(LogLevel.Error).Count(l => l == "frame error"));
    }

    [Fact]
    public void The_log_file_gets_one_stamped_line_per_entry_and_a_line_makes_no_garbage()
    {
        // The test does not create this directory, so the sink has to. The random name keeps runs
        // apart.
        var dir = Path.Combine(Path.GetTempPath(), "vandrel-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "run.log");
        try
        {
            string longer = new string('x', 700);
            int rounds = 0;
            // The sink must be disposed before the file is read back, so the whole check of the
            // contents stands after this block.
            using (var sink = new FileLogSink(path))
            {
                var log = new Log().AddSink(sink);
                log.Info("Wave.Start");
                log.Warning("slow frame");
                log.Error(longer);
                log.Info("");
                // After the first lines (and the longest), a line allocates nothing. The measure
                // may take more than one round when the runtime allocates on its own.
                Assert.Equal(0, Allocation.Quietest(() => { rounds++; for (int i = 0; i < 20; i++) log.Info("Wave.Start"); }));
            }
            var lines = File.ReadAllLines(path);
            // Four lines come before the measured ones and each round adds 20, so two rounds make
            // 44.
            Assert.Equal(4 + 20 * rounds, lines.Length);
            Assert.All(lines[4..], l => Assert.EndsWith("[info] Wave.Start", l));
            // The unescaped dots between hours, minutes and seconds match any separator there.
            var stamp = @"^\d{4}-\d\d-\d\d \d\d.\d\d.\d\d.\d{3} ";
            Assert.Matches(stamp + @"\[info\] Wave\.Start$", lines[0]);
            Assert.Matches(stamp + @"\[warning\] slow frame$", lines[1]);
            Assert.Matches(stamp + @"\[error\] x{700}$", lines[2]);
            Assert.Matches(stamp + @"\[info\] $", lines[3]);
        }
        finally
        {
            // A failed clean-up is ignored, so that it cannot hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_memory_log_keeps_the_newest_lines_and_counts_the_dropped_ones()
    {
        var memory = new MemoryLogSink { Capacity = 100 };
        var log = new Log().AddSink(memory);
        for (int i = 0; i < 250; i++) log.Info("line " + i);
        Assert.Equal(100, memory.Entries.Count);
        Assert.Equal("line 150", memory.Entries[0].Message);
        Assert.Equal("line 249", memory.Entries[^1].Message);
        Assert.Equal(150, memory.Dropped);
        Assert.True(memory.Contains("line 249"));
        Assert.False(memory.Contains("line 149"));
        // Lowering the capacity trims at once: 90 more lines go, which takes the dropped count
        // from 150 to 240.
        memory.Capacity = 10;
        Assert.Equal("line 240", memory.Entries[0].Message);
        Assert.Equal(240, memory.Dropped);
    }

    [Fact]
    public void Every_distinct_error_of_the_run_is_kept_once_with_its_count_however_many_lines_went()
    {
        var memory = new MemoryLogSink { Capacity = 10 };
        var log = new Log().AddSink(memory);
        log.Error("early failure");
        for (int i = 0; i < 5000; i++) log.Info("noise " + i);
        for (int i = 0; i < 3; i++) log.Error("late failure");
        log.Error("early failure");
        // Errors are listed in order of first appearance, and ErrorCounts runs parallel by index.
        // The early failure was logged once before the noise and once after the late ones, hence 2
        // and then 3.
        Assert.Equal(new[] { "early failure", "late failure" }, memory.ErrorLines);
        Assert.Equal(new[] { 2, 3 }, memory.ErrorCounts);
        Assert.Equal(0, memory.ErrorsUnlisted);
        Assert.True(memory.Dropped > 5000 - 10); // the first error left the kept lines long ago
    }

    [Fact]
    public void Distinct_errors_beyond_the_limit_are_counted_not_kept()
    {
        var memory = new MemoryLogSink();
        var log = new Log().AddSink(memory);
        // The first MaxDistinctErrors texts fill the list. The five after it are new texts, so
        // they only raise ErrorsUnlisted.
        for (int i = 0; i < MemoryLogSink.MaxDistinctErrors + 5; i++) log.Error("error " + i);
        Assert.Equal(MemoryLogSink.MaxDistinctErrors, memory.ErrorLines.Count);
        Assert.Equal(5, memory.ErrorsUnlisted);
    }
}
