using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>
/// Development aid for the test track, which has no race controller: resumes a lost race after
/// <see cref="ContinueDelay"/> seconds and starts the track again once the car is
/// <see cref="RestartPastEnd"/> units past the end.
/// </summary>
public sealed class TestTrackDriver : Component
{
    public CarEngine? Car;
    public float ContinueDelay = 1f;
    public float RestartPastEnd = 40f;
    float _lostFor;
    float _end;

    protected override void Start()
    {
        _end = Find("End")?.GetComponent<ObjectManager>()?.StartPoint ?? float.PositiveInfinity;
    }

    protected override void Update()
    {
        if (Car == null) return;
        if (Car.Lose)
        {
            _lostFor += Time.DeltaTime;
            if (_lostFor >= ContinueDelay) { _lostFor = 0f; Car.ContinueMap(); }
        }
        else _lostFor = 0f;
        if (Car.Transform.Position.Z >= _end + RestartPastEnd) World.Scenes.LoadScene(World.Scenes.ActiveSceneName);
    }
}
