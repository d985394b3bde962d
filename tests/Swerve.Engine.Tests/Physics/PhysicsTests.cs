/*
 * Runs the physics inside a headless world and checks body movement, trigger reports and overlap
 * queries. Each test takes a world from NewWorld, builds objects in code and moves time on with
 * Steps, one fixed step per frame; Recorder and PairCounter note the trigger callbacks that come
 * back. Movement is compared with the same sums done by hand. The collision grid is compared with
 * a scan of all colliders or with PhysicsWorld.Intersects on every pair, over long runs of random
 * changes. The random seeds are fixed, so a failure can be repeated.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Physics;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>Writes down every trigger callback it gets.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Lines stand in the order the callbacks came, as "enter" or "exit" and the name of the
        /// other collider's object. Tests compare the whole list, so a doubled report fails as
        /// surely as a missing one.
        /// </summary>
        public readonly List<string> Log = new();
        protected override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
    }

    /// <summary>Pushes its body every fixed step.</summary>
    sealed class Pusher : Component
    {
        /// <summary>
        /// Both stay zero unless a test sets them, so a Pusher may push, turn or do both.
        /// </summary>
        public Vector3 Force, Torque;
        protected override void FixedUpdate()
        {
            // The body must sit on the same object. A force counts for one step only, so it has to
            // be added again in each.
            var b = GetComponent<Rigidbody>()!;
            b.AddForce(Force);
            b.AddTorque(Torque);
        }
    }

    /// <summary>
    /// Boots a host from a manifest with one empty scene and returns its world, so a test starts
    /// without objects. Each call writes the same two files again; the folder name holds the user
    /// and the process id, so test runs side by side do not share it.
    /// </summary>
    static World NewWorld()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"swerve-physics-tests-{Environment.UserName}-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "manifest.json"), "{\"format\":1,\"scenes\":[\"Empty\"]}");
        File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), "{\"format\":1,\"name\":\"Empty\",\"objects\":[]}");
        var assets = AssetDatabase.Load(dir, new ComponentTypes(typeof(PhysicsTests).Assembly));
        var host = new HeadlessHost(assets, new MemoryStore(), 1).Boot();
        host.World.ThrowOnCallbackError = true;
        return host.World;
    }

    const float Dt = GameTime.FixedStep;
    /// <summary>
    /// Each frame lasts exactly one fixed step, so n frames are n physics steps. The worked numbers
    /// in the tests rely on this.
    /// </summary>
    static void Steps(World w, int n) { for (int i = 0; i < n; i++) w.Frame(Dt); }

    /// <summary>
    /// Compares thirty steps of the engine with the same integration written out below. Mass,
    /// inertia and both drags differ from one another, so mixing them up would show.
    /// </summary>
    [Fact]
    public void Force_and_drag_integrate_per_step()
    {
        var w = NewWorld();
        var o = w.CreateObject("Car");
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 2f; body.Drag = 5f; body.AngularDrag = 10f; body.Inertia = new Vector3(1, 1, 4);
        var push = o.AddComponent<Pusher>();
        push.Force = new Vector3(0, 0, 10); push.Torque = new Vector3(0, 0, 8);

        // The order within a step matters: the push is added to the velocity first, drag then
        // scales the sum, and the position moves by the new velocity. Moving first would give
        // another z.
        float v = 0f, z = 0f, wz = 0f, angle = 0f;
        for (int i = 0; i < 30; i++)
        {
            // Force 10 on mass 2 is an acceleration of 5. Drag takes the share 5 * Dt of the
            // velocity in each step.
            v = (v + 10f / 2f * Dt) * (1f - 5f * Dt);
            z += v * Dt;
            // Turning follows the same rule, with the inertia about z in place of the mass: torque
            // 8 over 4 is an angular acceleration of 2.
            wz = (wz + 8f / 4f * Dt) * (1f - 10f * Dt);
            angle += wz * Dt;
        }
        Steps(w, 30);
        Assert.Equal(v, body.Velocity.Z, 4);
        Assert.Equal(z, o.Transform.Position.Z, 4);
        Assert.Equal(wz, body.AngularVelocity.Z, 4);
        // The sum is in radians while EulerAngles is in degrees. The conversion makes float errors
        // larger, so two decimals are compared here and four above.
        Assert.Equal(angle * 180f / MathF.PI, o.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// Drag is applied as the factor 1 - Drag * Dt, which falls below zero for a large drag. It
    /// must be held at zero, or the body would shoot backwards.
    /// </summary>
    [Fact]
    public void Drag_above_one_step_stops_the_body()
    {
        var w = NewWorld();
        var body = w.CreateObject("B").AddComponent<Rigidbody>();
        // With a drag of 100 the factor is no longer positive once a step lasts 0.01 seconds or
        // more.
        body.Drag = 100f;
        body.Velocity = new Vector3(3, 0, 0);
        Steps(w, 1);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The body is pushed and turned on all three axes, but only movement along z and turning about
    /// z are left free.
    /// </summary>
    [Fact]
    public void Frozen_axes_stay_and_kinematic_bodies_do_not_move()
    {
        var w = NewWorld();
        var o = w.CreateObject("Car");
        o.Transform.Position = new Vector3(1, 2, 3);
        var body = o.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        var push = o.AddComponent<Pusher>();
        push.Force = new Vector3(5, 5, 5); push.Torque = new Vector3(5, 5, 5);
        Steps(w, 10);
        // Compared exactly: a frozen axis must not be touched at all, not even by a rounding
        // error. The angles further down come out of a rotation and get a tolerance.
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Equal(2f, o.Transform.Position.Y);
        Assert.True(o.Transform.Position.Z > 3f);
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Y);
        Assert.True(body.AngularVelocity.Z > 0f);
        var e = o.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Y, 3);

        var k = w.CreateObject("Kinematic");
        var kb = k.AddComponent<Rigidbody>();
        // A kinematic body has both a velocity and a force here, and neither may move it.
        kb.IsKinematic = true;
        kb.Velocity = new Vector3(0, 0, 10);
        k.AddComponent<Pusher>().Force = new Vector3(0, 0, 10);
        Steps(w, 5);
        Assert.Equal(Vector3.Zero, k.Transform.Position);
    }

    /// <summary>
    /// Writing the rotation moves the object but must not count as a stop: the body goes on turning
    /// from the new rotation at its old rate.
    /// </summary>
    [Fact]
    public void Setting_the_rotation_directly_keeps_the_angular_velocity()
    {
        var w = NewWorld();
        var o = w.CreateObject("Rig");
        var body = o.AddComponent<Rigidbody>();
        // Without drag the rate stays exactly 1 radian per second, which the checks below need.
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(0, 0, 1f);
        Steps(w, 5);
        o.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(1f, body.AngularVelocity.Z);
        Steps(w, 1);
        // Only the one step after the reset may show, 1 * Dt radians given in degrees. The turn of
        // the five steps before it must be gone.
        Assert.Equal(Dt * 180f / MathF.PI, o.Transform.EulerAngles.Z, 3);
    }

    /// <summary>
    /// Builds a rig with a kinematic body and a child that holds the trigger box. The Recorder sits
    /// on the rig, so it gets reports only because the child's collider belongs to the rig's body.
    /// Others see the collider under the name "Body". The box is 2 wide, 1 high and 4 long, centred
    /// on the rig.
    /// </summary>
    static (SceneObject car, Recorder log, BoxCollider box) Car(World w)
    {
        var rig = w.CreateObject("Rig");
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        var log = rig.AddComponent<Recorder>();
        var bodyObj = w.CreateObject("Body", rig.Transform);
        var box = bodyObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 1, 4);
        return (rig, log, box);
    }

    /// <summary>
    /// Makes an object with a collider and no body. Such an object is reported only against a
    /// collider that has a body, and only if one of the two is a trigger.
    /// </summary>
    static SceneObject Block(World w, string name, Vector3 at, bool trigger = false, bool sphere = false)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        if (sphere) o.AddComponent<SphereCollider>().IsTrigger = trigger;
        else o.AddComponent<BoxCollider>().IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// One overlap is reported in three places: on the object of the trigger collider, on the
    /// object of the body it belongs to, and on the wall it meets.
    /// </summary>
    [Fact]
    public void Trigger_enter_and_exit_reach_the_collider_and_its_body()
    {
        var w = NewWorld();
        var (car, log, box) = Car(w);
        var bodyLog = box.Object.AddComponent<Recorder>();
        // The wall reaches from z = 9.5 to 10.5 and the car's box from -2 to 2, so the first step
        // must report nothing.
        var wall = Block(w, "Wall", new Vector3(0, 0, 10));
        var wallLog = wall.AddComponent<Recorder>();
        Steps(w, 1);
        Assert.Empty(log.Log);

        car.Transform.Position = new Vector3(0, 0, 8);
        // At z = 8 the box reaches up to z = 10 and overlaps the wall. The second step shows that
        // a lasting overlap is reported once, not in every step.
        Steps(w, 2);
        Assert.Equal(new[] { "enter Wall" }, log.Log);
        Assert.Equal(new[] { "enter Wall" }, bodyLog.Log);
        // The wall is told of the collider's own object, Body, and not of the rig that carries the
        // body.
        Assert.Equal(new[] { "enter Body" }, wallLog.Log);

        car.Transform.Position = new Vector3(0, 0, 20);
        Steps(w, 1);
        Assert.Equal(new[] { "enter Wall", "exit Wall" }, log.Log);
        Assert.Equal(new[] { "enter Body", "exit Body" }, wallLog.Log);
    }

    /// <summary>
    /// An overlap can end without anything moving. Each way of removing the wall's collider must
    /// still give the other side its exit, or it would believe it is touching the wall for good.
    /// </summary>
    [Theory]
    [InlineData("collider off")]
    [InlineData("object hidden")]
    [InlineData("object destroyed")]
    public void A_collider_that_goes_away_while_overlapping_gets_its_exit(string how)
    {
        var w = NewWorld();
        var (car, log, _) = Car(w);
        var wall = Block(w, "Wall", new Vector3(0, 0, 1));
        Steps(w, 1);
        Assert.Equal(new[] { "enter Wall" }, log.Log);

        if (how == "collider off") wall.GetComponent<Collider>()!.Enabled = false;
        else if (how == "object hidden") wall.SetActive(false);
        else w.Destroy(wall);
        // Two steps, so that an exit sent twice would show.
        Steps(w, 2);
        Assert.Equal(new[] { "enter Wall", "exit Wall" }, log.Log);

        // A destroyed wall cannot come back. In the other two cases the return counts as a new
        // overlap with an enter of its own, though nothing has moved.
        if (how != "object destroyed")
        {
            if (how == "collider off") wall.GetComponent<Collider>()!.Enabled = true; else wall.SetActive(true);
            Steps(w, 1);
            Assert.Equal(new[] { "enter Wall", "exit Wall", "enter Wall" }, log.Log);
        }
    }

    /// <summary>
    /// Takes the conditions for a report one at a time: one of the two colliders must be a trigger,
    /// one must belong to a body, and the two must not belong to the same body.
    /// </summary>
    [Fact]
    public void Pairs_need_a_trigger_and_a_body_and_never_join_one_body()
    {
        var w = NewWorld();
        // Two static triggers overlapping: no body, no report.
        var a = Block(w, "A", new Vector3(50, 0, 0), trigger: true);
        // The boxes are one unit wide and half a unit apart, so they do overlap and only the
        // missing body keeps them silent.
        var b = Block(w, "B", new Vector3(50.5f, 0, 0), trigger: true);
        var aLog = a.AddComponent<Recorder>();
        // A body whose collider is solid against a solid wall: no trigger, no report.
        var rig = w.CreateObject("Rig");
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        var rigLog = rig.AddComponent<Recorder>();
        rig.AddComponent<BoxCollider>();
        var part = w.CreateObject("Part", rig.Transform);
        part.AddComponent<SphereCollider>().IsTrigger = true;   // a trigger of the same body: no self pair
        Block(w, "Solid", new Vector3(0, 0, 5));
        Steps(w, 2);
        Assert.Empty(aLog.Log);
        Assert.Empty(rigLog.Log);
        // The trigger part of the body meets the solid one.
        rig.Transform.Position = new Vector3(0, 0, 5);
        Steps(w, 1);
        // The rig's own box now overlaps Solid as well, but both are solid. The single line comes
        // from the sphere.
        Assert.Equal(new[] { "enter Solid" }, rigLog.Log);

        // The part gets a body of its own: it is no longer part of the rig's body and meets the
        // rig's box where it stands; losing that body makes it part of the rig's again.
        rigLog.Log.Clear();
        // This recorder is added after the part has met Solid. That overlap goes on, so no second
        // enter for it may turn up in this log.
        var partLog = part.AddComponent<Recorder>();
        var own = part.AddComponent<Rigidbody>();
        own.IsKinematic = true;
        Steps(w, 1);
        Assert.Equal(new[] { "enter Rig" }, partLog.Log);
        // Switching the part's body off is enough to hand its collider back to the rig's body,
        // which ends the pair without any movement.
        own.Enabled = false;
        Steps(w, 1);
        Assert.Equal(new[] { "enter Rig", "exit Rig" }, partLog.Log);
    }

    /// <summary>
    /// Each pair of rows lies just either side of contact. Beside the corner a sphere of radius 0.5
    /// touches at x = 0.707 + 0.5 = 1.207, so 1.22 misses and 1.19 hits. Along the diagonal it
    /// touches at distance 1: (0.75, 0.75) is 1.061 away, (0.7, 0.7) is 0.990. The unturned box at
    /// (0.95, 0.95) has its nearest corner at (0.45, 0.45), 0.636 from the centre and past the face
    /// at 0.5; at 0.85 that corner is 0.495 away and inside.
    /// </summary>
    [Theory]
    // A unit box turned 45° about y: its corner reaches x = 0.707, its face lies 0.5 from the centre along the diagonal.
    [InlineData(true, 1.22f, 0f, false)]
    [InlineData(true, 1.19f, 0f, true)]
    [InlineData(true, 0.75f, 0.75f, false)]    // bounds overlap, the sphere misses the face
    [InlineData(true, 0.7f, 0.7f, true)]
    [InlineData(false, 1.3f, 0f, false)]       // a unit box beside the corner
    [InlineData(false, 1.15f, 0f, true)]
    [InlineData(false, 0.95f, 0.95f, false)]   // a unit box off the face: bounds overlap only
    [InlineData(false, 0.85f, 0.85f, true)]
    public void OrientedBoxesAndSpheresOverlapExactly(bool sphere, float x, float z, bool hit)
    {
        var w = NewWorld();
        var box = Block(w, "Box", Vector3.Zero).GetComponent<BoxCollider>()!;
        box.Transform.Rotation = Rotations.Euler(0, 45, 0);
        var other = Block(w, "Other", new Vector3(x, 0, z), sphere: sphere).GetComponent<Collider>()!;
        // Tested in both orders, since the answer must not depend on which collider comes first.
        // No step is run, so the test has to work from the transforms as they stand.
        Assert.Equal(hit, PhysicsWorld.Intersects(box, other));
        Assert.Equal(hit, PhysicsWorld.Intersects(other, box));
    }

    /// <summary>
    /// The grid is there for speed and must not change an answer. Thousands of colliders of mixed
    /// shape, turn and size are queried from random places, and each answer is compared with the
    /// full scan.
    /// </summary>
    [Fact]
    public void The_grid_finds_exactly_what_a_brute_force_scan_finds()
    {
        var w = NewWorld();
        // The fixed seed gives the same field and the same queries in every run.
        var rnd = new Random(3);
        for (int i = 0; i < 3000; i++)
        {
            var o = w.CreateObject("T" + i);
            o.Transform.Position = new Vector3((float)(rnd.NextDouble() * 20 - 10), (float)rnd.NextDouble(), (float)(rnd.NextDouble() * 600));
            o.Transform.Rotation = Rotations.Euler((float)rnd.NextDouble() * 360, (float)rnd.NextDouble() * 360, (float)rnd.NextDouble() * 360);
            o.Transform.LocalScale = new Vector3(0.2f + (float)rnd.NextDouble() * 3, 0.2f + (float)rnd.NextDouble() * 2, 0.2f + (float)rnd.NextDouble() * 3);
            if (i % 3 == 0) o.AddComponent<SphereCollider>(); else o.AddComponent<BoxCollider>();
        }
        var wall = w.CreateObject("LongWall");                     // spans the whole field: the scan-always list
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 600);
        wall.Transform.Position = new Vector3(5, 0, 300);
        var (car, _, box) = Car(w);
        // One step lets the physics take in all colliders before the first query.
        Steps(w, 1);
        var grid = new List<Collider>();
        var brute = new List<Collider>();
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            car.Transform.Position = new Vector3((float)(rnd.NextDouble() * 14 - 7), 0.5f, (float)(rnd.NextDouble() * 600));
            car.Transform.Rotation = Rotations.Euler(0, 0, (float)(rnd.NextDouble() * 40 - 20));
            // The car has moved since that step and no other follows, so the query must use the
            // box where it is now.
            w.Physics.Overlaps(box, grid);
            w.Physics.OverlapsBruteForce(box, brute);
            // The two may list their hits in different orders, so the names are sorted. A collider
            // lying in several cells must still be listed once, or the lists differ in length.
            Assert.Equal(brute.Select(c => c.Name).OrderBy(n => n), grid.Select(c => c.Name).OrderBy(n => n));
            hits += grid.Count;
        }
        // Two empty lists are equal as well, so without enough hits the comparison would prove
        // nothing.
        Assert.True(hits > 100, $"only {hits} hits: the field is too sparse to test anything");

        // Moved colliders move in the grid too.
        foreach (var o in w.Objects.Where(o => o.Name.StartsWith('T')).Take(1000)) o.Transform.Position += new Vector3(3, 0, 7);
        // A thousand colliders were moved without a step. This hands their new places to the grid,
        // which would otherwise answer from the old ones.
        w.Physics.SyncTransforms();
        for (int i = 0; i < 200; i++)
        {
            car.Transform.Position = new Vector3((float)(rnd.NextDouble() * 14 - 7), 0.5f, (float)(rnd.NextDouble() * 600));
            w.Physics.Overlaps(box, grid);
            w.Physics.OverlapsBruteForce(box, brute);
            Assert.Equal(brute.Select(c => c.Name).OrderBy(n => n), grid.Select(c => c.Name).OrderBy(n => n));
        }
    }

    [Fact]
    public void Long_bounds_are_found_as_a_full_scan_finds_them_and_reported_in_their_order()
    {
        // Bound pieces far longer than the grid takes (the scan-always list), overlapping each
        // other and made out of z order, as the track's bounds are; some move, some go.
        var w = NewWorld();
        var rnd = new Random(11);
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 150; i++)
        {
            var o = w.CreateObject("B" + i);
            // Lengths run from 160 to 360 units.
            float length = 160 + (float)rnd.NextDouble() * 200;
            o.Transform.Position = new Vector3(rnd.Next(2) == 0 ? -2.5f : 2.5f, 0.5f, (float)rnd.NextDouble() * 3000);
            o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, length);
            pieces.Add(o);
        }
        var (car, log, box) = Car(w);
        Steps(w, 1);
        var grid = new List<Collider>();
        var brute = new List<Collider>();
        int hits = 0;
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < 150; i++)
            {
                // The range reaches 200 units past both ends of the stretch on which the pieces
                // are made, so empty places and pieces moved beyond the end are queried too.
                car.Transform.Position = new Vector3((float)(rnd.NextDouble() * 8 - 4), 0.5f, (float)(rnd.NextDouble() * 3400 - 200));
                w.Physics.Overlaps(box, grid);
                w.Physics.OverlapsBruteForce(box, brute);
                Assert.Equal(brute.Select(c => c.Name).OrderBy(n => n), grid.Select(c => c.Name).OrderBy(n => n));
                hits += grid.Count;
            }
            // 400 units is more than the longest piece, so a moved piece leaves its old place
            // entirely and a stale entry would show as a false hit.
            for (int i = 0; i < 10; i++) pieces[rnd.Next(pieces.Count)].Transform.Position += new Vector3(0, 0, 400);
            var gone = pieces[rnd.Next(pieces.Count)];
            pieces.Remove(gone);
            w.Destroy(gone);
            // The step lets the physics take in the moves and the removal before the next round of
            // queries.
            Steps(w, 1);
        }
        Assert.True(hits > 300, $"only {hits} hits: the bounds are too thin to test anything");

        // Pieces met in one step are reported in the order they were made, not by their place.
        var w2 = NewWorld();
        // Each piece is 260 long, so at z = 220 all four overlap the car: P0 covers 170 to 430, P1
        // -30 to 230, P2 70 to 330 and P3 120 to 380. Sorted by place the order would be P1, P2,
        // P3, P0.
        foreach (var (name, z) in new[] { ("P0", 300f), ("P1", 100f), ("P2", 200f), ("P3", 250f) })
        {
            var o = w2.CreateObject(name);
            o.Transform.Position = new Vector3(-2.5f, 0.5f, z);
            o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 260);
        }
        var (car2, log2, _) = Car(w2);
        // The car first waits far from every piece, so that all four are met together in the one
        // step after the jump.
        car2.Transform.Position = new Vector3(0, 0.5f, 2000);
        Steps(w2, 1);
        car2.Transform.Position = new Vector3(-2f, 0.5f, 220);
        Steps(w2, 1);
        Assert.Equal(new[] { "enter P0", "enter P1", "enter P2", "enter P3" }, log2.Log);
    }

    [Fact]
    public void A_query_reports_its_hits_cell_by_cell_then_the_long_ones()
    {
        // Made out of the order a query meets them: the cells x then z (3 units a side), in each
        // cell as they came, then the colliders too long for the grid. The trigger enters of a
        // step come in the same order.
        var w = NewWorld();
        // With cells of 3 units, E and D share cell (0, 0) and E was made first; A lies in (0, 2),
        // B in (1, 1) and C in (2, 0). Boxes 0.4 wide stay inside one cell, so each has a single
        // place in the order.
        foreach (var (name, x, z) in new[] { ("C", 7.5f, 1.5f), ("E", 1.2f, 1.2f), ("A", 1.5f, 7.5f), ("B", 4.5f, 4.5f), ("D", 1.8f, 1.8f) })
            Block(w, name, new Vector3(x, 0.5f, z)).GetComponent<BoxCollider>()!.Size = new Vector3(0.4f, 1, 0.4f);
        Block(w, "Long", new Vector3(4.5f, 0.5f, 150)).GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 400);
        var (car, log, box) = Car(w);
        // The box covers 0.5 to 8.5 on both axes and so reaches all nine cells from (0, 0) to (2,
        // 2).
        box.Size = new Vector3(8, 1, 8);
        car.Transform.Position = new Vector3(4.5f, 0.5f, 4.5f);
        Steps(w, 1);
        string[] order = ["E", "D", "A", "B", "C", "Long"];
        var found = new List<Collider>();
        w.Physics.Overlaps(box, found);
        // Not sorted this time, because the order itself is what is tested. The querying box is
        // not among its own hits.
        Assert.Equal(order, found.Select(c => c.Name));
        Assert.Equal(order.Select(n => "enter " + n), log.Log);
    }

    [Fact]
    public void A_crowded_cell_finds_exactly_what_a_brute_force_scan_finds()
    {
        // Far more colliders in one cell than a bucket holds in its own line, switched off, moved
        // away and back in turns, so that removals cross between the line and the rest.
        var w = NewWorld();
        var rnd = new Random(8);
        var crowd = new List<BoxCollider>();
        for (int i = 0; i < 60; i++)
        {
            var o = w.CreateObject("C" + i);
            // Centres lie between 0.2 and 2.8 on both axes, within the cell that covers 0 to 3.
            o.Transform.Position = new Vector3(0.2f + (float)rnd.NextDouble() * 2.6f, 0.5f, 0.2f + (float)rnd.NextDouble() * 2.6f);
            o.Transform.Rotation = Rotations.Euler(0, (float)rnd.NextDouble() * 360, 0);
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.3f, 1, 0.3f);
            crowd.Add(c);
        }
        var (car, _, box) = Car(w);
        box.Size = new Vector3(1, 1, 1);
        Steps(w, 1);
        var grid = new List<Collider>();
        var brute = new List<Collider>();
        int hits = 0;
        for (int round = 0; round < 30; round++)
        {
            // Up to eight colliders change before the physics looks again. The same one may be
            // drawn more than once, so it can be switched off and moved in one go.
            for (int i = 0; i < 8; i++)
            {
                var c = crowd[rnd.Next(crowd.Count)];
                switch (rnd.Next(3))
                {
                    case 0: c.Enabled = !c.Enabled; break;
                    // Far outside the crowded cell and out of reach of every query, so the
                    // collider must leave its bucket.
                    case 1: c.Transform.Position = new Vector3(40, 0.5f, 40); break;
                    default: c.Transform.Position = new Vector3(0.2f + (float)rnd.NextDouble() * 2.6f, 0.5f, 0.2f + (float)rnd.NextDouble() * 2.6f); break;
                }
            }
            // Takes in the moves without running a step, so the queries below see the grid as
            // these changes left it.
            w.Physics.SyncTransforms();
            for (int i = 0; i < 10; i++)
            {
                // Within the crowded cell, then across it and its neighbours.
                float span = i < 5 ? 2f : 6f;
                // With a span of 2 the unit box stays between 0 and 3, the cell itself. With 6 its
                // centre runs from -1.5 to 4.5 and it reaches the cells around.
                car.Transform.Position = new Vector3(1.5f + ((float)rnd.NextDouble() - 0.5f) * span, 0.5f, 1.5f + ((float)rnd.NextDouble() - 0.5f) * span);
                w.Physics.Overlaps(box, grid);
                w.Physics.OverlapsBruteForce(box, brute);
                Assert.Equal(brute.Select(c => c.Name).OrderBy(n => n), grid.Select(c => c.Name).OrderBy(n => n));
                hits += grid.Count;
            }
        }
        Assert.True(hits > 300, $"only {hits} hits: the crowd is too thin to test anything");
    }

    /// <summary>
    /// A field of a flags enum is written in the data as an array of names, and the values of the
    /// names are joined into one.
    /// </summary>
    [Fact]
    public void Flags_enums_are_read_as_lists_of_names()
    {
        // A folder of its own, since this manifest and scene differ from those NewWorld writes.
        var dir = Path.Combine(Path.GetTempPath(), $"swerve-physics-flags-{Environment.UserName}-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "manifest.json"), "{\"format\":1,\"scenes\":[\"S\"]}");
        File.WriteAllText(Path.Combine(dir, "scenes", "S.json"),
            "{\"format\":1,\"name\":\"S\",\"objects\":[{\"name\":\"B\",\"components\":[{\"type\":\"Rigidbody\",\"Constraints\":[\"FreezePositionX\",\"FreezeRotationY\"]}]}]}");
        var host = new HeadlessHost(AssetDatabase.Load(dir, new ComponentTypes()), new MemoryStore()).Boot();
        var body = host.World.Find("B")!.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY, body.Constraints);
    }

    // The physics reads again only the colliders whose transforms told it they moved; each way a
    // placement can change must reach it, or a trigger is missed.
    public static TheoryData<string> WaysToMove => new() { "own", "parent", "grandparent", "twice", "reparent", "new-then-moved", "re-enabled-elsewhere", "scaled-parent", "switched-off-while-moved" };

    /// <summary>
    /// The car stands still at the origin and the box starts far away at the end of a chain of
    /// parents. Each case brings the box to the car by another route, and the next step must report
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToMove))]
    public void A_trigger_is_met_however_the_collider_came_there(string how)
    {
        var w = NewWorld();
        var car = w.CreateObject("Car");
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().IsTrigger = true;
        var log = car.AddComponent<Recorder>().Log;
        var far = new Vector3(50, 0, 50);

        var top = w.CreateObject("Top");
        var mid = w.CreateObject("Mid", top.Transform);
        var box = w.CreateObject("Box", mid.Transform);
        box.AddComponent<BoxCollider>();
        top.Transform.Position = far;
        // The physics reads the box at its far place here. Without this step every case would be a
        // first reading and not a change.
        Steps(w, 1);
        Assert.Empty(log);

        switch (how)
        {
            case "own": box.Transform.Position = Vector3.Zero; break;
            case "parent": mid.Transform.Position = Vector3.Zero; break;
            case "grandparent": top.Transform.Position = Vector3.Zero; break;
            // Two moves before the physics reads again; the last place is the one that counts.
            case "twice": top.Transform.Position = new Vector3(20, 0, 0); top.Transform.Position = Vector3.Zero; break;
            // The box's local position is zero, so letting go of its parents without keeping the
            // world placement is what brings it to the origin.
            case "reparent": box.Transform.SetParent(null, keepWorld: false); box.Transform.LocalPosition = Vector3.Zero; break;
            case "new-then-moved":
                var late = w.CreateObject("Box", top.Transform);
                late.AddComponent<BoxCollider>();
                // The old box is switched off because it comes along under the same parent and has
                // the same name. Only the new collider may give the enter.
                box.GetComponent<BoxCollider>()!.Enabled = false;
                top.Transform.Position = Vector3.Zero;
                break;
            case "re-enabled-elsewhere":
                // The box is hidden through a step and its grandparent moves meanwhile, so once
                // shown it must be read at its new place and not at the one it had before.
                box.SetActive(false);
                Steps(w, 1);
                top.Transform.Position = Vector3.Zero;
                box.SetActive(true);
                break;
            case "switched-off-while-moved":
                // Moved (so waiting for the physics), then its only collider goes and comes back.
                box.Transform.Position = far + Vector3.UnitX;
                box.GetComponent<BoxCollider>()!.Enabled = false;
                // The physics takes its step while the moved object has no running collider. The
                // object must not stay marked as waiting, or the later move to the origin could go
                // unnoticed.
                Steps(w, 1);
                box.GetComponent<BoxCollider>()!.Enabled = true;
                Steps(w, 1);
                box.Transform.Position = Vector3.Zero;
                break;
            case "scaled-parent":
                // The box hangs 10 units behind top, at z = 3 - 10 = -7, clear of the car. Scaling
                // top's z by 0.3 shortens that to 3 and puts the box at z = 0 without touching any
                // position.
                mid.Transform.LocalPosition = new Vector3(0, 0, -10);
                top.Transform.Position = new Vector3(0, 0, 3);
                Steps(w, 1);
                Assert.Empty(log);
                top.Transform.LocalScale = new Vector3(1, 1, 0.3f);   // brings the box to z = 0
                break;
        }
        Steps(w, 1);
        Assert.Equal(new[] { "enter Box" }, log);
        // Both are moved because the cases leave different objects at the car: a detached box does
        // not follow top, while the late box follows only top.
        top.Transform.Position = far;
        box.Transform.Position = far;
        Steps(w, 1);
        Assert.Equal(new[] { "enter Box", "exit Box" }, log);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("centre")]
    [InlineData("own scale")]
    [InlineData("parent scale")]
    [InlineData("turn")]
    [InlineData("parent turn")]
    [InlineData("move")]
    [InlineData("turn back")]
    public void A_box_read_once_takes_every_later_change_as_a_box_made_afresh(string change)
    {
        // A box keeps what its shape was made from; after any change its bounds and what it meets
        // must be those of a box built with the final values.
        var w = NewWorld();
        // Parent and object are both turned and the box has an off-centre middle, so a change to
        // any of these values affects the bounds. The object is hidden before its collider is
        // added, so a box made hidden is not running yet.
        SceneObject Make(string name, bool shown)
        {
            var parent = w.CreateObject(name + "Parent");
            parent.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
            var o = w.CreateObject(name, parent.Transform);
            o.SetActive(shown);
            o.Transform.LocalPosition = new Vector3(1, 0.5f, 2);
            o.Transform.LocalRotation = Rotations.Euler(0, 0, 20);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 1, 0.5f);
            box.Center = new Vector3(0.5f, 0.25f, 0);
            return o;
        }
        // Applied to the kept and the fresh box alike, so both end with the same values and differ
        // only in when their shape was made.
        void Change(SceneObject o)
        {
            var box = o.GetComponent<BoxCollider>()!;
            var t = o.Transform;
            switch (change)
            {
                case "size": box.Size = new Vector3(1, 2, 4); break;
                case "centre": box.Center = new Vector3(-1, 0, 1); break;
                case "own scale": t.LocalScale = new Vector3(2, 1, 0.5f); break;
                case "parent scale": t.Parent!.LocalScale = new Vector3(1.5f, 1, 1); break;
                case "turn": t.LocalRotation *= Rotations.Euler(0, 40, 0); break;
                case "parent turn": t.Parent!.LocalRotation = Rotations.Euler(0, -70, 0); break;
                case "move": t.LocalPosition += new Vector3(2, 0, -1); break;
                // Turns the box, lets the physics read it, then puts the saved rotation back.
                // Storing the old value, and not turning by -40, returns the very same bits, which
                // the exact comparison at the end needs.
                default: var r = t.LocalRotation; t.LocalRotation *= Rotations.Euler(0, 40, 0); Steps(w, 1); t.LocalRotation = r; break;
            }
        }
        var kept = Make("Kept", shown: true);
        Steps(w, 1);
        // Reading the bounds makes the box work out its shape now, so the change below meets
        // values that are already kept.
        _ = kept.GetComponent<BoxCollider>()!.Bounds;
        Change(kept);
        Steps(w, 1);
        // Built hidden, with its final values, then shown: its shape is made once, from them.
        var fresh = Make("Fresh", shown: false);
        Change(fresh);
        fresh.SetActive(true);
        Steps(w, 1);
        // Compared without tolerance: a kept shape must come out exactly like a new one.
        Assert.Equal(fresh.GetComponent<BoxCollider>()!.Bounds, kept.GetComponent<BoxCollider>()!.Bounds);
        // The physics read the same shape.
        Assert.True(w.Physics.TryGetReadBounds(kept.GetComponent<BoxCollider>()!, out var keptMin, out var keptMax));
        Assert.True(w.Physics.TryGetReadBounds(fresh.GetComponent<BoxCollider>()!, out var freshMin, out var freshMax));
        // These are the bounds the physics holds from its last reading. They could be stale even
        // when those of the collider are right, so they are checked separately.
        Assert.Equal((freshMin, freshMax), (keptMin, keptMax));
    }

    [Fact]
    public void A_collider_added_as_the_grid_grows_leaves_nothing_behind_when_it_goes()
    {
        // 2,048 colliders of one cell each fill the first grid; the next one makes it grow.
        var w = NewWorld();
        for (int i = 0; i < 2048; i++)
        {
            var far = w.CreateObject("Far" + i);
            // Each unit box sits in the middle of its own 3-unit cell: box i covers x from 3i + 1
            // to 3i + 2. They lie far off in z, out of reach of the query.
            far.Transform.Position = new Vector3(3 * i + 1.5f, 0, 1000.5f);
            far.AddComponent<BoxCollider>();
        }
        var grows = w.CreateObject("Grows");
        grows.Transform.Position = new Vector3(1.5f, 0, 1.5f);
        var gone = grows.AddComponent<BoxCollider>();
        var probe = w.CreateObject("Probe");
        probe.Transform.Position = new Vector3(1, 0, 1);
        var box = probe.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 3, 3);
        // The collider goes straight after the growth it caused. An entry left in the grid would
        // be found below, as the probe's box covers -0.5 to 2.5 and so the place where it stood.
        gone.Enabled = false;
        var found = new List<Collider>();
        Assert.Equal(0, w.Physics.Overlaps(box, found));
        Assert.Empty(found);
    }

    /// <summary>Counts the pairs its object is in, from both kinds of report.</summary>
    sealed class PairCounter : Component
    {
        /// <summary>
        /// Each pair is reported to both of its objects, so with a counter on each it stands at 2
        /// while the overlap lasts and at 0 after the exits. The table is static and names repeat
        /// from test to test, so a test must clear it before it starts.
        /// </summary>
        public static readonly Dictionary<(string, string), int> Live = new();
        protected override void OnTriggerEnter(Collider other) => Count(other, +1);
        protected override void OnTriggerExit(Collider other) => Count(other, -1);
        void Count(Collider other, int d)
        {
            // The two names are put in a fixed order, so the reports from both sides reach the
            // same entry.
            var key = string.CompareOrdinal(Name, other.Name) < 0 ? (Name, other.Name) : (other.Name, Name);
            Live[key] = Live.GetValueOrDefault(key) + d;
        }
    }

    [Theory]
    [InlineData(6, 6, 15f)]
    [InlineData(40, 60, 12f)]     // hundreds of pairs at once, many coming and going each step
    public void Pairs_follow_every_change_around_bodies_that_stand_still(int coinCount, int boxCount, float length)
    {
        // Standing bodies (spinning coins) among boxes that move, appear, go, switch their trigger
        // flag or lose their body: after every step of a long mix of changes the reported pairs
        // must be exactly the pairs that testing every two colliders finds.
        var w = NewWorld();
        PairCounter.Live.Clear();
        var rnd = new Random(11);
        var coins = new List<SceneObject>();
        var boxes = new List<SceneObject>();
        for (int i = 0; i < coinCount; i++)
        {
            var c = w.CreateObject("Coin" + i);
            // Coins stand in two rows, at x = 0 and x = 2, every 2.5 units. The remainder wraps
            // them back into the length: with length 12, coin 5 lands at 12.5 - 12 = 0.5.
            c.Transform.Position = new Vector3(i % 2 * 2f, 0, i * 2.5f % length);
            c.AddComponent<Rigidbody>().IsKinematic = true;
            var s = c.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Center = new Vector3(0, 0.8f, 0);
            c.AddComponent<PairCounter>();
            coins.Add(c);
        }
        // Numbers are not used twice, so a box made in place of a destroyed one cannot be mistaken
        // for it in the pair table.
        int made = 0;
        SceneObject NewBox()
        {
            var b = w.CreateObject("Box" + made++);
            b.Transform.Position = new Vector3((float)rnd.NextDouble() * 4 - 1, 0.5f, (float)rnd.NextDouble() * length);
            b.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1, 0.8f);
            b.AddComponent<PairCounter>();
            return b;
        }
        for (int i = 0; i < boxCount; i++) boxes.Add(NewBox());
        for (int step = 0; step < 400; step++)
        {
            // One change a step in the small case and ten in the large one, so several changes
            // meet before the physics reads them.
            for (int change = 0; change < Math.Max(1, boxCount / 6); change++)
            {
                // The index has to fit both lists, so it stops at the shorter one. With 40 coins
                // and 60 boxes the last 20 boxes keep still.
                int i = rnd.Next(Math.Min(coinCount, boxCount));
                switch (rnd.Next(8))
                {
                    case 0: case 1: boxes[i].Transform.Position += new Vector3((float)rnd.NextDouble() - 0.5f, 0, (float)rnd.NextDouble() - 0.5f); break;
                    case 2: coins[i].Transform.Rotate(new Vector3(0, 4, 0)); break;        // spins: the same shape
                    case 3: { var c = boxes[i].GetComponent<Collider>()!; c.IsTrigger = !c.IsTrigger; break; }
                    case 4: { var c = coins[i].GetComponent<Collider>()!; c.IsTrigger = !c.IsTrigger; break; }
                    case 5: { var c = boxes[i].GetComponent<Collider>()!; c.Enabled = !c.Enabled; break; }
                    case 6: w.Destroy(boxes[i]); boxes[i] = NewBox(); break;
                    // Without its body the standing coin loses the pairs that rested on it, and
                    // gets them back when the body returns.
                    case 7: { var b = coins[i].GetComponent<Rigidbody>()!; b.Enabled = !b.Enabled; break; }
                }
            }
            Steps(w, 1);
            // Checked after every step, so a failure names the first step that went wrong and not
            // just the end of the run.
            AssertPairsAsTested(w, step);
        }
    }

    /// <summary>The pairs reported so far (<see cref="PairCounter"/>) are exactly the pairs that
    /// testing every two running colliders where they are now finds.</summary>
    static void AssertPairsAsTested(World w, int step)
    {
        var expected = new HashSet<(string, string)>();
        // Takes one collider for each object and leaves out those that are switched off, hidden or
        // destroyed, which cannot be in a pair.
        var all = w.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<Collider>()).Where(c => c is { IsActiveAndEnabled: true }).ToList();
        for (int a = 0; a < all.Count; a++)
            for (int b = a + 1; b < all.Count; b++)
            {
                var (x, y) = (all[a]!, all[b]!);
                // The rule for a report: at least one trigger and at least one body between the
                // two. Pairs within one body are not sorted out, as no two colliders in the tests
                // that call this share a body.
                bool eligible = (x.IsTrigger || y.IsTrigger) && (x.AttachedRigidbody != null || y.AttachedRigidbody != null);
                if (eligible && PhysicsWorld.Intersects(x, y))
                    expected.Add(string.CompareOrdinal(x.Name, y.Name) < 0 ? (x.Name, y.Name) : (y.Name, x.Name));
            }
        // Each pair is reported to both objects; a pair of a removed collider has its exit still to come.
        var reported = PairCounter.Live.Where(kv => kv.Value > 0 && all.Any(c => c!.Name == kv.Key.Item1) && all.Any(c => c!.Name == kv.Key.Item2)).Select(kv => kv.Key).ToHashSet();
        Assert.True(expected.SetEquals(reported), $"step {step}: expected {string.Join(" ", expected)}, reported {string.Join(" ", reported)}");
    }

    [Fact]
    public void Spinning_spheres_meet_what_they_touch_however_they_and_their_parents_turn()
    {
        // A turn about the vertical leaves a sphere centred on that vertical where it is, so the
        // physics need not read it again; every other turn moves it. Spheres on and off their
        // vertical, under parents that stand upright or lean, turn about the vertical and about
        // other axes among boxes, while their parents turn and move, their centres change and their
        // placements are read in between: after every step the pairs must be those found by testing
        // every two colliders where they are now.
        var w = NewWorld();
        PairCounter.Live.Clear();
        var rnd = new Random(5);
        var parents = new List<SceneObject>();
        var spinners = new List<SceneObject>();
        // The first and the last centre lie on the sphere's own vertical, so a turn about it
        // leaves them in place. The other two lie 0.9 off it and are carried round.
        var centres = new[] { new Vector3(0, 0.8f, 0), new Vector3(0.9f, 0.8f, 0), new Vector3(0, 0, -0.9f), Vector3.Zero };
        for (int i = 0; i < 8; i++)
        {
            var parent = w.CreateObject("Group" + i);
            parent.Transform.Position = new Vector3(i % 2 * 3f, 0, i * 3f);
            // Groups 3 and 7 lean, so the vertical of a sphere below them is no longer that of the
            // world.
            if (i % 4 == 3) parent.Transform.Rotation = Rotations.Euler(20, 30, 0);
            parents.Add(parent);
            for (int k = 0; k < 3; k++)
            {
                var c = w.CreateObject($"Spinner{i}-{k}", i % 4 == 0 && k == 0 ? null : parent.Transform);
                c.Transform.LocalPosition = new Vector3(k - 1f, 0, 0);
                // The first spinner of groups 0 and 4 has no parent. It is put where the group
                // stands, so that it too is among the boxes.
                if (i % 4 == 0 && k == 0) c.Transform.Position = parent.Transform.Position;
                c.AddComponent<Rigidbody>().IsKinematic = true;
                var s = c.AddComponent<SphereCollider>();
                s.IsTrigger = true;
                s.Radius = 0.5f;
                s.Center = centres[(i + k) % centres.Length];
                c.AddComponent<PairCounter>();
                spinners.Add(c);
            }
        }
        for (int i = 0; i < 40; i++)
        {
            var b = w.CreateObject("Box" + i);
            b.Transform.Position = new Vector3((float)rnd.NextDouble() * 6 - 2, 0.3f, (float)rnd.NextDouble() * 24);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            b.AddComponent<PairCounter>();
        }
        for (int step = 0; step < 600; step++)
        {
            // Six changes fall between two steps, so one sphere may turn about several axes or
            // have its parent moved before it is read. A harmless turn must not hide another that
            // matters.
            for (int change = 0; change < 6; change++)
            {
                var spinner = spinners[rnd.Next(spinners.Count)];
                var parent = parents[rnd.Next(parents.Count)];
                switch (rnd.Next(10))
                {
                    case 0: case 1: case 2: spinner.Transform.Rotate(new Vector3(0, 37, 0)); break;
                    case 3: spinner.Transform.Rotate(new Vector3(29, 0, 0)); break;
                    case 4: spinner.Transform.Rotate(new Vector3(0, 0, -23)); break;
                    // The parent turns upright or tips over. The second carries even a sphere
                    // centred on its own vertical, and the sphere itself was not touched.
                    case 5: parent.Transform.Rotate(rnd.Next(2) == 0 ? new Vector3(0, 41, 0) : new Vector3(17, 0, 0)); break;
                    case 6: parent.Transform.Position += new Vector3((float)rnd.NextDouble() - 0.5f, 0, (float)rnd.NextDouble() - 0.5f); break;
                    case 7: _ = spinner.Transform.Position; break;        // brings it up to date before the physics reads it
                    case 8: spinner.GetComponent<SphereCollider>()!.Center = centres[rnd.Next(centres.Length)]; break;
                    // Sets the rotation outright and not by a further turn, so a sphere that
                    // leaned comes upright and may move even though the new rotation is only about
                    // the vertical.
                    case 9: spinner.Transform.Rotation = Rotations.Euler(0, (float)rnd.NextDouble() * 360, 0); break;
                }
            }
            Steps(w, 1);
            AssertPairsAsTested(w, step);
            // What the physics goes by is the shape where it is now, to the last bit.
            foreach (var spinner in spinners)
            {
                var sphere = spinner.GetComponent<SphereCollider>()!;
                Assert.True(w.Physics.TryGetReadBounds(sphere, out var min, out var max));
                // Compared without tolerance and for every spinner, touched or not. A reading left
                // out wrongly shows here even where no pair depends on it.
                Assert.True(min == sphere.Bounds.Min && max == sphere.Bounds.Max, $"step {step}: {spinner.Name} is read at {min}..{max}, is at {sphere.Bounds.Min}..{sphere.Bounds.Max}");
            }
        }
    }
}
