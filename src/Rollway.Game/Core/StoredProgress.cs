using System.Globalization;
using System.Text;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The one home of the player's stored progress: every key with its default, every read and write, and the two string
/// codecs, "MAPS" (one progress-code digit per map record, in list order) and "SPHERES" (one '1' or '0' per ball
/// record). The menus and the map controller call these and keep their own operations; nothing else touches the keys.
/// </summary>
public static class StoredProgress
{
    // ------------------------------------------------------------------ the stored keys and their defaults

    public const string Option1 = "OPT1";
    public const string Option2 = "OPT2";
    public const string Option3 = "OPT3";
    public const string LastMap = "LastMap";
    public const string Coins = "Coins";
    public const string MapsProgress = "MAPS";
    public const string SpheresOwned = "SPHERES";
    public const string ShootNum = "ShootNum";

    /// <summary>
    /// "BestTime" followed by the map number (1, 2, …): the map's fastest finish in whole seconds of play. Files from
    /// before best times lack these keys; a map without one has no best time yet.
    /// </summary>
    public const string BestTimePrefix = "BestTime";
    public const string SuperShootNum = "SuperShootNum";

    /// <summary>
    /// "Analytics": 1 sends the analytics reports, 0 keeps them off. Files from before the option lack the key and
    /// keep analytics on; any value but 0 reads as on.
    /// </summary>
    public const string Analytics = "Analytics";

    /// <summary>
    /// "Bind" followed by an action's name (<see cref="ControlActions"/>): its two keys and pad button, for example
    /// "Left A DpadLeft". Files from before rebinding lack these keys and keep the defaults.
    /// </summary>
    public const string BindingPrefix = "Bind";

    public const int Option1Default = 0;
    public const int Option2Default = 1;
    public const int Option3Default = 2;
    public const int LastMapDefault = 1;
    public const int CoinsDefault = 0;
    public static string BestTime(int map) => BestTimePrefix + map;

    public const string MapsDefault = "100000000000000000000";
    public const string SpheresDefault = "1110000000";
    public const int ShootNumDefault = 1;
    /// <summary>Read for a map with no best time stored.</summary>
    public const int NoBestTime = -1;
    /// <summary>The longest time kept (99:59); a stored value beyond it, or below zero, is damaged and counts as none.</summary>
    public const int BestTimeMax = 99 * 60 + 59;
    public const int SuperShootNumDefault = 1;
    public const int AnalyticsDefault = 1;

    /// <summary>The stored "MAPS" string as it is, for the log.</summary>
    public static string ReadMaps(SettingsStore settings) => settings.GetString(MapsProgress, MapsDefault);

    // ------------------------------------------------------------------ map progress

    /// <summary>Decodes "MAPS" into the records: a character that is not a digit reads as locked.</summary>
    public static void LoadMaps(SettingsStore settings, GameLog log, List<MapInfo> maps)
    {
        string s = settings.GetString(MapsProgress, MapsDefault);
        log.Write("<< LOAD MAPS >> String: " + s);
        for (int k = 0; k < s.Length; k++)
        {
            if (k >= maps.Count)
            {
                log.Write("<< LOAD MAPS >> Final MAPAS registrados: " + k);
                break;
            }
            char c = s[k];
            int v = c >= '0' && c <= '9' ? c - '0' : 0;
            maps[k].stars = v >= 1 ? v : 0;
            maps[k].available = v >= 1;
        }
        OpenMapsAfterFinishedOnes(maps);
    }

