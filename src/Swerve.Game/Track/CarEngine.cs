using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Input;
using Swerve.Engine.Physics;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Track;

/// <summary>
/// The player's car, on the rig object "Player" with its rigid body. Every physics step the rig is
/// pushed along +z and steered by turning it about the forward axis (the car body hangs below the
/// rig, so turning moves it sideways): by a finger dragged from where it touched down (slider
/// scheme), or by the two steering buttons and the keys A and D; the keys steer in the slider
/// scheme as well, except while a finger drags. The car body leans while steering
/// and eases back to its neutral rotation. Contacts: obstacles and bounds are hits (lose, or spend
/// the shield, or only show the crash with <see cref="DontLose"/>); pickups pay a coin and a rank
/// point; stars count for the race and pay their rank points one at a time.
/// </summary>
public sealed class CarEngine : Component
{
    /// <summary>Seconds a shield hit is absorbed for.</summary>
    const float ShieldTime = 1.5f;
    /// <summary>Seconds between two rank points of a star.</summary>
    const float StarPointDelay = 0.04f;

    public bool DontLose;
    public SceneObject? CarObject;
    public SceneObject? ShieldObject;
    public SceneObject? ShieldDestroyObject;
    public SceneObject? ObstacleDestroyer;
    public ObjectTemplate? PickUpSound;
    public SceneObject? PickUpEffect;
    public SceneObject? CrashEffect;
    public SceneObject? SlowMoEffect;
    public Transform? DefaultCarRotate;
    public Transform? DefaultCenter;
    public bool SliderTouchCtrl;
    public float ForwardSpeed;
    public float TurnSpeed;
    public float CarSelfTurnSpeed;
    public float LoseLerpSpeed;
    public ObjectTemplate[] Car = Array.Empty<ObjectTemplate>();
    public Transform? CarPosition;
    public SceneObject? RankSlider;
    public int Stars;
    public int StarsRankPoint;
    /// <summary>Rank points paid so far for the latest star.</summary>
    internal int StarPointCounter;
    public ObjectTemplate? StarSound;
    public SceneObject? StarEffect;
    internal bool RotateRight;
    internal bool RotateLeft;
    internal Dictionary<int, Vector2> activeTouches;
    public bool Lose;
    public bool _shield;
    internal bool _consumeShield;
    /// <summary>Coins picked up and crashes a shield took in this race (the race's records).</summary>
    internal int CoinsTaken, ShieldCrashes;
    /// <summary>Coins picked up and shield hits of this race, for the drawing's effects.</summary>
    public int CoinsPicked => CoinsTaken;
    public int ShieldsBroken => ShieldCrashes;

    /// <summary>Star rank points still to pay, of every star so far (the latest star's come last).</summary>
    internal int _starPointsDue;
    bool _starLoopPending;
    /// <summary>The pickup or star taken last: a rig with several colliders can meet it twice in one step.</summary>
    SceneObject? _taken;
    Rigidbody? _body;
    // Sound copies built at the start, one for every pickup and star the track can hold, so a
    // contact in a race frame builds nothing new.
    readonly Stack<PreparedCopy> _pickUpSounds = new(), _starSounds = new();
    /// <summary>Most sound copies built ahead of each kind.</summary>
    const int MostPreparedSounds = 1024;
    /// <summary>In the slider scheme, the keys steer (no finger has gone down since they were pressed).</summary>
    bool _keysSteer;

    public CarEngine() => activeTouches = new Dictionary<int, Vector2>();

    // ---- Steering buttons ----

