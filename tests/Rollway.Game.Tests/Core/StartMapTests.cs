using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Core;

/// <summary>The map asked for on the command line opens first, in place of the one played last, and is stored as played.</summary>
public sealed class StartMapTests
{
    [Fact]
    public void The_map_asked_for_opens_instead_of_the_last_one_and_becomes_the_last_one()
    {
        using var kit = new ContentKit(settingsFile: """{"version": 1, "ints": {"LastMap": 1}, "floats": {}, "strings": {}}""");
        StartMap.requested = 2;
        kit.Boot();
        kit.Host.Step();
        Assert.Equal(2, kit.Runtime.Scenes.ActiveIndex);
        Assert.Contains("<START> Opening map 2 as asked on the command line", kit.Log);
        Assert.Equal(2, StoredProgress.LoadLastMap(kit.Host.Settings));
        // Taken once: a later return to the boot scene opens the map played last.
        Assert.Equal(0, StartMap.requested);
    }
}
