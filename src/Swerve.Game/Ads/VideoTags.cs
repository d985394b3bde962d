using Swerve.Engine.Core;

namespace Swerve.Game.Ads;

/// <summary>
/// The placement tags of the rewarded videos: each names what a watched video pays for, and
/// each has its own ad unit code in assets/settings.json.
/// </summary>
public static class VideoTags
{
    /// <summary>Continue a lost race (the race controller pays).</summary>
    public const string ContinueRace = "CV";
    /// <summary>The video multiple of a won race's coins (the race controller pays).</summary>
    public const string FinalReward = "3XR";
    /// <summary>The special offer of shields and slow motions.</summary>
    public const string SpecialOffer = "SO";
    /// <summary>Twice the chance reward's amount.</summary>
    public const string ChanceReward = "CR";
    /// <summary>Launch a video map from its button on the map board.</summary>
    public const string TestMap = "TM";
    /// <summary>Unlock the video car (the second slot only serves it).</summary>
    public const string VideoCar = "VC";

    /// <summary>Every tag, in the order the settings file lists their unit codes.</summary>
    public static readonly string[] All = { ChanceReward, SpecialOffer, ContinueRace, FinalReward, TestMap, VideoCar };
}

/// <summary>
/// One request for a rewarded video: its tag, the unit code the second slot asks for, and the
/// objects its reward acts on (the map button a "TM" video launches, the car card a "VC" video
/// unlocks); a null object leaves the manager's own as it was.
/// </summary>
public readonly record struct VideoRequest(string Tag, string UnitCode, SceneObject? MapButton = null, SceneObject? CarCard = null);