    public void TurnRightOn() => RotateRight = true;
    public void TurnRightOff() => RotateRight = false;
    public void TurnLeftOn() => RotateLeft = true;
    public void TurnLeftOff() => RotateLeft = false;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        Hide(ObstacleDestroyer);
        Lose = false;
        _shield = false;
        _consumeShield = false;
        Hide(ShieldObject);
        Hide(ShieldDestroyObject);
        Hide(CrashEffect);
        Hide(PickUpEffect);
        Hide(SlowMoEffect);
        RankSlider = Find("RankSlider");
        Hide(RankSlider);
        Stars = 0;
        StarPointCounter = 0;
        CarSelection();
        PrepareSounds();
    }

    void PrepareSounds()
    {
        int pickUps = World.FindAllWithTag("PickUp").Count, stars = World.FindAllWithTag("Star").Count;
        foreach (var group in World.FindComponents<ObjectManager>(includeHidden: true))
        {
            if (group.RepeatNumber < 1) continue;
            int copies = group.RepeatNumber * (group.TwoSideX ? 2 : 1);
            bool pickUp = false, star = false;
            foreach (var t in group.Object)
            {
                if (t == null) continue;
                pickUp |= t.Tag == "PickUp";
                star |= t.Tag == "Star";
            }
            if (pickUp) pickUps += copies;
            if (star) stars += copies;
        }
        Prepare(PickUpSound, _pickUpSounds, pickUps);
        Prepare(StarSound, _starSounds, stars);
        // The sounds play under the rig: room for all of them at once, so a contact grows no list.
        PreparedCopy.MakeRoom(Transform, Transform.ChildCount + _pickUpSounds.Count + _starSounds.Count);
    }

    void Prepare(ObjectTemplate? sound, Stack<PreparedCopy> stock, int count)
    {
        if (sound == null) return;
        for (int i = Math.Min(count, MostPreparedSounds); stock.Count < i;) stock.Push(World.Prepare(sound));
    }

    /// <summary>A copy of the sound at the world origin under the rig (a prepared one while they last).</summary>
    void PlaySound(ObjectTemplate sound, Stack<PreparedCopy> stock)
    {
        while (stock.Count > 0)
        {
            var copy = stock.Pop();
            if (copy.Template == sound) { World.Instantiate(copy, Vector3.Zero, Quaternion.Identity, Transform); return; }
        }
        World.Instantiate(sound, Vector3.Zero, Quaternion.Identity, Transform);
    }

    /// <summary>Creates the model of the selected car ("SelectedCar"; empty: the first) under <see cref="CarPosition"/>.</summary>
    public void CarSelection()
    {
        if (Car.Length == 0) return;
        string selected = World.Store.GetString("SelectedCar");
        ObjectTemplate? chosen = null;
        if (selected.Length == 0) chosen = Car[0];
        else
            foreach (var t in Car)
                if (t != null && t.Name == selected) { chosen = t; break; }
        if (chosen != null) World.Instantiate(chosen, CarPosition);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.A)) RotateLeft = true;
        if (input.GetKeyUp(Key.A)) RotateLeft = false;
        if (input.GetKeyDown(Key.D)) RotateRight = true;
        if (input.GetKeyUp(Key.D)) RotateRight = false;
    }

    /// <summary>The steering finger's offset from where it touched down, 300 pixels giving 1 (x to the right).</summary>
    public Vector3 GetPlayerInput()
    {
        var v = Vector3.Zero;
        var touches = World.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began) activeTouches[t.FingerId] = t.Position;
            else if (t.Phase == TouchPhase.Ended) activeTouches.Remove(t.FingerId);
            else if (activeTouches.TryGetValue(t.FingerId, out var start))
            {
                var d = (t.Position - start) / 300f;
                v = new Vector3(d.X, d.Y, 0f);
            }
        }
        return v;
    }

    protected override void FixedUpdate()
    {
        var rig = Transform;
        var body = CarObject?.Transform;
        // The arrows belong to the car, not the focus, for as long as the race runs: while it
        // steers, and while a shield's hit is absorbed (the player's keys are still steering keys).
        if (!Lose) (_focus ??= World.System<FocusSystem>()).SteeringNow(World);
        if (!Lose && !_consumeShield)
        {
            _body?.AddForce(new Vector3(0f, 0f, ForwardSpeed));
            // The keys steer in the slider scheme too: a drag takes over while it lasts, and the keys
            // take over again once they are pressed with no finger down.
            float u = SliderTouchCtrl ? GetPlayerInput().X : 0f;
            if (SliderTouchCtrl)
            {
                if (DragDown()) _keysSteer = false;
                else if (RotateLeft || RotateRight) _keysSteer = true;
            }
            if (SliderTouchCtrl && !_keysSteer)
            {
                var target = new Quaternion(0f, 0f, 0.08f * u, 1f);   // 2·atan(0.08·u) about +z, from the world axes
                rig.Rotation = Rotations.Lerp(rig.Rotation, target, 0.15f);
                // The finger's offset again (reading the touches a second time in a step gives the same).
                float lean = u;
                body?.Rotate(new Vector3(0f, 0f, lean * CarSelfTurnSpeed));
            }
            else
            {
                if (RotateRight)
                {
                    _body?.AddTorque(new Vector3(0f, 0f, TurnSpeed));
                    if (body != null) body.LocalRotation = body.LocalRotation * _lean.Get(2, -CarSelfTurnSpeed);   // as Rotate does
                }
                if (RotateLeft)
                {
                    _body?.AddTorque(new Vector3(0f, 0f, -TurnSpeed));
                    if (body != null) body.LocalRotation = body.LocalRotation * _lean.Get(2, CarSelfTurnSpeed);
                }
            }
        }
        if (body != null && DefaultCarRotate != null)
            body.Rotation = Rotations.Lerp(body.Rotation, DefaultCarRotate.Rotation, CarSelfTurnSpeed / 30f);
        if (DefaultCenter != null)
        {
            float f = Time.FixedDeltaTime * LoseLerpSpeed;
            if (Lose) rig.Rotation = Rotations.Lerp(rig.Rotation, DefaultCenter.Rotation, f);
            if (_consumeShield) rig.Rotation = Rotations.Lerp(rig.Rotation, DefaultCenter.Rotation, f);
        }
    }

    FocusSystem? _focus;

    // A finger whose touch-down the car recorded is still down. One lifted in a frame that ran no
    // physics step stays recorded (the car reads the touches in the step), and must not keep the
    // keys from steering.
    bool DragDown()
    {
        if (activeTouches.Count == 0) return false;
        var input = World.Input;
        foreach (var touch in activeTouches)
            if (input.IsFingerDown(touch.Key)) return true;
        return false;
    }

    // The body's lean of one step about the forward axis (the keys lean by plus or minus the same angle).
    AxisTurns _lean;

    // ---- Contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        var x = other.Object;
        if (x.Tag == "Obstacle" || x.Tag == "Bound")
        {
            if (!DontLose)
            {
                if (_shield)
                {
                    Show(ShieldDestroyObject);
                    Hide(ShieldObject);
                    _shield = false;
                    _consumeShield = true;
                    ShieldCrashes++;
                    SetCarCollider(false);
                    Invoke(nameof(ShieldUsed), ShieldTime);
                }
                else if (!_consumeShield) Lose = true;
                Show(ObstacleDestroyer);
            }
            Show(CrashEffect);
        }
        if ((x.Tag == "PickUp" || x.Tag == "Star") && x == _taken) return;
        if (x.Tag == "PickUp" && !Lose)
        {
            _taken = x;
            var store = World.Store;
            store.AddSaturating("Coin", 1);
            CoinsTaken++;
            store.AddSaturating("Rank", 1);
            if (PickUpSound != null) PlaySound(PickUpSound, _pickUpSounds);
            Show(PickUpEffect);
            Destroy(x);
            RestartRankSlider();
        }
        if (x.Tag == "Star")
        {
            _taken = x;
            Stars++;
            // Every star pays all of its points: they queue behind the points still due for earlier stars.
            _starPointsDue += Math.Max(0, StarsRankPoint);
            StarPointCounter = 0;
            StarLoopStart();
            if (StarSound != null) PlaySound(StarSound, _starSounds);
            Show(StarEffect);
            Destroy(x);
            RestartRankSlider();
        }
    }

    /// <summary>Ends the absorption of a shield hit.</summary>
    public void ShieldUsed()
    {
        _consumeShield = false;
        Hide(ObstacleDestroyer);
        SetCarCollider(true);
    }

    /// <summary>Resumes a lost race (the race controller, after a video or a coin payment).</summary>
    public void ContinueMap()
    {
        Lose = false;
        SetCarCollider(true);
        Hide(ObstacleDestroyer);
    }

    /// <summary>Schedules the next star rank point, if any is due and none is on its way.</summary>
    public void StarLoopStart()
    {
        if (_starPointsDue > 0 && !_starLoopPending)
        {
            _starLoopPending = true;
            Invoke(nameof(StarLoopDone), StarPointDelay);
        }
    }

    /// <summary>Pays one star rank point and goes on.</summary>
    public void StarLoopDone()
    {
        _starLoopPending = false;
        if (_starPointsDue > 0)
        {
            _starPointsDue--;
            StarPointCounter = StarsRankPoint - Math.Min(_starPointsDue, StarsRankPoint);
            var store = World.Store;
            store.AddSaturating("Rank", 1);
        }
        StarLoopStart();
    }

    void RestartRankSlider()
    {
        if (RankSlider == null) return;
        RankSlider.SetActive(false);
        RankSlider.SetActive(true);
    }

    void SetCarCollider(bool on)
    {
        var box = CarObject?.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = on;
    }

    static void Show(SceneObject? o) => o?.SetActive(true);
    static void Hide(SceneObject? o) => o?.SetActive(false);
}
