using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Core;

/// <summary>
/// The shipped game booted headless over a sample of generated damaged settings files (the store itself is put
/// through 1,200 in the engine's tests): each boot reaches a map in play with the first map open, a ball owned and no
/// negative coins, and the damaged file is kept aside byte for byte.
/// </summary>
public class DamagedSettingsBootTests
{
    private const string Sound = "{ \"version\": 1, \"ints\": { \"Coins\": 340, \"LastMap\": 2 }, \"strings\": { \"MAPS\": \"31\", \"SPHERES\": \"1100000001\" } }";

    public static TheoryData<int> Samples()
    {
        var data = new TheoryData<int>();
        for (int n = 0; n < 50; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_damaged_settings_file_boots_to_a_map_in_play_and_is_kept_aside(int n)
    {
        string damaged = Damage(n);
        using var kit = new ContentKit(settingsFile: damaged).Boot();
        kit.Advance(1f);

        int map = kit.Runtime.Scenes.ActiveIndex;
        Assert.InRange(map, 1, kit.Game.Maps.maps.Count);
        Assert.True(kit.Game.Maps.maps[0].available);
        Assert.True(kit.One<Sphere>().SceneObject.ActiveInHierarchy);
        Assert.True(GameManager.coins >= 0, $"coins {GameManager.coins}");
        string aside = Assert.Single(Directory.GetFiles(kit.DataFolder, "settings.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Null(kit.Host.Settings.ReadOnlyReason);
    }

    /// <summary>Sample <paramref name="n"/>: the sound file cut short, with bytes overwritten, a value of the wrong kind, or too deep.</summary>
    private static string Damage(int n)
    {
        var random = new Random(5000 + n);
        return (n % 5) switch
        {
            0 => Sound[..random.Next(0, Sound.LastIndexOf('}'))],
            1 => Sound.Replace("340", "\"340\"", StringComparison.Ordinal),
            2 => Sound.Replace("\"31\"", random.Next(2) == 0 ? "31" : "null", StringComparison.Ordinal),
            3 => Sound.Replace("{ \"version\": 1,", "{ \"version\": 1, \"x\": " + new string('[', 100 + random.Next(500)) + ",", StringComparison.Ordinal),
            _ => string.Concat(Enumerable.Range(0, random.Next(1, 300)).Select(_ => (char)random.Next(32, 127))).Replace('{', '('),
        };
    }
}
