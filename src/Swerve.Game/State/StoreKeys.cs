namespace Swerve.Game.State;

/// <summary>The fixed keys of the persistent store, spelled exactly as the store holds them.
/// Keys built at run time (a map's name, a map's name + "Stars", a car's name, "DailyCar0" + n)
/// are made where they are used.</summary>
public static class StoreKeys
{
    public const string Session = "Session";
    public const string MenuVisit = "MenuVisit";
    public const string Tutorial = "Tutorial";
    public const string CurrentMap = "CurrentMap";
    public const string Coin = "Coin";
    public const string Shield = "Shield";
    public const string SlowMo = "SlowMo";
    public const string ShieldPrice = "ShieldPrice";
    public const string SlowMoPrice = "SlowMoPrice";
    public const string Rank = "Rank";
    public const string SelectedCar = "SelectedCar";
    public const string Control = "Control";
    public const string VideoTestMap = "VideoTestMap";
    public const string FirstVideoMap = "_xRVM";
    public const string SecondVideoMap = "_yRVM";
    public const string ThirdVideoMap = "_zRVM";
    public const string DailyRewardTime = "DailyRewardTime";
    public const string VelkBtn = "VelkBtn";
    public const string InstaBtn = "InstaBtn";
    public const string RateBtn = "RateBtn";
    public const string LastReward = "LastReward";
    public const string LastRewardTime = "LastRewardTime";
    public const string DebugTime = "DebugTime";

    /// <summary>The map's stars key: the map's scene name followed by "Stars".</summary>
    public static string Stars(string mapScene) => mapScene + "Stars";
    public static string DailyCar(int number) => "DailyCar0" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Scene names the game routes to.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string FirstMap = "Map-01";
}
