using Swerve.Engine.Core;
using Swerve.Engine.UI;

namespace Swerve.Game.Race;

/// <summary>
/// The 3-2-1 between the pause menu's Resume and the race going on: shown by the race controller
/// while the game stays frozen, it counts <see cref="From"/> down to 1 on real time, one number
/// every <see cref="Step"/> seconds, and then lets the race controller set the race going. The
/// numbers only change in place (nothing grows or flashes), so reduced motion keeps it.
/// Hiding it (the pause menu opened again) stops the count. While it counts the focus ring rests
/// (the pause button is the only button on screen, and Enter on it would undo the resume); the
/// back key still opens the pause menu again.
/// </summary>
public sealed class ResumeCountdown : Component
{
    public MapMenuHandler? Race;
    public TextLabel? Number;
    public int From = 3;
    public float Step = 0.7f;

    float _age;
    int _shown;

    /// <summary>The number on show now (0 once the count is over).</summary>
    public int Shown => _shown;

    protected override void OnEnable()
    {
        _age = 0f;
        Show(From);
        World.System<FocusSystem>().RestNow(World);
    }

    protected override void Update()
    {
        World.System<FocusSystem>().RestNow(World);
        _age += Time.UnscaledDeltaTime;
        int left = From - (int)MathF.Floor(_age / MathF.Max(0.01f, Step));
        if (left >= 1) { Show(left); return; }
        _shown = 0;
        Object.SetActive(false);
        Race?.ResumeAfterCountdown();
    }

    void Show(int n)
    {
        if (n == _shown && Number is { Text.Length: > 0 }) return;
        _shown = n;
        if (Number != null) Number.Text = NumberText.Of(n);
    }
}
