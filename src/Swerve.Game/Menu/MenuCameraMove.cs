using System.Numerics;
using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// The menu camera over the map board (buttons 7 units apart along x): glides to the current map
/// when the menu opens, scrolls sideways with a dragged finger, springs back when dragged past
/// either end, and plays the music of the map zone it is over, fading it out after a while. The
/// scroll buttons of the board glide it one map left or right.
/// </summary>
public sealed class MenuCameraMove : Component
{
    public float dragSpeed = 1f;
    public float xAxisLimit = 30f;
    public bool startMove = true;
    public float TimeToFade;
    public AudioClip[] MapMusics = Array.Empty<AudioClip>();
    public float distance;
    float timer;
    int x = -1;

    public const float ZoneWidth = 7f;
    const float Height = 3f, Depth = -8f, LeftLimit = -7.2f, LeftBack = 2f;

    float? _scrollTarget;   // a glide asked for by a scroll button

    AudioSource? _audio;

    protected override void Awake() => _audio = GetComponent<AudioSource>();

    protected override void Start()
    {
        startMove = true;
        x = -1;
    }

    static Vector3 Glide(Vector3 from, Vector3 to, float f) => from + (to - from) * Math.Clamp(f, 0f, 1f);

    protected override void FixedUpdate()
    {
        var t = Transform;
        if (startMove)
        {
            int c = World.Store.GetInt(StoreKeys.CurrentMap);
            t.Position = Glide(t.Position, new Vector3(ZoneWidth * c - 6.8f, Height, Depth), dragSpeed);
            if (t.Position.X >= ZoneWidth * c - 4.5f) startMove = false;
        }
        float cx = t.Position.X;
        if (cx >= LeftLimit && cx <= xAxisLimit)
        {
            var input = World.Input;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Moved)
            {
                startMove = false;
                _scrollTarget = null;
                t.Position += t.Right * (-input.GetTouch(0).DeltaPosition.X * dragSpeed);
            }
            else if (_scrollTarget is float target)
            {
                startMove = false;
                t.Position = Glide(t.Position, new Vector3(target, Height, Depth), 0.2f);
                if (MathF.Abs(t.Position.X - target) < 0.02f) _scrollTarget = null;
            }
        }
        else if (cx < LeftLimit)
        {
            startMove = false;
            _scrollTarget = null;
            t.Position = Glide(t.Position, new Vector3(LeftBack, Height, Depth), dragSpeed * 0.5f);
        }
        else
        {
            startMove = false;
            _scrollTarget = null;
            t.Position = Glide(t.Position, new Vector3(xAxisLimit - 2f, Height, Depth), dragSpeed * 0.5f);
        }
    }

    protected override void Update()
    {
        float cx = Transform.Position.X;
        int m = (int)MathF.Floor((cx + distance) / ZoneWidth);
        timer += Time.DeltaTime;
        if (_audio != null)
        {
            if (m >= 0 && m < MapMusics.Length) _audio.Clip = MapMusics[m];
            if ((cx + 6.8f) / ZoneWidth >= m + 0.9f) _audio.Stop();
            else if (!_audio.IsPlaying && m != x)
            {
                x = m;
                _audio.Volume = 1f;
                _audio.Play();
                timer = 0f;
            }
            if (timer >= TimeToFade) _audio.Volume = Math.Clamp(_audio.Volume - Time.DeltaTime / 3f, 0f, 1f);
        }
    }

    /// <summary>Glides one map to the left (a board button).</summary>
    public void ScrollLeftBtn() => ScrollTo(-1);

    /// <summary>Glides one map to the right (a board button).</summary>
    public void ScrollRightBtn() => ScrollTo(+1);

    void ScrollTo(int by)
    {
        float from = _scrollTarget ?? Transform.Position.X;
        int zone = (int)MathF.Round((from + 6.8f) / ZoneWidth) + by;
        float target = ZoneWidth * zone - 6.8f;
        _scrollTarget = Math.Clamp(target, -6.8f, xAxisLimit);
        startMove = false;
    }
}