    /// <summary>
    /// A finish always opens the next map, so a finished map before a locked one comes from a game that had fewer maps
    /// (a save of an earlier version): the map after it opens, as that finish would have opened it.
    /// </summary>
    private static void OpenMapsAfterFinishedOnes(List<MapInfo> maps)
    {
        for (int k = 0; k + 1 < maps.Count; k++)
        {
            if (maps[k].stars < 5 || maps[k + 1].stars > 0) continue;
            maps[k + 1].stars = 1;
            maps[k + 1].available = true;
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
        settings.SetString(MapsProgress, s);
    }

    // ------------------------------------------------------------------ owned balls and slots

    /// <summary>Decodes "SPHERES" into the records: '1' owned, anything else not owned.</summary>
    public static void LoadSpheres(SettingsStore settings, GameLog log, List<SphereInfo> list)
    {
        string s = settings.GetString(SpheresOwned, SpheresDefault);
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
        settings.SetString(SpheresOwned, s);
    }

    /// <summary>The ball type stored in slot 0, 1 or 2; one naming no ball (the list shrank, an edited file) falls back to the slot's default.</summary>
    public static int LoadSlot(SettingsStore settings, GameLog log, int slot, int ballCount)
    {
        (string key, int fallback) = slot switch
        {
            0 => (Option1, Option1Default),
            1 => (Option2, Option2Default),
            _ => (Option3, Option3Default),
        };
        int value = settings.GetInt(key, fallback);
        if (value >= 0 && value < ballCount) return value;
        log.Write("<CTRL> Slot " + key + " holds " + value + ", which is no ball; using " + fallback);
        return fallback;
    }

    public static void SaveSlots(SettingsStore settings, int option1, int option2, int option3)
    {
        settings.SetInt(Option1, option1);
        settings.SetInt(Option2, option2);
        settings.SetInt(Option3, option3);
    }

    // ------------------------------------------------------------------ best times

    /// <summary>
    /// The best time stored for map <paramref name="map"/> in whole seconds, or <see cref="NoBestTime"/>
    /// when there is none. A stored value below zero or beyond <see cref="BestTimeMax"/> (an edited or
    /// damaged file) counts as none, with a log line; the next finish of the map writes a sound one.
    /// </summary>
    public static int LoadBestTime(SettingsStore settings, GameLog log, int map)
    {
        string key = BestTime(map);
        if (!settings.HasKey(key)) return NoBestTime;
        // A text where a number belongs reads as the lowest int, so it is reported like any other damaged value.
        int value = settings.GetInt(key, int.MinValue);
        if (value >= 0 && value <= BestTimeMax) return value;
        string shown = value == int.MinValue ? "'" + settings.GetString(key, "") + "'" : value.ToString(CultureInfo.InvariantCulture);
        log.Write("<MENU> " + key + " holds " + shown + ", which is no time; the map has no best time");
        return NoBestTime;
    }

    /// <summary>
    /// Keeps <paramref name="seconds"/> as map <paramref name="map"/>'s best time when it beats the stored one (or
    /// there is none); an equal or slower time leaves it. Returns whether it was kept.
    /// </summary>
    public static bool RecordBestTime(SettingsStore settings, GameLog log, int map, int seconds)
    {
        if (map < 1 || seconds < 0) return false;
        int best = LoadBestTime(settings, log, map);
        if (best != NoBestTime && seconds >= best) return false;
        settings.SetInt(BestTime(map), Math.Min(seconds, BestTimeMax));
        return true;
    }

    // ------------------------------------------------------------------ the analytics option

    public static bool LoadAnalytics(SettingsStore settings) => settings.GetInt(Analytics, AnalyticsDefault) != 0;

    public static void SaveAnalytics(SettingsStore settings, bool on) => settings.SetInt(Analytics, on ? 1 : 0);

    // ------------------------------------------------------------------ key and pad bindings

    public static string Binding(string action) => BindingPrefix + action;

    /// <summary>
    /// Applies every stored binding to <paramref name="bindings"/>; an action without one keeps its default, and one
    /// that cannot be read (an edited or damaged file) keeps it too, with a log line.
    /// </summary>
    public static void LoadBindings(SettingsStore settings, GameLog log, InputBindings bindings)
    {
        IReadOnlyList<string> actions = bindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            string key = Binding(actions[i]);
            if (!settings.HasKey(key)) continue;
            string text = settings.GetString(key, "");
            if (bindings.TryApply(actions[i], text)) continue;
            log.Write("<INPUT> " + key + " holds '" + text + "', which is no binding; using " + bindings.Format(actions[i]));
        }
    }

    /// <summary>Stores every action's bindings.</summary>
    public static void SaveBindings(SettingsStore settings, InputBindings bindings)
    {
        IReadOnlyList<string> actions = bindings.Actions;
        for (int i = 0; i < actions.Count; i++) settings.SetString(Binding(actions[i]), bindings.Format(actions[i]));
    }

    // ------------------------------------------------------------------ picture numbers

    /// <summary>The number of the last screen capture saved (the next takes one more).</summary>
    public static int LoadShotNumber(SettingsStore settings, GameLog log) =>
        LoadPictureNumber(settings, log, ShootNum, ShootNumDefault, "SCREENSHOT :: ");

    public static void SaveShotNumber(SettingsStore settings, int number) => settings.SetInt(ShootNum, number);

    /// <summary>The number of the last large render saved (the next takes one more).</summary>
    public static int LoadSuperShotNumber(SettingsStore settings, GameLog log) =>
        LoadPictureNumber(settings, log, SuperShootNum, SuperShootNumDefault, "SUPERSHOT :: ");

    public static void SaveSuperShotNumber(SettingsStore settings, int number) => settings.SetInt(SuperShootNum, number);

