/*
 * Covers the log from the message to the file: the text a sink receives once markup is stripped,
 * several writers appending to one path, and a path that cannot be opened. The markup test goes
 * through a HeadlessHost, while the other two use LogFile directly on real temporary paths. Those
 * two clean up in a finally block, so a failed assertion still removes what they made.
 */
namespace Avtopark.Engine.Tests.Core;

public class LogFileTests
{
    /// <summary>
    /// Angle brackets alone do not make markup: "List&lt;int&gt;" and "3 &lt; 4" have to come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Error getting custom properties</color>", "Error getting custom properties")]
    [InlineData("<b>Jump</b> x2 <size=20>+500</size>", "Jump x2 +500")]
    [InlineData("List<int> has 3 < 4 items", "List<int> has 3 < 4 items")]
    [InlineData("plain line", "plain line")]
    public void The_log_gets_plain_text_with_the_words_of_any_markup(string message, string logged)
    {
        Assert.Equal(logged, Debug.PlainText(message));
        using var host = new HeadlessHost();
        var lines = new List<string>();
        host.Invoke(() =>
        {
            host.Context.Log.AddSink((_, line) => lines.Add(line));
            Debug.LogError(message);
        });
        Assert.Contains(logged, lines);
    }

    [Fact]
    public void Games_writing_one_log_at_once_keep_every_line()
    {
        var folder = Directory.CreateTempSubdirectory("avtopark-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "avtopark.log");
            // Opening must append: this line has to stay first, and it is the 1 in the expected 1
            // + 3 * 500 = 1501 lines.
            File.WriteAllText(path, "an earlier run\n");
            // Each log is opened on its own, as three game processes on one data folder do.
            var logs = Enumerable.Range(0, 3).Select(_ => new LogFile(path)).ToArray();
            Parallel.For(0, logs.Length, g =>
            {
                for (int i = 0; i < 500; i++) logs[g].Write(LogLevel.Info, $"game {g} line {i}");
            });
            foreach (var log in logs) log.Dispose();

            var lines = File.ReadAllLines(path);
            Assert.Equal("an earlier run", lines[0]);
            Assert.Equal(1 + 3 * 500, lines.Length);
            // The total alone could hide one game's lines lost and another's doubled, so they are
            // also counted per game.
            for (int g = 0; g < 3; g++)
                Assert.Equal(500, lines.Count(l => l.Contains($" INFO  game {g} line ", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_unwritable_log_is_reported_not_thrown()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A file where the data folder should be: nothing can be created under it, even by root.
            Assert.Null(LogFile.TryOpen(Path.Combine(file, "avtopark.log"), out var problem));
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
