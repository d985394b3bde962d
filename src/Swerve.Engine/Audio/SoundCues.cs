namespace Swerve.Engine.Audio;

/// <summary>
/// One-shot sounds the game asks for by clip name from code (a win sting, a purchase jingle), with
/// no object to carry them. The host plays and empties the queue each frame; a few slots, reused,
/// so asking allocates nothing, and without a host (headless) the oldest request gives way.
/// </summary>
public sealed class SoundCues
{
    public const int Slots = 8;
    readonly (string Clip, float Volume)[] _queue = new (string, float)[Slots];
    int _count;

    public void Play(string clip, float volume = 1f)
    {
        if (_count == Slots) { Array.Copy(_queue, 1, _queue, 0, Slots - 1); _count--; }
        _queue[_count++] = (clip, volume);
    }

    public int Count => _count;
    public (string Clip, float Volume) this[int i] => _queue[i];
    public void Clear() => _count = 0;
}
