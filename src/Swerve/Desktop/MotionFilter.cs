using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Game.Feedback;
using Swerve.Game.Race;
using Swerve.Game.Records;
using Swerve.Game.Track;

namespace Swerve.Desktop;

/// <summary>
/// Reduced motion, as it is shown: while a frame is drawn the car body stands level (no lean while
/// steering), and so does the ghost of the map's best run (it keeps its place), a crash moment leaves the camera and the car's model where they rest (no shake, no
/// jolt) and its full-screen flash is not drawn, and the level-up card does not pop up over the
/// race; panels come up in place instead of growing or sliding in. The game itself runs as always: the car still steers, every reward is paid and the rank
/// bar shows the new level. <see cref="Hold"/> before the drawing, <see cref="Release"/> after it
/// puts every transform back exactly as the game left it.
/// </summary>
public sealed class MotionFilter
{
    readonly List<(Transform T, Vector3 Position, Quaternion Rotation)> _saved = new();
    readonly Dictionary<CrashMoment, (Vector3 Camera, Vector3 Model, Quaternion Turn)> _rest = new();
    readonly List<CrashMoment> _gone = new();

    /// <summary>UI objects not to draw this frame (the flashes).</summary>
    public readonly List<SceneObject> Hidden = new();

    public void Hold(World world, bool reduced)
    {
        _saved.Clear();
        Hidden.Clear();
        if (!reduced) { _rest.Clear(); return; }   // nothing to look for: the drawing costs nothing extra
        foreach (var crash in world.FindComponents<CrashMoment>()) Watch(crash);
        foreach (var car in world.FindComponents<CarEngine>())
            if (car.CarObject?.Transform is { } body && car.DefaultCarRotate is { } level)
                Put(body, body.LocalPosition, body.Parent is { } p ? Quaternion.Inverse(p.Rotation) * level.Rotation : level.Rotation);
        // The ghost is a drawn car too: its recorded lean is left out (a ghost stands on no parent,
        // and a level run records no roll).
        foreach (var ghost in world.System<GhostLayer>().Cars)
            Put(ghost.Transform, ghost.Transform.LocalPosition, Quaternion.Identity);
        // Panels come up in place at once instead of growing and sliding in.
        foreach (var intro in world.FindComponents<PanelIntro>())
            if (intro.Seconds > 0.001f || !intro.Done) intro.ComeInPlace();
        foreach (var race in world.FindComponents<MapMenuHandler>())
            if (race.LevelUpEffect is { ActiveInHierarchy: true } card) Hidden.Add(card);
        if (_rest.Count > 8) Forget();
    }

    /// <summary>Learns where a crash moment's camera and model rest (while it is not playing) and
    /// keeps them there while it plays.</summary>
    void Watch(CrashMoment crash)
    {
        var cam = crash.CameraView;
        var model = crash.Model;
        if (!crash.Playing)
        {
            _rest[crash] = (cam?.LocalPosition ?? default, model?.LocalPosition ?? default, model?.LocalRotation ?? Quaternion.Identity);
            return;
        }
        if (!_rest.TryGetValue(crash, out var rest)) return;   // turned on during the crash: seen from its next one
        if (cam != null) Put(cam, rest.Camera, cam.LocalRotation);
        if (model != null) Put(model, rest.Model, rest.Turn);
        if (crash.Flash != null) Hidden.Add(crash.Flash.Object);
    }

    void Put(Transform t, Vector3 position, Quaternion rotation)
    {
        _saved.Add((t, t.LocalPosition, t.LocalRotation));
        t.LocalPosition = position;
        t.LocalRotation = rotation;
    }

    void Forget()
    {
        foreach (var c in _rest.Keys) if (c.IsDestroyed) _gone.Add(c);
        foreach (var c in _gone) _rest.Remove(c);
        _gone.Clear();
    }

    /// <summary>Puts back what <see cref="Hold"/> moved (in reverse, so nested moves undo cleanly).</summary>
    public void Release()
    {
        for (int i = _saved.Count - 1; i >= 0; i--)
        {
            var (t, p, r) = _saved[i];
            t.LocalPosition = p;
            t.LocalRotation = r;
        }
        _saved.Clear();
    }
}
