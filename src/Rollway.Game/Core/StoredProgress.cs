using System.Globalization;
using System.Text;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Every read and write of the player's stored progress, and the two string codecs: "MAPS" (one progress-code digit
/// per map record, in list order) and "SPHERES" (one '1' or '0' per ball record). The menus and the map controller
/// call these; nothing else touches the stored keys.
/// </summary>
public static class StoredProgress
{
    // ------------------------------------------------------------------ map progress

    /// <summary>Decodes "MAPS" into the records: a character that is not a digit reads as locked.</summary>
    public static void LoadMaps(SettingsStore settings, GameLog log, List<MapInfo> maps)
    {
        string s = settings.GetString(SettingsKeys.MapsProgress, SettingsKeys.MapsDefault);
        log.Write("<< LOAD MAPS >> String: " + s);
        for (int k = 0; k < s.Length; k++)
        {
            if (k >= maps.Count)
            {
                log.Write("<< LOAD MAPS >> Final MAPAS registrados: " + k);
                return;
            }
            char c = s[k];
            int v = c >= '0' && c <= '9' ? c - '0' : 0;
            maps[k].stars = v >= 1 ? v : 0;
            maps[k].available = v >= 1;
        }
    }

    /// <summary>Encodes every map record's progress code, in list order.</summary>
    public static string EncodeMaps(List<MapInfo> maps)
    {
        var sb = new StringBuilder(maps.Count);
        for (int i = 0; i < maps.Count; i++) sb.Append(maps[i].stars);
        return sb.ToString();
    }

    public static void SaveMaps(SettingsStore settings, GameLog log, List<MapInfo> maps)
    {
        string s = EncodeMaps(maps);
        log.Write("<SAVE MAPS> => " + s);
        settings.SetString(SettingsKeys.MapsProgress, s);
    }

    // ------------------------------------------------------------------ owned balls and slots

    /// <summary>Decodes "SPHERES" into the records: '1' owned, anything else not owned.</summary>
    public static void LoadSpheres(SettingsStore settings, GameLog log, List<SphereInfo> list)
    {
        string s = settings.GetString(SettingsKeys.SpheresOwned, SettingsKeys.SpheresDefault);
        log.Write("<<LOAD>> : " + s);
        for (int k = 0; k < s.Length; k++)
        {
            if (k >= list.Count)
            {
                log.Write("<<LOAD>> End: " + k);
                return;
            }
            list[k].available = s[k] == '1';
        }
    }

    /// <summary>Encodes every ball record's owned flag, in list order.</summary>
    public static string EncodeSpheres(List<SphereInfo> list)
    {
        var sb = new StringBuilder(list.Count);
        for (int i = 0; i < list.Count; i++) sb.Append(list[i].available ? '1' : '0');
        return sb.ToString();
    }

    public static void SaveSpheres(SettingsStore settings, GameLog log, List<SphereInfo> list)
    {
        string s = EncodeSpheres(list);
        log.Write("<SAVE> : " + s);
        settings.SetString(SettingsKeys.SpheresOwned, s);
    }

    /// <summary>The ball type stored in slot 0, 1 or 2; one naming no ball (the list shrank, an edited file) falls back to the slot's default.</summary>
    public static int LoadSlot(SettingsStore settings, GameLog log, int slot, int ballCount)
    {
        (string key, int fallback) = slot switch
        {
            0 => (SettingsKeys.Option1, SettingsKeys.Option1Default),
            1 => (SettingsKeys.Option2, SettingsKeys.Option2Default),
            _ => (SettingsKeys.Option3, SettingsKeys.Option3Default),
        };
        int value = settings.GetInt(key, fallback);
        if (value >= 0 && value < ballCount) return value;
        log.Write("<CTRL> Slot " + key + " holds " + value + ", which is no ball; using " + fallback);
        return fallback;
    }

    public static void SaveSlots(SettingsStore settings, int option1, int option2, int option3)
    {
        settings.SetInt(SettingsKeys.Option1, option1);
        settings.SetInt(SettingsKeys.Option2, option2);
        settings.SetInt(SettingsKeys.Option3, option3);
    }

    // ------------------------------------------------------------------ best times

    /// <summary>
    /// The best time stored for map <paramref name="map"/> in whole seconds, or <see cref="SettingsKeys.NoBestTime"/>
    /// when there is none. A stored value below zero or beyond <see cref="SettingsKeys.BestTimeMax"/> (an edited or
    /// damaged file) counts as none, with a log line; the next finish of the map writes a sound one.
    /// </summary>
    public static int LoadBestTime(SettingsStore settings, GameLog log, int map)
    {
        string key = SettingsKeys.BestTime(map);
        if (!settings.HasKey(key)) return SettingsKeys.NoBestTime;
        // A text where a number belongs reads as the lowest int, so it is reported like any other damaged value.
        int value = settings.GetInt(key, int.MinValue);
        if (value >= 0 && value <= SettingsKeys.BestTimeMax) return value;
        string shown = value == int.MinValue ? "'" + settings.GetString(key, "") + "'" : value.ToString(CultureInfo.InvariantCulture);
        log.Write("<MENU> " + key + " holds " + shown + ", which is no time; the map has no best time");
        return SettingsKeys.NoBestTime;
    }

    /// <summary>
    /// Keeps <paramref name="seconds"/> as map <paramref name="map"/>'s best time when it beats the stored one (or
    /// there is none); an equal or slower time leaves it. Returns whether it was kept.
    /// </summary>
    public static bool RecordBestTime(SettingsStore settings, GameLog log, int map, int seconds)
    {
        if (map < 1 || seconds < 0) return false;
        int best = LoadBestTime(settings, log, map);
        if (best != SettingsKeys.NoBestTime && seconds >= best) return false;
        settings.SetInt(SettingsKeys.BestTime(map), Math.Min(seconds, SettingsKeys.BestTimeMax));
        return true;
    }

    // ------------------------------------------------------------------ coins, last map, reset

    public static int LoadCoins(SettingsStore settings) => settings.GetInt(SettingsKeys.Coins, SettingsKeys.CoinsDefault);

    public static void SaveCoins(SettingsStore settings, int coins) => settings.SetInt(SettingsKeys.Coins, coins);

    public static int LoadLastMap(SettingsStore settings) => settings.GetInt(SettingsKeys.LastMap, SettingsKeys.LastMapDefault);

    public static void SaveLastMap(SettingsStore settings, int map) => settings.SetInt(SettingsKeys.LastMap, map);

    /// <summary>Erases every stored value.</summary>
    public static void EraseAll(SettingsStore settings) => settings.DeleteAll();
}
