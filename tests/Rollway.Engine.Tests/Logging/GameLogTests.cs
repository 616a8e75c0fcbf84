/*
 * Writes through real GameLog instances into a folder unique to each test, which Dispose deletes
 * afterwards. Opening a log keeps the folder's earlier player.log as player-prev.log, so the two
 * runs have to be opened in order.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Logging;

public sealed class GameLogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that does not exist passes
        // here as well.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Lines_go_to_the_file_exactly_as_given_and_the_previous_run_is_kept()
    {
        // Disposed before the second log opens, which closes the file that is about to become
        // player-prev.log.
        using (var first = new GameLog(folder, echoToConsole: false)) first.Write("<CTRL> first run");
        using (var second = new GameLog(folder, echoToConsole: false))
        {
            second.Write("<SAVE> : 12");
            second.Write("  spaced  ");
        }
        Assert.Equal(new[] { "<CTRL> first run" }, File.ReadAllLines(Path.Combine(folder, "player-prev.log")));
        Assert.Equal(new[] { "<SAVE> : 12", "  spaced  " }, File.ReadAllLines(Path.Combine(folder, "player.log")));
    }

    [Fact]
    public void A_line_written_after_the_log_is_closed_is_kept_in_memory_and_does_not_throw()
    {
        var log = new GameLog(folder, echoToConsole: false);
        log.Dispose();
        log.Write("late");
        Assert.Equal(new[] { "late" }, log.Lines);
    }
}
