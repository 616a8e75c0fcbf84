/*
 * Checks how map and sphere progress travels between the settings strings "MAPS" and "SPHERES" and
 * the records in memory. Each test builds a MapKit whose settings are filled before the map loads,
 * seeds the records with values that differ from the stored ones, then loads or saves and compares
 * records, settings and log lines. The map decoder runs as part of LoadMap, while the sphere
 * decoder and encoder are called by hand on a shop panel that AddShop adds afterwards.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Core;

public class ProgressEncodingTests
{
    /// <summary>
    /// The end line is expected when the string holds more characters than there are records:
    /// "0999" with 3 records logs 3, while "1x9" fits exactly and logs nothing. A character that is
    /// no digit reads as 0 and locked. Records past the end of the string keep their authored
    /// values, as the empty string shows with 7, 7, 1.
    /// </summary>
    public static TheoryData<string?, int, int[], bool[], int?> MapsCases => new()
    {
        // stored, records (the last one authored with code 1), expected codes, expected unlocked, end line count
        { null, 3, new[] { 1, 0, 0 }, new[] { true, false, false }, 3 },
        { "9571", 5, new[] { 9, 5, 7, 1, 1 }, new[] { true, true, true, true, true }, null },
        { "1x9", 3, new[] { 1, 0, 9 }, new[] { true, false, true }, null },
        { "0999", 3, new[] { 0, 9, 9 }, new[] { false, true, true }, 3 },
        { "3 -", 3, new[] { 3, 0, 0 }, new[] { true, false, false }, null },
        { "", 3, new[] { 7, 7, 1 }, new[] { true, true, true }, null },
    };

    [Theory]
    [MemberData(nameof(MapsCases))]
    public void Maps_decoder_reads_one_digit_per_record(string? stored, int records, int[] codes, bool[] unlocked, int? endLine)
    {
        using var kit = new MapKit(mapScenes: 1, mapRecords: records, stored: s =>
        {
            if (stored != null) s.SetString("MAPS", stored);
        });
        // The seeds must be set before LoadMap, and all start unlocked, so a record the decoder
        // wrote can be told from one it left alone.
        for (int i = 0; i < records; i++)
        {
            kit.Maps.maps[i].stars = i == records - 1 ? 1 : 7;
            kit.Maps.maps[i].available = true;
        }

        kit.LoadMap(1);

        Assert.Equal(codes, kit.Maps.maps.Select(m => m.stars));
        Assert.Equal(unlocked, kit.Maps.maps.Select(m => m.available));
        Assert.Contains("<< LOAD MAPS >> String: " + (stored ?? "100000000000000000000"), kit.Log.Lines);
        Assert.Equal(endLine.HasValue ? 1 : 0, kit.Lines("<< LOAD MAPS >> Final MAPAS registrados: "));
        if (endLine.HasValue) Assert.Contains("<< LOAD MAPS >> Final MAPAS registrados: " + endLine, kit.Log.Lines);
    }

    [Fact]
    public void Maps_encoder_writes_every_record_so_a_short_stored_string_grows_to_full_length()
    {
        using var kit = new MapKit(mapScenes: 1, mapRecords: 5, stored: s => s.SetString("MAPS", "95"));
        kit.Maps.maps[4].stars = 1;
        kit.LoadMap(1);

        kit.Menu.SaveMapsInfo();

        // Map 2 was finished when the game had two maps: map 3 is open now, as that finish would have opened it.
        Assert.Equal("95101", kit.Settings.GetString("MAPS", ""));
        Assert.Contains("<SAVE MAPS> => 95101", kit.Log.Lines);
    }

    /// <summary>
    /// The stored digit of the last known map decides: 5, 7 and 9 count as finished and turn the
    /// following 0 into 1, so "97" becomes "97100". In "1" the map is open but unfinished, so map 2
    /// stays 0, and "99999" has no map left to open.
    /// </summary>
    [Theory]
    [InlineData("97", "97100")]
    [InlineData("9", "91000")]
    [InlineData("90", "91000")]
    [InlineData("1", "10000")]
    [InlineData("975", "97510")]
    [InlineData("99999", "99999")]
    [InlineData("15", "15100")]
    public void A_map_finished_in_a_game_with_fewer_maps_opens_the_one_after_it(string stored, string loaded)
    {
        using var kit = new MapKit(mapScenes: 1, mapRecords: 5, stored: s => s.SetString("MAPS", stored));
        kit.LoadMap(1);

        Assert.Equal(loaded, StoredProgress.EncodeMaps(kit.Maps.maps));
        Assert.Equal(loaded.Select(c => c != '0'), kit.Maps.maps.Select(m => m.available));
    }

    [Fact]
    public void Maps_encoder_without_a_map_list_keeps_the_stored_progress()
    {
        using var kit = new MapKit(mapScenes: 1, stored: s => s.SetString("MAPS", "975")).LoadMap(1);
        kit.Control.mapsInfo = null;

        kit.Menu.SaveMapsInfo();

        Assert.Equal("975", kit.Settings.GetString("MAPS", ""));
        Assert.Contains("<SAVE MAPS> => no map list in this scene; progress not saved", kit.Log.Lines);
    }

    /// <summary>
    /// Just '1' means owned: "1201" gives true, false, false, true, and the fifth record keeps its
    /// seeded true. The default string has ten characters, so nine records log the end line and ten
    /// do not.
    /// </summary>
    public static TheoryData<string?, int, bool[], int?> SpheresCases => new()
    {
        { null, 9, new[] { true, true, true, false, false, false, false, false, false }, 9 },
        { null, 10, new[] { true, true, true, false, false, false, false, false, false, false }, null },
        { "1201", 5, new[] { true, false, false, true, true }, null },
        { "", 3, new[] { true, true, true }, null },
        { "011", 2, new[] { false, true }, 2 },
    };

    [Theory]
    [MemberData(nameof(SpheresCases))]
    public void Spheres_decoder_reads_one_owned_flag_per_record(string? stored, int records, bool[] owned, int? endLine)
    {
        using var kit = new MapKit(mapScenes: 1, ballRecords: records, stored: s =>
        {
            if (stored != null) s.SetString("SPHERES", stored);
        });
        foreach (SphereInfo b in kit.Spheres.spheres) b.available = true;
        kit.LoadMap(1);
        MenuSpheres shop = AddShop(kit);

        shop.LoadSpheres();

        Assert.Equal(owned, kit.Spheres.spheres.Select(b => b.available));
        Assert.Contains("<<LOAD>> : " + (stored ?? "1110000000"), kit.Log.Lines);
        Assert.Equal(endLine.HasValue ? 1 : 0, kit.Lines("<<LOAD>> End: "));
        if (endLine.HasValue) Assert.Contains("<<LOAD>> End: " + endLine, kit.Log.Lines);
    }

    [Fact]
    public void Spheres_encoder_writes_one_character_per_record()
    {
        using var kit = new MapKit(mapScenes: 1, ballRecords: 9).LoadMap(1);
        MenuSpheres shop = AddShop(kit);
        shop.LoadSpheres();
        // The default string owns the first three spheres, so adding indexes 4 and 8 must give
        // 111010001.
        kit.Spheres.spheres[4].available = true;
        kit.Spheres.spheres[8].available = true;

        shop.SaveSpheres();

        Assert.Equal("111010001", kit.Settings.GetString("SPHERES", ""));
        Assert.Contains("<SAVE> : 111010001", kit.Log.Lines);
    }

    /// <summary>A shop panel added to the running map, switched off as the shipped panel starts.</summary>
    private static MenuSpheres AddShop(MapKit kit)
    {
        SceneObject panel = kit.Runtime.CreateObject("Shop");
        panel.SetActive(false);
        var shop = panel.AddComponent<MenuSpheres>();
        shop.spheres = kit.Spheres;
        return shop;
    }
}
