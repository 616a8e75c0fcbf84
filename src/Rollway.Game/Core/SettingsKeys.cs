namespace Rollway.Game;

/// <summary>The stored-settings keys and the defaults passed when they are read.</summary>
public static class SettingsKeys
{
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
}