    /// <summary>
    /// A stored number below the default (an edited or damaged file) or at the largest int (nothing can follow it)
    /// counts as the default, with a log line: the next picture then looks for a free number from there.
    /// </summary>
    private static int LoadPictureNumber(SettingsStore settings, GameLog log, string key, int fallback, string tag)
    {
        int value = settings.GetInt(key, fallback);
        if (value >= fallback && value < int.MaxValue) return value;
        log.Write(tag + key + " holds " + value.ToString(CultureInfo.InvariantCulture) + ", which is no picture number; counting from " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    // ------------------------------------------------------------------ the options panel

    /// <summary>The mix's music volume in percent, 0 to 100 in steps of 10.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>The mix's effects volume in percent, 0 to 100 in steps of 10.</summary>
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>1 silences every sound, 0 does not.</summary>
    public const string Mute = "Mute";
    /// <summary>
    /// 1 full screen, 0 windowed. The key is the one the desktop window keeps its full screen under, so the window's
    /// own key (F11) and the panel's row are one stored value.
    /// </summary>
    public const string Fullscreen = "WindowFullscreen";
    /// <summary>1 waits for the display's refresh, 0 does not.</summary>
    public const string VSync = "VSync";
    /// <summary>0 steers with the joystick, 1 with swipes.</summary>
    public const string ControlScheme = "ControlScheme";
    /// <summary>The joystick steering's strength in percent, 50 to 200 in steps of 25 (100 is the ball's own).</summary>
    public const string SteeringSensitivity = "SteeringSensitivity";
    /// <summary>1 shows the frame rate on the HUD, 0 does not.</summary>
    public const string ShowFrameRate = "ShowFrameRate";

    /// <summary>An option's stored whole-number values: from <paramref name="Min"/> to <paramref name="Max"/> in steps of <paramref name="Step"/>.</summary>
    public readonly record struct OptionRange(string Key, int Min, int Max, int Step, int Default)
    {
        public bool Holds(int value) => value >= Min && value <= Max && (value - Min) % Step == 0;

        /// <summary>The value <paramref name="steps"/> steps on from <paramref name="value"/>, held inside the range.</summary>
        public int Stepped(int value, int steps) => Math.Clamp(value + steps * Step, Min, Max);
    }

    public static readonly OptionRange MusicVolumeRange = new(MusicVolume, 0, 100, 10, 100);
    public static readonly OptionRange EffectsVolumeRange = new(EffectsVolume, 0, 100, 10, 100);
    public static readonly OptionRange MuteRange = new(Mute, 0, 1, 1, 0);
    public static readonly OptionRange FullscreenRange = new(Fullscreen, 0, 1, 1, 0);
    public static readonly OptionRange VSyncRange = new(VSync, 0, 1, 1, 1);
    public static readonly OptionRange ControlSchemeRange = new(ControlScheme, 0, 1, 1, 0);
    public static readonly OptionRange SteeringSensitivityRange = new(SteeringSensitivity, 50, 200, 25, 100);
    public static readonly OptionRange ShowFrameRateRange = new(ShowFrameRate, 0, 1, 1, 0);

    /// <summary>
    /// The option's stored value. Files from before the options lack the keys and read as the default; a value outside
    /// the range, off its steps, or a text where a number belongs (an edited or damaged file) reads as the default too,
    /// with a log line.
    /// </summary>
    public static int LoadOption(SettingsStore settings, GameLog log, OptionRange option)
    {
        if (!settings.HasKey(option.Key)) return option.Default;
        int value = settings.GetInt(option.Key, int.MinValue);
        if (option.Holds(value)) return value;
        string shown = value == int.MinValue ? "'" + settings.GetString(option.Key, "") + "'" : value.ToString(CultureInfo.InvariantCulture);
        log.Write("<OPTIONS> " + option.Key + " holds " + shown + ", which is no setting; using " + option.Default.ToString(CultureInfo.InvariantCulture));
        return option.Default;
    }

    public static void SaveOption(SettingsStore settings, OptionRange option, int value) => settings.SetInt(option.Key, value);

    // ------------------------------------------------------------------ coins, last map, reset

    /// <summary>The stored balance; a negative one (an edited or damaged file) reads as none, with a log line.</summary>
    public static int LoadCoins(SettingsStore settings, GameLog log)
    {
        int coins = settings.GetInt(Coins, CoinsDefault);
        if (coins >= 0) return coins;
        log.Write("<CTRL> Stored coins " + coins + " is below zero; using 0");
        return 0;
    }

    /// <summary>A balance changed by <paramref name="change"/>, held between 0 and the largest balance instead of wrapping.</summary>
    public static int CoinsAfter(int coins, long change) => Math.Max(0, Saturating.Add(coins, change));

    public static void SaveCoins(SettingsStore settings, int coins) => settings.SetInt(Coins, coins);

    public static int LoadLastMap(SettingsStore settings) => settings.GetInt(LastMap, LastMapDefault);

    public static void SaveLastMap(SettingsStore settings, int map) => settings.SetInt(LastMap, map);

    /// <summary>Erases every stored value.</summary>
    public static void EraseAll(SettingsStore settings) => settings.DeleteAll();
}
