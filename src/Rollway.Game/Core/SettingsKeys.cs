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
    public const string SuperShootNum = "SuperShootNum";

    public const int Option1Default = 0;
    public const int Option2Default = 1;
    public const int Option3Default = 2;
    public const int LastMapDefault = 1;
    public const int CoinsDefault = 0;
    public const string MapsDefault = "100000000000000000000";
    public const string SpheresDefault = "1110000000";
    public const int ShootNumDefault = 1;
    public const int SuperShootNumDefault = 1;
}
