namespace Swerve.SceneGen;

/// <summary>
/// Every colour the generated screens use, as red, green, blue and alpha from 0 to 1. The main
/// menu and the race screens have their own shades of the button colours; a colour used once in
/// a screen's code is written there.
/// </summary>
public static class Palette
{
    public static readonly Num[] White = { 1, 1, 1, 1 };
    public static readonly Num[] Shadow = { 0, 0, 0, 0.45 };

    // ---- the main menu ----
    public static readonly Num[] Dark = { 0.08, 0.1, 0.16, 1 };
    public static readonly Num[] MenuCard = { 0.13, 0.16, 0.25, 1 };
    public static readonly Num[] MenuDim = { 0, 0, 0, 0.84 };
    public static readonly Num[] MenuGold = { 1, 0.78, 0.2, 1 };
    public static readonly Num[] MenuGreen = { 0.25, 0.72, 0.4, 1 };
    public static readonly Num[] MenuBlue = { 0.25, 0.5, 0.95, 1 };
    public static readonly Num[] MenuRed = { 0.9, 0.3, 0.3, 1 };
    public static readonly Num[] MenuPurple = { 0.58, 0.38, 0.9, 1 };
    public static readonly Num[] MenuGrey = { 0.42, 0.45, 0.52, 1 };
    public static readonly Num[] MenuOrange = { 0.98, 0.55, 0.15, 1 };
    public static readonly Num[] TextDark = { 0.1, 0.1, 0.14, 1 };
    public static readonly Num[] MenuSoft = { 0.85, 0.88, 0.95, 1 };
    public static readonly Num[] VideoPink = { 0.9, 0.25, 0.5, 1 };
    public static readonly Num[] CoinGold = { 1, 0.8, 0.15, 1 };
    public static readonly Num[] ShieldBlue = { 0.3, 0.65, 1, 1 };
    public static readonly Num[] SlowMoViolet = { 0.7, 0.45, 1, 1 };
    // the map board's buttons
    public static readonly Num[] MapFinished = { 0.35, 0.78, 0.45, 1 };
    public static readonly Num[] MapCurrent = { 1, 0.8, 0.22, 1 };
    public static readonly Num[] MapLocked = { 0.5, 0.52, 0.58, 1 };
    public static readonly Num[] MapVideo = { 0.62, 0.4, 0.95, 1 };

    // ---- the race screens ----
    public static readonly Num[] RaceGreen = { 0.2, 0.72, 0.36, 1 };
    public static readonly Num[] RaceBlue = { 0.2, 0.5, 0.95, 1 };
    public static readonly Num[] RaceOrange = { 0.96, 0.55, 0.12, 1 };
    public static readonly Num[] RaceGrey = { 0.36, 0.39, 0.47, 1 };
    public static readonly Num[] RaceCard = { 0.1, 0.12, 0.19, 1 };
    public static readonly Num[] RaceDim = { 0.02, 0.03, 0.06, 0.84 };
    public static readonly Num[] RaceSoft = { 0.78, 0.82, 0.9, 1 };
    public static readonly Num[] RaceGold = { 1, 0.8, 0.15, 1 };
    public static readonly Num[] Cyan = { 0.3, 0.85, 1, 1 };
    public static readonly Num[] Violet = { 0.62, 0.5, 1, 1 };
    public static readonly Num[] StarOff = { 0.3, 0.31, 0.37, 1 };
    public static readonly Num[] StarOn = { 1, 0.84, 0.18, 1 };
    public static readonly Num[] Clear = { 1, 1, 1, 0 };
    public static readonly Num[] ArrowInk = { 0.12, 0.16, 0.26, 1 };
}
