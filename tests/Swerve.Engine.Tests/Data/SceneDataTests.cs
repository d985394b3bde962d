/*
 * Writes small JSON scenes and templates, loads them and checks the objects that come out, or the
 * problems that are named when the data is bad. Each test fills its own TempAssets first: the
 * manifest with the scene names, then templates and scenes. Tests of good data call Host and Boot
 * and look at the World. Tests of bad data call Load and read the Problems of the AssetException
 * it throws. The texts of those problems are part of what is fixed here, so rewording a message
 * breaks tests.
 */
using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Tests.Core;
using Xunit;

namespace Swerve.Engine.Tests.Data;

/// <summary>
/// Probe.Events is static and one test clears it and compares the whole list. xUnit runs the tests
/// of one collection one after another, so other classes in this collection cannot write to the
/// list meanwhile.
/// </summary>
[Collection("Probe")]
public class SceneDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so every
    /// test, and every row of a theory, starts with assets of its own.
    /// </summary>
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// One Holder carries a field of each supported kind. Its references name Target, which comes
    /// later in the scene and is inactive, so they can only be resolved once all objects of the
    /// scene exist, and hidden ones must count.
    /// </summary>
    [Fact]
    public void Fields_references_templates_and_handlers_are_set_from_the_data()
    {
        _assets.Manifest("S")
            .Template("Coin", """
                { "name": "Coin", "tag": "PickUp", "position": [1, 2, 3], "children": [ { "name": "Shine", "components": [ { "type": "Probe", "Label": "shine" } ] } ],
                  "components": [ { "type": "Fields", "Other": "Shine", "Place": "." } ] }
                """)
            .Scene("S", """
            [
              { "name": "Holder", "position": [0, 0, 10], "components": [
                { "type": "Fields", "Count": 7, "Speed": 2.5, "Flag": true, "Text": "hi \"you\"", "Offset": [1, 2, 3],
                  "Tint": [1, 0.5, 0], "Key": "Space", "Other": "Target/Child", "Place": "Target", "ProbeRef": "Target",
                  "Template": "Coin", "Numbers": [1, 2, 3], "Objects": ["Target", "Target/Child"],
                  "Handler": { "target": "Target", "component": "Probe", "method": "Tick" } } ] },
              { "name": "Target", "active": false, "components": [ { "type": "Probe" } ], "children": [ { "name": "Child" } ] },
              { "template": "Coin", "name": "Coin A", "position": [5, 0, 0], "set": [ { "path": "Shine", "component": "Probe", "fields": { "Label": "changed" } } ] }
            ]
            """);
        var host = _assets.Host();
        host.Boot();
        var w = host.World;
        var f = w.Find("Holder")!.GetComponent<Fields>()!;
        // Target is saved with "active": false, hence the lookup that takes hidden objects too.
        var target = w.FindIncludingHidden("Target")!;
        Assert.Equal((7, 2.5f, true, "hi \"you\""), (f.Count, f.Speed, f.Flag, f.Text));
        Assert.Equal(new Vector3(1, 2, 3), f.Offset);
        // The data gives three numbers for the colour; the alpha that is left out becomes 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), f.Tint);
        Assert.Equal(Swerve.Engine.Input.Key.Space, f.Key);
        // A path with a slash walks down from the named object: "Target/Child" is the Child below
        // Target.
        Assert.Same(target.Transform.Find("Child")!.Object, f.Other);
        // The same kind of path serves every reference. The type of the field decides what is
        // taken from the object found: the object itself, its transform, or a component as for
        // ProbeRef.
        Assert.Same(target.Transform, f.Place);
        Assert.Same(target.GetComponent<Probe>(), f.ProbeRef);
        Assert.Equal("Coin", f.Template!.Name);
        Assert.Equal(new[] { 1, 2, 3 }, f.Numbers);
        Assert.Equal(2, f.Objects.Count);
        // The handler was bound by the names of object, component and method. One call must raise
        // the counter of that very Probe from 0 to 1, although its object is inactive.
        f.Handler!.Invoke();
        Assert.Equal(1, target.GetComponent<Probe>()!.Counter);

        // A copy placed in the scene: its own references point inside the copy, overrides apply.
        var copy = w.Find("Coin A")!;
        Assert.Equal("PickUp", copy.Tag);
        // The position given in the scene replaces the template's [1, 2, 3]; it is not added to
        // it. The tag, which the scene leaves out, stays the template's.
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal("changed", copy.Transform.Find("Shine")!.Object.GetComponent<Probe>()!.Label);
        Assert.Same(copy.Transform.Find("Shine")!.Object, copy.GetComponent<Fields>()!.Other);
        // The path "." means the object that holds the component, here the root of the copy.
        Assert.Same(copy.Transform, copy.GetComponent<Fields>()!.Place);
    }

    /// <summary>
    /// Prepare builds a copy ahead of time, outside the world. The test brings one in beside a copy
    /// instantiated directly and expects the same callbacks, placement and references from both.
    /// </summary>
    [Fact]
    public void A_prepared_copy_joins_the_world_only_when_brought_in_and_then_as_a_copy_built_then()
    {
        _assets.Manifest("S")
            .Template("Coin", """
                { "name": "Coin", "tag": "PickUp", "children": [ { "name": "Shine", "active": false, "components": [ { "type": "Probe", "Label": "shine" } ] } ],
                  "components": [ { "type": "Probe", "Label": "coin" }, { "type": "Fields", "Other": "Shine", "Place": ".", "Numbers": [1, 2] } ] }
                """)
            .Scene("S", """[ { "name": "Parent", "position": [10, 0, 0] } ]""");
        var host = _assets.Host();
        host.Boot();
        var w = host.World;
        // The list is static and may hold events of earlier tests, so it has to be emptied before
        // the copies are made.
        Probe.Events.Clear();
        var prepared = w.Prepare(w.Template("Coin"));
        var another = w.Prepare(w.Template("Coin"));
        Assert.Empty(Probe.Events);                                   // nothing runs, nothing is found
        Assert.Null(w.FindIncludingHidden("Coin"));
        // A whole frame passes as well, to show that running the world does not wake a prepared
        // copy.
        w.Frame(0.02f);
        Assert.Empty(Probe.Events);

        var parent = w.Find("Parent")!.Transform;
        var copy = w.Instantiate(prepared, new Vector3(0, 0, 5), Quaternion.Identity, parent);
        var built = w.Instantiate(w.Template("Coin"), new Vector3(0, 0, 5), Quaternion.Identity, parent);
        // The first three events belong to the prepared copy, the other three to the one built
        // directly. Shine is saved inactive, so its Probe gets Awake but no OnEnable.
        Assert.Equal(new[] { "1:coin.Awake", "1:coin.OnEnable", "1:shine.Awake", "1:coin.Awake", "1:coin.OnEnable", "1:shine.Awake" }, Probe.Events);
        foreach (var o in new[] { copy, built })
        {
            Assert.Equal(("Coin", "PickUp"), (o.Name, o.Tag));
            Assert.Same(parent, o.Transform.Parent);
            // The position passed in is a world position: the parent stands at x = 10, yet the
            // copy is at x = 0.
            Assert.Equal(new Vector3(0, 0, 5), o.Transform.Position);
            var f = o.GetComponent<Fields>()!;
            Assert.Same(o.Transform.Find("Shine")!.Object, f.Other);
            Assert.Same(o.Transform, f.Place);
            Assert.False(f.Other!.ActiveSelf);
        }
        Assert.NotSame(copy.GetComponent<Fields>()!.Numbers, w.Instantiate(another, Vector3.Zero, Quaternion.Identity).GetComponent<Fields>()!.Numbers);   // arrays are each copy's own
        Assert.Contains(copy, w.Objects);
        // A prepared copy can be brought in once. It is already in the world here, so a second
        // call must throw and not move it or make another.
        Assert.Throws<InvalidOperationException>(() => w.Instantiate(prepared, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>
    /// Instantiate with a position places the copy in world space even under a parent; with a
    /// parent alone it keeps the template's own values as local ones.
    /// </summary>
    [Fact]
    public void Template_copies_keep_a_world_placement_or_their_local_one()
    {
        _assets.Manifest("S").Template("Box", """{ "name": "Box", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2] }""")
            .Scene("S", """[ { "name": "Parent", "position": [10, 0, 0], "scale": [0.5, 0.5, 0.5] } ]""");
        var host = _assets.Host();
        host.Boot();
        var w = host.World;
        var parent = w.Find("Parent")!.Transform;
        var atWorld = w.Instantiate(w.Template("Box"), new Vector3(0, 0, 50), Quaternion.Identity, parent);
        // Under a parent at x = 10 with scale 0.5 the local position has to be (-20, 0, 100),
        // since 10 - 20 * 0.5 = 0 and 100 * 0.5 = 50. The way there and back may cost float
        // precision, hence the rounding.
        Assert.Equal(new Vector3(0, 0, 50), Round(atWorld.Transform.Position));
        Assert.Same(parent, atWorld.Transform.Parent);
        var local = w.Instantiate(w.Template("Box"), parent);
        Assert.Equal(new Vector3(0, 1, 0), local.Transform.LocalPosition);
        // The local (0, 1, 0) is halved by the parent's scale and moved by its position: (10, 0.5,
        // 0).
        Assert.Equal(new Vector3(10, 0.5f, 0), Round(local.Transform.Position));
        Assert.Equal(new Vector3(0, 90, 0), Round(local.Transform.LocalEulerAngles));
    }

    /// <summary>
    /// Rounds to three decimals so that vectors can be compared with plain equality despite small
    /// float errors.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Theory]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Count": 1, } ] } ]""", "S.json:4:", "JSON syntax error: expected a member name")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Nope" } ] } ]""", "S.json:4:", "object 'A': unknown component type 'Nope'")]
    [InlineData("""[ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Fields", "Cuont": 1 } ] } ] } ]""", "S.json:4:", "object 'A/B', component Fields: unknown field 'Cuont'")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Count": "seven" } ] } ]""", "S.json:4:", "object 'A', component Fields, field 'Count': expected a whole number, found a string")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Count": 1.5 } ] } ]""", "S.json:4:", "field 'Count': expected a whole number")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Other": "Missing/Thing" } ] } ]""", "S.json:4:", "object 'A', component Fields, field 'Other': no object at path 'Missing/Thing'")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "ProbeRef": "A" } ] } ]""", "S.json:4:", "field 'ProbeRef': object 'A' has no Probe")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Template": "Ghost" } ] } ]""", "S.json:4:", "field 'Template': no template named 'Ghost'")]
    [InlineData("""[ { "template": "Ghost" } ]""", "S.json:4:", "no template named 'Ghost'")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Handler": { "target": "A", "component": "Probe", "method": "Tick" } } ] } ]""", "S.json:4:", "handler target 'A' has no Probe")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Probe" }, { "type": "Fields", "Handler": { "target": "A", "component": "Probe", "method": "Tock" } } ] } ]""", "S.json:4:", "Probe has no public method Tock()")]
    [InlineData("""[ { "name": "A", "colour": [1, 1, 1] } ]""", "S.json:4:", "unknown object member \"colour\"")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Numbers": [1, "two", 3] } ] } ]""", "S.json:4:", "object 'A', component Fields, field 'Numbers'[1]: expected a whole number, found a string")]
    [InlineData("""[ { "name": "A", "components": [ { "type": "Fields", "Objects": ["A", "Nowhere"] } ] } ]""", "S.json:4:", "object 'A', component Fields, field 'Objects': no object at path 'Nowhere'")]
    [InlineData("""[ { "name": "A", "position": [1, 2] } ]""", "S.json:4:", "object 'A': \"position\" must be an array of 3 numbers")]
    public void A_malformed_scene_names_file_line_object_and_field(string objects, string spot, string message)
    {
        _assets.Manifest("S").Scene("S", objects);
        var ex = Assert.Throws<AssetException>(() => _assets.Load());
        // One mistake must give exactly one problem; follow-on errors from the same spot would
        // fail here.
        var line = Assert.Single(ex.Problems);
        Assert.Contains(spot, line);
        Assert.Contains(message, line);
        // The column must follow the line number too. Its value is left open, as it depends on the
        // text of each row.
        Assert.Matches(@"S\.json:\d+:\d+: ", line);
    }

    /// <summary>
    /// The bad value sits in a "set" override, so the problem must point at the scene that holds it
    /// and name the copy 'C', not the template Coin. The pattern ends with $, so nothing may follow
    /// the message.
    /// </summary>
    [Fact]
    public void A_bad_set_field_names_the_copy_the_path_and_the_component()
    {
        _assets.Manifest("S")
            .Template("Coin", """{ "name": "Coin", "children": [ { "name": "Shine", "components": [ { "type": "Probe" } ] } ] }""")
            .Scene("S", """[ { "template": "Coin", "name": "C", "set": [ { "path": "Shine", "component": "Probe", "fields": { "Counter": "many" } } ] } ]""");
        var ex = Assert.Throws<AssetException>(() => _assets.Load());
        Assert.Matches(@"S\.json:\d+:\d+: object 'C', set 'Shine' Probe, field 'Counter': expected a whole number, found a string$", Assert.Single(ex.Problems));
    }

    /// <summary>
    /// Loading must not stop at the first problem: manifest, template and scene each hold a
    /// mistake, and one exception has to carry them all.
    /// </summary>
    [Fact]
    public void Every_problem_of_the_data_is_reported_together()
    {
        // "Gone" is listed in the manifest but no scene of that name is written. The template Loop
        // has itself as a child, which must be reported and not expanded without end.
        _assets.Manifest("S", "Gone")
            .Template("Loop", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""")
            .Scene("S", """[ { "name": "A", "components": [ { "type": "Nope" }, { "type": "Fields", "Flag": 3 } ] } ]""");
        var ex = Assert.Throws<AssetException>(() => _assets.Load());
        // The checks look for parts of messages anywhere in the list, so neither the order nor the
        // number of problems is fixed.
        Assert.Contains(ex.Problems, p => p.Contains("unknown component type 'Nope'"));
        Assert.Contains(ex.Problems, p => p.Contains("field 'Flag': expected true or false"));
        Assert.Contains(ex.Problems, p => p.Contains("scene 'Gone' has no file Gone.json"));
        Assert.Contains(ex.Problems, p => p.Contains("template 'Loop' contains itself"));
    }
}
