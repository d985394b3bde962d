using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Game.Race;
using Swerve.Game.State;

namespace Swerve.Game.Feedback;

/// <summary>
/// Word of how a video-map run went: the run ends straight in the main menu, so when it ends (the
/// end of the track, or the crash after its one continue) a notice says how far it got, and it
/// stays over the menu as the menu comes up.
/// </summary>
public sealed class VideoMapResult : Component
{
    public MapMenuHandler? Race;

    bool _videoMap, _told;

    protected override void Start() => _videoMap = World.Store.GetInt(StoreKeys.VideoTestMap) == 1;

    protected override void LateUpdate()
    {
        if (!_videoMap || _told || Race == null) return;
        if (Race.mapFinished)
        {
            _told = true;
            NoticeBoard.Show(World, Localization.Text(World, "feedback.videoMapWon", "Video map: you made it!"),
                Localization.Text(World, "feedback.videoMapKeep", "Win it on the map board to keep it."), 3.5f);
        }
        else if (World.Store.GetInt(StoreKeys.VideoTestMap) == 3)
        {
            _told = true;
            float length = Race.maxValue;
            float metres = MathF.Max(0f, Race.playerCurrentDistance);
            int share = length > 0 ? (int)MathF.Floor(MathF.Min(100f, metres / length * 100f)) : 0;
            NoticeBoard.Show(World, Localization.Text(World, "feedback.videoMapOver", "Video map: run over"),
                Localization.Format(World, "feedback.drove", "You drove {0:0} m, {1} % of the track.", metres, share), 3.5f);
        }
    }
}
