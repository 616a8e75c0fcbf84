/*
 * Plays two games on one temporary data folder within a single process. The open settings store is
 * what marks the folder as taken, and the second log is given its own name so that both logs can
 * be read back and compared.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Storage;

/// <summary>A second game on a data folder another game holds: it knows, and its log leaves the first game's alone.</summary>
public class SecondGameLogTests
{
    [Fact]
    public void A_second_game_sees_the_folder_in_use_and_logs_beside_the_first_game_s_log()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollway-second-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.False(DataFolder.InUseByAnotherGame(folder));
            using var firstLog = new GameLog(folder, echoToConsole: false);
            firstLog.Write("first game");
            using SettingsStore first = SettingsStore.Open(folder, firstLog);

            Assert.True(DataFolder.InUseByAnotherGame(folder));
            // The block closes the second log before the files are read. The first stays open, so
            // its line must be readable while the log is still in use.
            using (var secondLog = new GameLog(folder, echoToConsole: false, GameLog.SecondGameName)) secondLog.Write("second game");

            Assert.Equal("first game", File.ReadAllText(Path.Combine(folder, "player.log")).Trim());
            // A player-prev.log here would mean the first game's log had been moved out of the
            // way.
            Assert.False(File.Exists(Path.Combine(folder, "player-prev.log")));
            Assert.Equal("second game", File.ReadAllText(Path.Combine(folder, GameLog.SecondGameName + ".log")).Trim());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
