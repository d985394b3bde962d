using Swerve.Engine.Core;

namespace Swerve.Engine.UI;

/// <summary>
/// A press area of the user interface (its rectangle is its object's). A finger that goes down on
/// it calls <see cref="OnPress"/>; when that finger comes up, <see cref="OnRelease"/> is called, and
/// <see cref="OnClick"/> too if the finger is still over the button. Hold buttons (steering) use
/// press and release, ordinary buttons click. A button that is not <see cref="Interactable"/> takes
/// presses (nothing under it gets them) but calls nothing and is drawn greyed; while pressed its
/// image is drawn darker.
/// </summary>
public sealed class Button : Component
{
    public List<BoundCall> OnClick = new();
    public List<BoundCall> OnPress = new();
    public List<BoundCall> OnRelease = new();
    public bool Interactable = true;

    /// <summary>A finger that went down on it is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click handlers as a press and release inside would (tests, keyboard).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Call(OnClick);
    }

    internal void Call(List<BoundCall> calls)
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke(Object);
    }

    protected internal override void OnDisable() => IsPressed = false;
}
