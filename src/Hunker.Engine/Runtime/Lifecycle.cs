using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Engine.Runtime;

/// <summary>
/// Keeps every component of a runtime in creation order and delivers the lifecycle calls: wake and
/// enable on activation, first frames, the per-frame and per-step calls, disable, destroy (at once or at
/// the end of the frame) and application pause.
/// </summary>
public sealed class Lifecycle
{
    // Made with the type: a lambda's delegate is otherwise made the first time its call runs, which may be in play.
    private static readonly Action<Component> s_awake = static x => x.Awake();
    private static readonly Action<Component> s_onEnable = static x => x.OnEnable();
    private static readonly Action<Component> s_onDisable = static x => x.OnDisable();
    private static readonly Action<Component> s_start = static x => x.Start();
    private static readonly Action<Component> s_onDestroy = static x => x.OnDestroy();
    private static readonly Predicate<Component> s_isDestroyed = static c => c.IsDestroyed;

    private readonly GameRuntime _runtime;
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _pausers = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<Component> _batchQueue = [];
    private readonly List<SceneObject> _pendingDestroyObjects = new(16);
    private readonly List<Component> _pendingDestroyComponents = new(16);
    private readonly Stack<List<Component>> _scratchLists = NewScratchLists();
    private readonly Stack<int> _batchStarts = new();
    private long _nextSequence;
    private long _nextObjectId;
    private bool _anyDestroyed;

