using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;

namespace BallSiege.Engine.Tests.Core;

/// <summary>Builds every scene with one delegate, so a test writes its fixture inline.</summary>
public sealed class DelegateSceneFactory : ISceneFactory
{
    private readonly Action<Scene> _build;

    public DelegateSceneFactory(Action<Scene> build) => _build = build;

    public Scene Build(int index, EngineServices services)
    {
        var scene = new Scene(services, index);
        _build(scene);
        return scene;
    }
}

/// <summary>Shared fixtures of the engine core tests.</summary>
public static class TestScenes
{
    /// <summary>A headless host whose scene is made by <paramref name="build"/> (and loaded before this returns).</summary>
    public static HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f) =>
        new(new DelegateSceneFactory(build), frameTime: frameTime);
}

/// <summary>A log shared by probes; not a list, so copies made by Instantiate keep writing to the same one.</summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();
}

/// <summary>Logs each lifecycle step as "label:Step" and runs an optional action in it.</summary>
public sealed class Probe : Component
{
    public EventLog Log = new();
    public string Label = "";
    public Action<Probe>? InCreate;
    public Action<Probe>? InEnable;
    public Action<Probe>? InFirstFrame;
    public Action<Probe>? InFrame;

    public static Probe On(GameObject go, EventLog log, string? label = null)
    {
        var p = go.Add<Probe>();
        p.Log = log;
        p.Label = label ?? go.Name;
        return p;
    }

    protected internal override void OnCreate() { Log.Add(Label + ":Create"); InCreate?.Invoke(this); }
    protected internal override void OnEnable() { Log.Add(Label + ":Enable"); InEnable?.Invoke(this); }
    protected internal override void OnDisable() => Log.Add(Label + ":Disable");
    protected internal override void OnFirstFrame() { Log.Add(Label + ":FirstFrame"); InFirstFrame?.Invoke(this); }
    protected internal override void OnFrame() { Log.Add(Label + ":Frame"); InFrame?.Invoke(this); }
    protected internal override void OnDestroy() => Log.Add(Label + ":Destroy");
}
