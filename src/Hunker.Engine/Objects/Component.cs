using Hunker.Engine.Runtime;
using Hunker.Engine.Timing;

namespace Hunker.Engine.Objects;

/// <summary>
/// Base of everything attached to a scene object. The runtime calls the lifecycle members below in the
/// order in which components were created:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the component exists on an object that is active in the hierarchy
/// (at once, or when the object first becomes active);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the start of the next frame, before its first <see cref="Update"/>;</item>
/// <item><see cref="FixedUpdate"/> every physics step, <see cref="Update"/> and then <see cref="LateUpdate"/>
/// every frame, while active and enabled;</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled; <see cref="OnDestroy"/> when destroyed
/// (only for components that were woken);</item>
/// <item><see cref="OnApplicationPause"/> when the application is paused or resumed.</item>
/// </list>
/// </summary>
public abstract class Component : ILifetime
{
    private bool _enabled = true;
    private SceneObject? _owner;

    /// <summary>The scene object the component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The owner's transform.</summary>
    public Transform Transform => Owner.Transform;

    /// <summary>The runtime the component lives in.</summary>
    public GameRuntime Runtime => Owner.Runtime;

    /// <summary>The runtime's clock.</summary>
    public GameTime Time => Owner.Runtime.Time;

    /// <summary>The component's own enabled flag. A disabled component gets no per-frame calls but its routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                _enabled = value;
                return;
            }

            _enabled = value;
            _owner?.Runtime.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _owner is not null && !IsDestroyed && _enabled && _owner.ActiveInHierarchy;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _owner is not null && !IsDestroyed;

    /// <summary>The owner's name, for messages.</summary>
    public string Name => _owner?.Name ?? GetType().Name;

    internal SceneObject? OwnerOrNull => _owner;

    internal long Sequence { get; set; }

    internal bool IsDestroyed { get; set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartScheduled { get; set; }

    internal bool EnableDelivered { get; set; }

    internal bool Queued { get; set; }

    internal bool PendingDestroy { get; set; }

    internal int RoutineCount { get; set; }

    internal LifecycleHooks Hooks { get; set; }

    /// <summary>Shorthand for the first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    /// <summary>
    /// Starts a routine on this component and runs it up to its first wait. It stops when the owner is
    /// deactivated or destroyed, or when this component is destroyed; disabling the component does not stop it.
    /// </summary>
    public TimedRoutine StartRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started on this component; a finished or stopped routine is ignored.</summary>
    public void StopRoutine(TimedRoutine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            Runtime.Routines.Stop(routine);
        }
    }

    /// <summary>
    /// Makes the handle of a routine body that will be started later, now (at set-up rather than in play), so
    /// that its first start allocates nothing either.
    /// </summary>
    public void PrepareRoutine(IRestartableRoutine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Runtime.Routines.Prepare(this, routine);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled game time. The call
    /// is a routine of this component, so it is cancelled by the same events that stop routines.
    /// </summary>
    public TimedRoutine Invoke(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Runtime.Routines.StartDelayed(this, action, seconds);
    }

    /// <summary>Called once when the component first exists on an active object.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, on the component's first frame, before its first <see cref="Update"/>.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called every frame after every component's <see cref="Update"/> and the frame's routines.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called every physics step while active and enabled; <see cref="GameTime.DeltaTime"/> reads the step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called when the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called when the component (or its object) is destroyed, if it was ever woken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called with true when the application is paused (focus lost, minimised) and false when it resumes.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    internal void AttachTo(SceneObject owner) => _owner = owner;
}