    internal Lifecycle(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Number of components alive in the runtime.</summary>
    public int ComponentCount { get; private set; }

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>
    /// Holds back the wake and enable calls of components added until <see cref="EndBatch"/>, so that a
    /// template or scene is complete before any of its components wakes. Batches nest; each delivers its own.
    /// </summary>
    internal void BeginBatch() => _batchStarts.Push(_batchQueue.Count);

    internal void EndBatch()
    {
        var start = _batchStarts.Pop();
        var list = RentList();
        for (var i = start; i < _batchQueue.Count; i++)
        {
            list.Add(_batchQueue[i]);
        }

        _batchQueue.RemoveRange(start, _batchQueue.Count - start);
        foreach (var c in list)
        {
            // Delivered now even inside an enclosing batch (a template spawned while a scene is built):
            // the copy is complete, and its components wake before the spawn returns.
            c.Queued = false;
            Refresh(c, holdBack: false);
        }

        ReturnList(list);
    }

    private bool Batching => _batchStarts.Count > 0;

    internal void Register(Component c)
    {
        c.Sequence = ++_nextSequence;
        c.Hooks = LifecycleHookCache.For(c.GetType());
        ComponentCount++;
        if ((c.Hooks & LifecycleHooks.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((c.Hooks & LifecycleHooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }

        if ((c.Hooks & LifecycleHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }

        if ((c.Hooks & LifecycleHooks.ApplicationPause) != 0)
        {
            _pausers.Add(c);
        }

        RefreshComponent(c);
    }

    /// <summary>
    /// Brings a component's calls in line with its state: wakes it on an active object, then enables or
    /// disables it as its flag and its object's activity say.
    /// </summary>
    internal void RefreshComponent(Component c) => Refresh(c, holdBack: Batching);

    /// <summary>See <see cref="RefreshComponent"/>; with <paramref name="holdBack"/> an unwoken component waits for the open batch.</summary>
    private void Refresh(Component c, bool holdBack)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        var obj = c.OwnerOrNull!;
        if (!c.Awoken)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            if (holdBack)
            {
                if (!c.Queued)
                {
                    c.Queued = true;
                    _batchQueue.Add(c);
                }

                return;
            }

            c.Awoken = true;
            _runtime.Guard(c, "Awake", s_awake);
            if (c.IsDestroyed)
            {
                return;
            }
        }

        var desired = c.Enabled && obj.ActiveInHierarchy;
        if (desired && !c.EnableDelivered)
        {
            c.EnableDelivered = true;
            if (!c.Started && !c.StartScheduled)
            {
                c.StartScheduled = true;
                _pendingStart.Add(c);
            }

            _runtime.Guard(c, "OnEnable", s_onEnable);
        }
        else if (!desired && c.EnableDelivered)
        {
            c.EnableDelivered = false;
            _runtime.Guard(c, "OnDisable", s_onDisable);
        }
    }

    /// <summary>Reacts to an object whose own flag or parent changed: enables or disables its subtree.</summary>
    internal void OnHierarchyActivityMaybeChanged(SceneObject obj, bool wasActive)
    {
        obj.RecomputeActivity();
        var isActive = obj.ActiveInHierarchy;
        if (isActive == wasActive)
        {
            return;
        }

        var list = RentList();
        CollectSubtree(obj, list, onlyUndestroyed: true);
        if (!isActive)
        {
            // Routines stop on deactivation, whatever the component's own flag says.
            foreach (var c in list)
            {
                if (c.RoutineCount > 0)
                {
                    _runtime.Routines.StopAll(c);
                }
            }
        }
        else
        {
            list.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        }

        foreach (var c in list)
        {
            RefreshComponent(c);
        }

        ReturnList(list);
    }

    /// <summary>Runs the first-frame calls that are due, in creation order; newly due ones follow in the same pass.</summary>
    internal void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            _startBatch.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
            foreach (var c in _startBatch)
            {
                c.StartScheduled = false;
                if (c.Started || c.IsDestroyed || c.OwnerOrNull!.IsPendingDestroy || !c.IsActiveAndEnabled)
                {
                    // Disabled again before its first frame: it is scheduled anew when next enabled.
                    continue;
                }

                c.Started = true;
                _runtime.Guard(c, "Start", s_start);
            }

            _startBatch.Clear();
        }
    }

    internal void RunUpdates() => RunList(_updaters, LifecycleHooks.Update);

    internal void RunFixedUpdates() => RunList(_fixedUpdaters, LifecycleHooks.FixedUpdate);

    internal void RunLateUpdates() => RunList(_lateUpdaters, LifecycleHooks.LateUpdate);

    internal void DeliverApplicationPause(bool paused)
    {
        var count = _pausers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _pausers[i];
            if (c.Awoken && !c.IsDestroyed && c.OwnerOrNull!.ActiveInHierarchy)
            {
                try
                {
                    c.OnApplicationPause(paused);
                }
#pragma warning disable CA1031 // One failing component must not stop the others from hearing the pause.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    _runtime.ReportException(ex, c, "OnApplicationPause");
                }
            }
        }
    }

    /// <summary>Destroys an object and its descendants now, or marks it to be destroyed at the end of the frame.</summary>
    internal void Destroy(SceneObject obj, bool immediate)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (!immediate)
        {
            if (!obj.IsPendingDestroy)
            {
                obj.IsPendingDestroy = true;
                _pendingDestroyObjects.Add(obj);
            }

            return;
        }

        var wasActive = obj.ActiveInHierarchy;
        var list = RentList();
        CollectSubtree(obj, list, onlyUndestroyed: true);
        if (wasActive)
        {
            foreach (var c in list)
            {
                if (c.EnableDelivered && !c.IsDestroyed)
                {
                    c.EnableDelivered = false;
                    _runtime.Guard(c, "OnDisable", s_onDisable);
                }
            }
        }

        foreach (var c in list)
        {
            FinishComponent(c);
        }

        ReturnList(list);
        MarkObjectsDestroyed(obj);
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            parent.RemoveChildForDestroy(obj.Transform);
            obj.Transform.DetachForDestroy();
        }

        _anyDestroyed = true;
    }

    /// <summary>Destroys one component, now or at the end of the frame.</summary>
    internal void Destroy(Component c, bool immediate)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!immediate)
        {
            if (!c.PendingDestroy)
            {
                c.PendingDestroy = true;
                _pendingDestroyComponents.Add(c);
            }

            return;
        }

        if (c.EnableDelivered)
        {
            c.EnableDelivered = false;
            _runtime.Guard(c, "OnDisable", s_onDisable);
        }

        FinishComponent(c);
        c.OwnerOrNull!.RemoveComponent(c);
        _anyDestroyed = true;
    }

    /// <summary>Runs the destroys requested during the frame and drops dead entries from the lists.</summary>
    internal void EndOfFrame()
    {
        // Destroy handlers may ask for more destroys; those run in the same pass.
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            for (var i = 0; i < _pendingDestroyObjects.Count; i++)
            {
                Destroy(_pendingDestroyObjects[i], immediate: true);
            }

            _pendingDestroyObjects.Clear();
            for (var i = 0; i < _pendingDestroyComponents.Count; i++)
            {
                Destroy(_pendingDestroyComponents[i], immediate: true);
            }

            _pendingDestroyComponents.Clear();
        }

        if (_anyDestroyed)
        {
            _updaters.RemoveAll(s_isDestroyed);
            _fixedUpdaters.RemoveAll(s_isDestroyed);
            _lateUpdaters.RemoveAll(s_isDestroyed);
            _pausers.RemoveAll(s_isDestroyed);
            _anyDestroyed = false;
        }

        _runtime.Routines.Compact();
    }

    private static void CollectSubtree(SceneObject obj, List<Component> into, bool onlyUndestroyed)
    {
        foreach (var c in obj.ComponentList)
        {
            if (!onlyUndestroyed || !c.IsDestroyed)
            {
                into.Add(c);
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectSubtree(obj.Transform.GetChild(i).Owner, into, onlyUndestroyed);
        }
    }

    private static void MarkObjectsDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            MarkObjectsDestroyed(obj.Transform.GetChild(i).Owner);
        }
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.RoutineCount > 0)
        {
            _runtime.Routines.StopAll(c);
        }

        var woken = c.Awoken;
        c.IsDestroyed = true;
        ComponentCount--;
        if (c is Canvas or LayoutGroup)
        {
            // Canvases below a canvas may now be roots of their own, even when it was never enabled.
            _runtime.UI.CanvasesMoved();
        }

        if (woken)
        {
            _runtime.Guard(c, "OnDestroy", s_onDestroy);
        }
    }

    private void RunList(List<Component> list, LifecycleHooks hook)
    {
        // Components added during the pass have not had their first frame yet, so the count is fixed here.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || c.IsDestroyed || c.PendingDestroy || !c.Enabled)
            {
                continue;
            }

            var obj = c.OwnerOrNull!;
            if (!obj.ActiveInHierarchy || obj.IsPendingDestroy)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case LifecycleHooks.Update:
                        c.Update();
                        break;
                    case LifecycleHooks.FixedUpdate:
                        c.FixedUpdate();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
#pragma warning disable CA1031 // A failing component is reported; the others still get their frame.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _runtime.ReportException(ex, c, hook.ToString());
            }
        }
    }

    // A few lists made up front, so that the first destroy in play finds one.
    private static Stack<List<Component>> NewScratchLists()
    {
        var stack = new Stack<List<Component>>(8);
        for (var i = 0; i < 4; i++)
        {
            stack.Push(new List<Component>(64));
        }

        return stack;
    }

    private List<Component> RentList() => _scratchLists.Count > 0 ? _scratchLists.Pop() : new List<Component>(16);

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _scratchLists.Push(list);
    }
}
