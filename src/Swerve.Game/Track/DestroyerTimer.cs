using Swerve.Engine.Core;

namespace Swerve.Game.Track;

/// <summary>Removes or hides its own object <see cref="timer"/> seconds of game time after each
/// time the object is shown (effects that play again hide themselves; sound objects go away).</summary>
public sealed class DestroyerTimer : Component
{
    public ActionType _action;
    public float timer;

    protected override void OnEnable()
    {
        if (_action == ActionType.destroy) Invoke(nameof(DestroyObject), timer);
        else if (_action == ActionType.setOff) Invoke(nameof(SetOffObject), timer);
    }

    public void DestroyObject() => Destroy(Object);

    public void SetOffObject() => Object.SetActive(false);
}
