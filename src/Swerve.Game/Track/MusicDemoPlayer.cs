/*
 * Enables the AudioSource on its own object at trigger entry and disables it at exit, with
 * setOnMusic carrying the state between the callbacks.
 */
using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;

namespace Swerve.Game.Track;

/// <summary>Plays its audio source while an object named "MusicTrigger" is inside its trigger.</summary>
public sealed class MusicDemoPlayer : Component
{
    /// <summary>
    /// Becomes true on entry even if no AudioSource was found, so it does not prove that one is
    /// enabled.
    /// </summary>
    internal bool setOnMusic;

    protected override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Enabled = false;
        setOnMusic = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Name != "MusicTrigger" || setOnMusic) return;
        var source = GetComponent<AudioSource>();
        if (source != null) source.Enabled = true;
        setOnMusic = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Exit needs no setOnMusic test, since repeating it leaves the same state.
        if (other.Object.Name != "MusicTrigger") return;
        var source = GetComponent<AudioSource>();
        if (source != null) source.Enabled = false;
        setOnMusic = false;
    }
}
