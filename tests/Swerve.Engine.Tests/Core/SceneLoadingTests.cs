/*
 * Checks when a scene change takes effect and what survives it. The Loader component starts a
 * background load in Start, samples its progress in each Update and finally allows the switch; the
 * tests drive frames and look at what the world can still find.
 */
using Swerve.Engine.Core;
using Xunit;

namespace Swerve.Engine.Tests.Core;

/// <summary>Loads a scene in the background and lets it in once the progress passes 0.89.</summary>
public sealed class Loader : Component
{
    public string Target = "";
    public List<float> Seen = new();
    SceneLoad? _op;

    protected override void Start() => _op = World.Scenes.LoadSceneInBackground(Target);

    protected override void Update()
    {
        // Nothing to follow until Start has asked for the load.
        if (_op == null) return;
        Seen.Add(_op.Progress);
        // Progress reaches 0.9 at the fourth sample; waiting for a fifth shows that the load
        // really holds there.
        if (_op.Progress > 0.89f && Seen.Count >= 5) _op.AllowActivation = true;
    }
}

[Collection("Probe")]
public class SceneLoadingTests : IDisposable
{
    readonly TempAssets _assets = new();
    public void Dispose() => _assets.Dispose();

    [Fact]
    public void A_background_load_holds_at_0_9_until_activation_is_allowed()
    {
        _assets.Manifest("A", "B")
            .Scene("A", """[ { "name": "L", "components": [ { "type": "Loader", "Target": "B" } ] }, { "name": "Keep", "keep": true } ]""")
            .Scene("B", """[ { "name": "InB" } ]""");
        var host = _assets.Host();
        host.Boot();
        var w = host.World;
        var loader = w.Find("L")!.GetComponent<Loader>()!;
        // The fifth frame's Update allows activation, and scene B is in by the end of that same
        // frame.
        for (int i = 0; i < 5; i++) w.Frame(0.01f);
        Assert.Equal("B", w.Scenes.ActiveSceneName);
        Assert.Equal(1, w.Scenes.ActiveSceneBuildIndex);
        // The destroyed loader's list can still be read; rounding takes off float noise.
        Assert.Equal(new[] { 0f, 0.3f, 0.6f, 0.9f, 0.9f }, loader.Seen.Select(p => MathF.Round(p, 2)));
        Assert.NotNull(w.Find("InB"));
        Assert.NotNull(w.Find("Keep"));      // kept across the load
        Assert.Null(w.FindIncludingHidden("L"));
        Assert.True(loader.IsDestroyed);
        Assert.Equal(new[] { "scene: A", "scene: B" }, w.Log.Lines);
    }

    [Fact]
    public void Loading_by_name_or_index_replaces_the_scene_at_the_end_of_the_frame()
    {
        _assets.Manifest("A", "B").Scene("A", """[ { "name": "InA" } ]""").Scene("B", """[ { "name": "InB" } ]""");
        var host = _assets.Host();
        host.Boot();
        var w = host.World;
        // Only asks for the change: scene A stays until the frame below ends.
        w.Scenes.LoadScene(1);
        Assert.NotNull(w.Find("InA"));
        w.Frame(0.01f);
        Assert.Equal(("B", 1), (w.Scenes.ActiveSceneName, w.Scenes.ActiveSceneBuildIndex));
        w.Scenes.LoadScene("A");
        w.Frame(0.01f);
        Assert.NotNull(w.Find("InA"));
        Assert.Null(w.Find("InB"));
        // The manifest has two scenes, so 7 is out of range: the request is logged and A stays
        // active.
        w.Scenes.LoadScene(7);
        w.Frame(0.01f);
        Assert.Equal("A", w.Scenes.ActiveSceneName);
        Assert.Contains(w.Log.Lines, l => l.Contains("no scene at build index 7"));
    }
}
