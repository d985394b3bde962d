namespace Swerve.Engine.Services;

/// <summary>
/// The rewarded-video ad service: initialise, set a listener object by name, load, ask readiness,
/// show. It reports what happens as event texts ("LOADEDREWARDED", "LOADREWARDEDFAILED",
/// "REWARDAPPROVEDINFO", "HIDDENREWARDED", ...) delivered on the game's main thread to the
/// listener object.
/// </summary>
public interface IRewardedVideoService
{
    void Initialize();
    void SetListener(string objectName);
    void LoadRewardedVideo();
    bool IsRewardedVideoReady();
    void ShowRewardedVideo();
}
