using System.Globalization;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>What the game scenarios share: the maps they were asked for, and a headless host set up as the program's.</summary>
internal static class BenchGame
{
    /// <summary>The maps named by ROLLWAY_MAPS ("3,4"), or <paramref name="fallback"/>.</summary>
    public static int[] PickedMaps(IEnumerable<int> fallback) =>
        Environment.GetEnvironmentVariable("ROLLWAY_MAPS") is { Length: > 0 } pick
            ? pick.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : fallback.ToArray();

    /// <summary>
    /// A headless host on the game's build list and content, a 1280x720 screen and the data folder
    /// <paramref name="data"/>, with <paramref name="lastMap"/> stored as the map played last (0: none), not yet booted.
    /// </summary>
    public static HeadlessHost Host(GameContent content, SceneCatalog catalog, string data, int lastMap, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(catalog, data) { FrameTime = frameTime };
        host.Runtime.Content = content.Content;
        host.SetScreenSize(1280, 720);
        if (lastMap > 0) host.Settings.SetInt("LastMap", lastMap);
        return host;
    }
}
