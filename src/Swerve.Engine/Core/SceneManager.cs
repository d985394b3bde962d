using Swerve.Engine.Data;

namespace Swerve.Engine.Core;

/// <summary>
/// The scene build list and scene loading. Build index 0 is the start-up scene, 1 "MainMenu",
/// 2 and up the maps. A load by name or index replaces the scene at the end of the frame; a load
/// in the background reports progress up to 0.9 and holds there until activation is allowed.
/// </summary>
public sealed class SceneManager
{
    /// <summary>How much a background load advances per frame (0.9 is reached on the third frame).</summary>
    const float ProgressPerFrame = 0.3f;

    readonly World _world;
    string? _pending;
    SceneLoad? _background;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the active scene ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";
    /// <summary>Build index of the active scene (−1 before the first load).</summary>
    public int ActiveSceneBuildIndex { get; private set; } = -1;
    public IReadOnlyList<string> BuildList => _world.Assets.BuildList;
    public int SceneCountInBuild => BuildList.Count;

    /// <summary>Build index of a scene by name, or −1.</summary>
    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < BuildList.Count; i++) if (BuildList[i] == name) return i;
        return -1;
    }

    /// <summary>Replaces the scene by the named one at the end of this frame (any scene of the
    /// data may be named, also one outside the build list, such as the test track).</summary>
    public void LoadScene(string name)
    {
        if (!_world.Assets.HasScene(name))
        {
            _world.Log.Error($"no scene named '{name}' in the build list");
            return;
        }
        _pending = name;
    }

    /// <summary>Replaces the scene by the one at this build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            _world.Log.Error($"no scene at build index {buildIndex} (the build list has {BuildList.Count})");
            return;
        }
        _pending = BuildList[buildIndex];
    }

    /// <summary>Starts loading the named scene in the background; it replaces the scene once its
    /// progress has reached 0.9 and <see cref="SceneLoad.AllowActivation"/> is set.</summary>
    public SceneLoad LoadSceneInBackground(string name)
    {
        var op = new SceneLoad(name, _world.Time.FrameCount);
        if (!_world.Assets.HasScene(name))
        {
            _world.Log.Error($"no scene named '{name}' in the build list");
            op.Failed = true;
            return op;
        }
        _background = op;
        return op;
    }

    /// <summary>Opens a scene at once (the first scene of a run).</summary>
    public void OpenNow(string name) => Switch(name);

    internal void EndOfFrame()
    {
        if (_background is { } op)
        {
            op.Poll();
            if (op.Progress < 0.9f)
                op.Progress = Math.Min(0.9f, op.Progress + ProgressPerFrame);
            if (op.Progress >= 0.9f && op.AllowActivation && _pending == null)
            {
                _background = null;
                Switch(op.Name);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (_pending is { } name)
        {
            _pending = null;
            Switch(name);
        }
    }

    void Switch(string name)
    {
        if (_background != null && _background.Name != name) { _background.Failed = true; _background = null; }
        var def = _world.Assets.Scene(name);
        _world.ClearScene();
        _world.Physics.Clear();
        ActiveSceneName = name;
        ActiveSceneBuildIndex = BuildIndexOf(name);
        ObjectBuilder.BuildScene(_world, def);
        _world.Log.Info("scene: " + name);
    }
}

/// <summary>A scene loading in the background.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, long startFrame) { Name = name; StartFrame = startFrame; }

    public string Name { get; }
    internal long StartFrame { get; }
    /// <summary>0 to 1; holds at 0.9 until activation is allowed.</summary>
    public float Progress { get; internal set; }
    /// <summary>Set it to let the loaded scene replace the active one.</summary>
    public bool AllowActivation { get; set; }
    public bool IsDone { get; internal set; }
    /// <summary>The scene does not exist, or another load replaced this one.</summary>
    public bool Failed { get; internal set; }

    float _threshold = float.NaN;
    Action<float>? _progress;

    /// <summary>
    /// The usual wait for a background load, polled once a frame: while the progress is at most
    /// <paramref name="threshold"/> it is reported to <paramref name="progress"/> (a loading bar);
    /// once it passes the threshold, activation is allowed at once.
    /// </summary>
    public SceneLoad ActivateAbove(float threshold, Action<float>? progress = null)
    {
        _threshold = threshold;
        _progress = progress;
        Poll();
        return this;
    }

    internal void Poll()
    {
        if (float.IsNaN(_threshold) || AllowActivation) return;
        if (Progress > _threshold) AllowActivation = true;
        else _progress?.Invoke(Progress);
    }
}
