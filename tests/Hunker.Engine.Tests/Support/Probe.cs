using Hunker.Engine.Objects;

namespace Hunker.Engine.Tests.Support;

/// <summary>
/// A component that appends "<c>label.Call</c>" to a shared log for every lifecycle call it receives, and can
/// run a test's action from inside any of them (create, spawn, destroy, ...).
/// </summary>
internal sealed class Probe(List<string> log, string label) : Component
{
    /// <summary>The name the probe logs under.</summary>
    public string Label => label;

    /// <summary>Number of <see cref="Component.Update"/> calls so far.</summary>
    public int Updates { get; private set; }

    /// <summary>Number of <see cref="Component.FixedUpdate"/> calls so far.</summary>
    public int FixedUpdates { get; private set; }

    /// <summary><see cref="Hunker.Engine.Timing.GameTime.DeltaTime"/> as read inside the last physics step.</summary>
    public float FixedDeltaSeen { get; private set; }

    public Action<Probe>? OnAwakeDo { get; set; }

    public Action<Probe>? OnEnableDo { get; set; }

    public Action<Probe>? OnStartDo { get; set; }

    public Action<Probe>? OnUpdateDo { get; set; }

    public Action<Probe>? OnFixedUpdateDo { get; set; }

    public Action<Probe>? OnDestroyDo { get; set; }

    protected internal override void Awake()
    {
        log.Add($"{label}.Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        log.Add($"{label}.OnEnable");
        OnEnableDo?.Invoke(this);
    }

    protected internal override void Start()
    {
        log.Add($"{label}.Start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        log.Add($"{label}.Update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void LateUpdate() => log.Add($"{label}.LateUpdate");

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        FixedDeltaSeen = Time.DeltaTime;
        log.Add($"{label}.FixedUpdate");
        OnFixedUpdateDo?.Invoke(this);
    }

    protected internal override void OnDisable() => log.Add($"{label}.OnDisable");

    protected internal override void OnDestroy()
    {
        log.Add($"{label}.OnDestroy");
        OnDestroyDo?.Invoke(this);
    }

    protected internal override void OnApplicationPause(bool paused) => log.Add($"{label}.OnApplicationPause({paused})");
}
