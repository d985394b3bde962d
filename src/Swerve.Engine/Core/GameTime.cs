namespace Swerve.Engine.Core;

/// <summary>
/// The game clock handed to every component. All values are seconds. Scaled values follow the
/// time scale; unscaled ones follow the wall clock of the frame (capped at 1/3 s).
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed (physics) step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>The longest real frame time the engine accepts; longer frames are cut to this.</summary>
    public const float MaxFrameTime = 1f / 3f;

    float _timeScale = 1f;

    /// <summary>Game-time multiplier: 0 freezes, 0.5 is slow motion, 1 normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Scaled time of this frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real time of this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Fixed step length (0.02 s of game time).</summary>
    public float FixedDeltaTime => FixedStep;
    /// <summary>Scaled game time since the start, in seconds.</summary>
    public double Time { get; internal set; }
    /// <summary>Real time since the start, in seconds.</summary>
    public double UnscaledTime { get; internal set; }
    /// <summary>Game time of the fixed steps run so far.</summary>
    public double FixedTime { get; internal set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>True while the fixed-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }
    /// <summary>Fixed steps run in the current frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }
}
