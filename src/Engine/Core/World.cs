/*
 * Holds the object tree, the engine systems and the queues that decide when each hook runs, with
 * Frame as the driver. A new object enters through Adopt and a new component through
 * RegisterAddedComponent, which activates it at once or holds it back while a build or copy is
 * running. An enabled behaviour waits in the start queue for its first frame and then sits in the
 * per-frame lists until it is disabled. Destruction and scene loads requested during a frame are
 * only recorded, and are carried out at its end, destructions first. LoadSceneNow skips that wait
 * and replaces the scene on the spot.
 */
using System.Collections.Concurrent;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Core;

/// <summary>
/// Runs one world of scene objects frame by frame, in this order: posted continuations, input and interface
/// pointer events, first-frame hooks, fixed physics steps, every-frame hooks, timed sequences, after-every-frame
/// hooks, then pending destructions and a pending scene load.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _survivors = new();
    /// <summary>
    /// Each listed behaviour stores its own index in UpdateSlot, so leaving needs no search. A
    /// behaviour that leaves becomes a null hole, which keeps the other indices valid until Compact
    /// closes the gaps.
    /// </summary>
    private readonly List<Behaviour?> _update = new();
    private readonly List<Behaviour?> _lateUpdate = new();
    /// <summary>
    /// Enabled behaviours whose first frame is still to come. StartQueued on the behaviour keeps it
    /// from being entered twice.
    /// </summary>
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<PendingDestroy> _destroyQueue = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    /// <summary>
    /// Scratch list of RaiseEvent, filled and emptied within one call.
    /// </summary>
    private readonly List<Behaviour> _eventTargets = new();
    /// <summary>
    /// Number of null holes in the list; RunList compacts only when it is above zero.
    /// </summary>
    private int _nullsInUpdate;
    private int _nullsInLateUpdate;
    /// <summary>
    /// Nesting depth of builds and copies. A template copied while a scene is built raises it to 2,
    /// and held-back hooks go out only when it is back at 0.
    /// </summary>
    private int _deferDepth;
    private List<Component> _deferred = new();
    /// <summary>
    /// The scene to load at the end of the frame; a later request in the same frame replaces an
    /// earlier one.
    /// </summary>
    private SceneRegistry.Entry? _pendingLoad;

    private readonly WorldScope _scope;

    /// <summary>A world of its own: its clock, input and class-wide values start from launch state.</summary>
    public World(SceneRegistry? scenes = null)
    {
        _scope = WorldScope.Begin(this);
        ProcessWide.Reset();
        Scenes = scenes ?? new SceneRegistry();
        // A placeholder scene, so that objects can be created before any load: Adopt puts
        // parentless objects in its root list. The first load unloads it like any other scene.
        ActiveScene = new Scene("untitled", -1);
        GetSystem<Interface.InterfaceSystem>();
    }

    internal WorldScope Scope => _scope;

    /// <summary>The world the running flow created or stepped last; scene objects created without a world join it.</summary>
    public static World? Current => WorldScope.CurrentWorld;

    public SceneRegistry Scenes { get; }

    public Scene ActiveScene { get; private set; }

    public SequenceRunner Sequences { get; } = new();

    public Scheduler Scheduler { get; } = new();

    /// <summary>True while a scene is being built or a template copied: created and enabled hooks wait until it is complete.</summary>
    public bool IsDeferringActivation => _deferDepth > 0;

    public IReadOnlyList<SceneObject> Survivors => _survivors;

    public bool IsQuitting { get; private set; }

    /// <summary>Raised at the end of the frame in which a new scene was built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once the old scene's objects are destroyed, before the new scene is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>When set, every frame adds the time of each of its phases (benchmarks only).</summary>
    public FramePhaseTimings? PhaseTimings { get; set; }

    /// <summary>When set, every every-frame and after-every-frame call is timed by behaviour class (benchmarks only).</summary>
    public BehaviourTimings? BehaviourTimings { get; set; }

    /// <summary>Queues work from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>The world's system of a kind (physics, interface, audio), created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        // Systems are walked by index throughout because a hook may create one in the middle of a
        // pass, and changing the list would make a foreach throw.
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            if (s is T t)
            {
                return t;
            }
        }

        var created = new T();
        // World has to be set before Attached, which may use it. The list is kept sorted by Order,
        // so a system with a lower Order gets its call earlier in each phase.
        created.World = this;
        _systems.Add(created);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        created.Attached();
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> (clamped to 0.1 s).</summary>
    public void Frame(double realSeconds)
    {
        // Makes this the current world before any hook runs, so that objects the hooks create
        // without naming a world join this one, even if another world was stepped in between.
        _scope.Enter();
        Clock.BeginFrame(realSeconds);
        // Counted before the hooks run: a scene loaded at the end of the last frame goes from 0 to
        // 1 here, so its first-frame hooks already see 1.
        ActiveScene.FramesRun++;
        var timings = PhaseTimings;
        timings?.Mark(0);

        // 1. continuations posted from other threads
        while (_posted.TryDequeue(out var action))
        {
            Guard(action, static a => a());
        }

        // 2. input snapshot and interface pointer events
        Interface.Input.Snapshot();
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.Input();
        }

        // 3. first-frame hooks
        timings?.Mark(1);
        // Runs ahead of the every-frame pass, so a behaviour that joins the lists here gets its
        // first every-frame call in this same frame.
        RunStartQueue();

        // 4. physics
        timings?.Mark(2);
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.Physics(Clock.DeltaTime);
        }

        // 5. every-frame hooks
        timings?.Mark(3);
        RunList(_update, ref _nullsInUpdate, static b => b.InvokeUpdate());
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.AfterUpdate();
        }

        // 6. scheduled calls and timed sequences
        timings?.Mark(4);
        Scheduler.RunDue();
        Sequences.Resume();

        // 7. after-every-frame hooks (cameras follow here)
        timings?.Mark(5);
        RunList(_lateUpdate, ref _nullsInLateUpdate, static b => b.InvokeLateUpdate());
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.AfterLateUpdate();
        }

        // 8. end of frame
        timings?.Mark(6);
        RunDestroyQueue();
        if (_pendingLoad != null)
        {
            var entry = _pendingLoad;
            // Cleared before the load, so that a load requested by the new scene's own hooks is
            // kept for the end of the next frame instead of being wiped afterwards.
            _pendingLoad = null;
            PerformLoad(entry);
        }

        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.EndOfFrame();
        }

        timings?.EndFrame();
    }

    /// <summary>Replaces the loaded scene at the end of this frame; survivors stay. An unknown name changes nothing.</summary>
    public void LoadScene(string name)
    {
        var entry = Scenes.Find(name);
        if (entry == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
            return;
        }

        _pendingLoad = entry;
    }

    public void LoadScene(int buildIndex)
    {
        var entry = Scenes.Find(buildIndex);
        if (entry == null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
            return;
        }

        _pendingLoad = entry;
    }

    /// <summary>Builds and activates a scene at once, outside the frame (used to start a world).</summary>
    public void LoadSceneNow(string name)
    {
        // Unlike LoadScene, which logs an unknown name and carries on, this throws, and it does so
        // before the current scene is touched.
        var entry = Scenes.Find(name) ?? throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        PerformLoad(entry);
    }

    public void LoadSceneNow(int buildIndex)
    {
        var entry = Scenes.Find(buildIndex) ?? throw new ArgumentException($"Unknown scene index {buildIndex}.", nameof(buildIndex));
        PerformLoad(entry);
    }

    public bool IsSceneLoadPending => _pendingLoad != null;

    /// <summary>The first component of the class on an object active in the world (or any live object), searching scene roots then survivors.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in ActiveScene.RootList)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        foreach (var root in _survivors)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in AllRoots())
        {
            root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    /// <summary>The first object active in the world with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in AllRoots())
        {
            var found = FindTag(root, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var root in AllRoots())
        {
            CollectTag(root, tag, results);
        }

        return results;
    }

    /// <summary>The first object with this name anywhere in the world (active or not), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in AllRoots())
        {
            if (root.Name == name)
            {
                return root;
            }

            var found = root.FindChild(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks the live root lists lazily. Code that creates, destroys or moves root objects inside
    /// the loop makes the enumeration throw, so collect first and act afterwards, as RaiseEvent
    /// does.
    /// </summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in ActiveScene.RootList)
        {
            yield return r;
        }

        foreach (var r in _survivors)
        {
            yield return r;
        }
    }

    public void RaiseApplicationPaused(bool paused) => RaiseEvent(HookMask.Paused, b => b.OnApplicationPaused(paused));

    public void RaiseFocusChanged(bool hasFocus) => RaiseEvent(HookMask.Focus, b => b.OnFocusChanged(hasFocus));

    public void RaiseQuitting()
    {
        if (IsQuitting)
        {
            return;
        }

        // Set before the hooks run, so a hook that asks to quit again returns at the check above
        // and each quitting hook is raised once.
        IsQuitting = true;
        RaiseEvent(HookMask.Quitting, static b => b.OnQuitting());
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.Quitting();
        }
    }

    /// <summary>Runs a hook and logs, rather than throws, what fails inside it: one faulty behaviour must not stop the game.</summary>
    public void Guard<T>(T target, Action<T> hook)
    {
        try
        {
            hook(target);
        }
        catch (Exception e)
        {
            string who = target is Component { HasOwner: true } c ? $"{c.GetType().Name} on '{c.Owner.Name}'" : typeof(T).Name;
            Log.Error($"{who}: {e}");
        }
    }

    internal bool IsObjectLive(SceneObject root) => !root.IsDestroyed;

    internal void Adopt(SceneObject obj, SceneObject? parent)
    {
        if (parent != null)
        {
            if (parent.World != this)
            {
                throw new InvalidOperationException("Parent belongs to another world.");
            }

            obj.SetParentField(parent);
            parent.ChildList.Add(obj);
            obj.Scene = parent.Scene;
            // The flag is written directly, without PropagateActivation, because an object still
            // under construction has no components to notify.
            obj.SetActiveInWorldFlag(parent.IsActiveInWorld && obj.ActiveSelf);
        }
        else
        {
            obj.Scene = ActiveScene;
            ActiveScene.RootList.Add(obj);
            obj.SetActiveInWorldFlag(obj.ActiveSelf);
        }
    }

    /// <summary>
    /// Moves the object between child and root lists, then runs activation hooks only if the move
    /// changed whether it is active in the world. Moving between two active parents runs none;
    /// moving from an active parent to an inactive one deactivates the whole subtree.
    /// </summary>
    internal void Reparent(SceneObject obj, SceneObject? newParent)
    {
        // Read before the move, as the old state is what the new one is compared with below.
        bool wasActive = obj.IsActiveInWorld;
        Detach(obj);
        if (newParent != null)
        {
            obj.SetParentField(newParent);
            newParent.ChildList.Add(obj);
            SetSceneRecursive(obj, newParent.Scene);
        }
        else
        {
            obj.SetParentField(null);
            // A survivor that was placed under a parent and is now freed goes back to the
            // survivors, not into the loaded scene.
            if (obj.SurvivesSceneLoads)
            {
                _survivors.Add(obj);
                SetSceneRecursive(obj, null);
            }
            else
            {
                ActiveScene.RootList.Add(obj);
                SetSceneRecursive(obj, ActiveScene);
            }
        }

        bool nowActive = obj.ActiveSelf && (newParent == null || newParent.IsActiveInWorld);
        if (nowActive != wasActive)
        {
            PropagateActivation(obj, nowActive);
        }
    }

    internal void MoveToSurvivors(SceneObject root)
    {
        // Leaving the scene's root list is what keeps the object alive, since PerformLoad destroys
        // the roots found in that list.
        ActiveScene.RootList.Remove(root);
        _survivors.Add(root);
        SetSceneRecursive(root, null);
    }

    /// <summary>
    /// Switches an object and then its subtree, parent before children. The flag changes before the
    /// hooks run, so a hook that reads IsActiveInWorld sees the new state.
    /// </summary>
    internal void PropagateActivation(SceneObject obj, bool active)
    {
        obj.SetActiveInWorldFlag(active);
        var components = obj.ComponentList;
        if (active)
        {
            // Components a hook adds on the way have had their own activation when they were added.
            int count = components.Count;
            // Hooks may change the object while this runs: the second bound covers a list that has
            // shrunk, and the last condition stops the pass once a hook has switched the object
            // off again.
            for (int i = 0; i < count && i < components.Count && obj.IsActiveInWorld; i++)
            {
                // Components held back by a deferral are skipped here; EndDeferral activates them
                // if their owner is active by then.
                if (!components[i].AwaitingActivation)
                {
                    components[i].BecameActive();
                }
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (!components[i].AwaitingActivation)
                {
                    components[i].BecameInactive();
                }
            }
        }

        // Read again because a hook above may have deactivated the object, in which case its
        // children must not be switched on.
        bool childrenActive = active && obj.IsActiveInWorld;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child whose own flag is off is already inactive in the world, whatever its parent
            // does, so its subtree is left alone.
            if (child.ActiveSelf && child.IsActiveInWorld != childrenActive)
            {
                PropagateActivation(child, childrenActive);
            }
        }
    }

    /// <summary>Created and enabled hooks of components added from now on wait until the matching <see cref="EndDeferral"/>.</summary>
    internal void BeginDeferral() => _deferDepth++;

    /// <summary>Ends a build or copy: delivers the held-back hooks, in the order the components were added.</summary>
    internal void EndDeferral()
    {
        _deferDepth--;
        // Only the outermost end delivers: with a copy inside a scene build, the copy's end takes
        // the depth from 2 to 1 and its components wait for the scene.
        if (_deferDepth > 0 || _deferred.Count == 0)
        {
            return;
        }

        // The list is swapped out first, so a hook that starts a build or copy of its own fills a
        // new list and does not disturb the batch being walked.
        var batch = _deferred;
        _deferred = new List<Component>();
        // All flags are cleared before the first hook runs. Otherwise, if a hook switched another
        // object of the batch on or off, PropagateActivation would skip that object's waiting
        // components.
        foreach (var c in batch)
        {
            c.AwaitingActivation = false;
        }

        foreach (var c in batch)
        {
            // A component whose owner is inactive gets nothing now; PropagateActivation reaches it
            // when the owner becomes active.
            if (c.HasOwner && c.Owner.IsActiveInWorld && !c.Owner.IsDestroyed)
            {
                c.BecameActive();
            }
        }
    }

    /// <summary>Runs <paramref name="build"/> with created and enabled hooks held back until it returns, so it can wire references first.</summary>
    public void BuildDeferred(Action build)
    {
        BeginDeferral();
        try
        {
            build();
        }
        finally
        {
            EndDeferral();
        }
    }

    /// <summary>
    /// Decides when a new component becomes active: later if a deferral is open, at once if its
    /// owner is active, and otherwise when PropagateActivation switches the owner on.
    /// </summary>
    internal void RegisterAddedComponent(Component component)
    {
        if (_deferDepth > 0)
        {
            component.AwaitingActivation = true;
            _deferred.Add(component);
        }
        else if (component.Owner.IsActiveInWorld)
        {
            component.BecameActive();
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            return;
        }

        // Set before the hook runs, so that a behaviour disabling itself inside the hook passes
        // the check in DisableBehaviour and is seen by the test below.
        b.EnabledCalled = true;
        Guard(b, static x => x.InvokeEnabled());
        if (!b.EnabledCalled)
        {
            return; // disabled itself while being enabled
        }

        // The first-frame hook runs once in a behaviour's life: the first enabling goes through
        // the start queue, a later one straight into the frame lists.
        if (!b.StartCalled)
        {
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
        }
        else
        {
            JoinFrameLists(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        // The flag and the lists are settled before the hook, so a hook that enables the behaviour
        // again starts from a clean state and takes a new slot.
        b.EnabledCalled = false;
        LeaveFrameLists(b);
        Guard(b, static x => x.InvokeDisabled());
    }

    internal void RequestDestroy(SceneObject obj, double delaySeconds)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.IsDestroyPending = true;
        // A negative delay counts as zero, which is due at the end of this frame. Asking twice
        // adds two entries: the earlier one destroys the object and DestroyNow ignores the other.
        _destroyQueue.Add(new PendingDestroy(obj, Clock.Time + Math.Max(0, delaySeconds)));
    }

    /// <summary>Destroys an object and its subtree at once (scene unloads and the end-of-frame queue).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // The order matters: disabled hooks come first and destroyed hooks second, both while the
        // tree is still linked and IsDestroyed is false. Only then is the object detached and the
        // subtree marked.
        if (obj.IsActiveInWorld)
        {
            PropagateActivation(obj, false);
        }

        NotifyDestroyed(obj);
        Detach(obj);
        MarkDestroyedRecursive(obj);
    }

    private void JoinFrameLists(Behaviour b)
    {
        if ((b.Hooks & HookMask.Update) != 0 && b.UpdateSlot < 0)
        {
            b.UpdateSlot = _update.Count;
            _update.Add(b);
        }

        if ((b.Hooks & HookMask.LateUpdate) != 0 && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = _lateUpdate.Count;
            _lateUpdate.Add(b);
        }
    }

    private void LeaveFrameLists(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            // Setting null instead of removing keeps every other slot right, also during a running
            // pass. With A, B, C listed, disabling B leaves A, null, C, and C keeps slot 2 until
            // Compact moves it to 1.
            _update[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            _nullsInUpdate++;
        }

        if (b.LateUpdateSlot >= 0)
        {
            _lateUpdate[b.LateUpdateSlot] = null;
            b.LateUpdateSlot = -1;
            _nullsInLateUpdate++;
        }
    }

    private void RunStartQueue()
    {
        // Behaviours enabled by a first-frame hook get theirs in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared before the checks, so a behaviour dropped here because it was disabled or
            // inactive can be queued again when it is next enabled.
            b.StartQueued = false;
            if (b.StartCalled || !b.EnabledCalled || !b.IsActiveInWorld)
            {
                continue;
            }

            // Set before the hook, so a behaviour that switches itself off and on inside it joins
            // the frame lists directly and is not queued for a second first frame. The join below
            // then finds its slots taken and does nothing.
            b.StartCalled = true;
            if ((b.Hooks & HookMask.FirstFrame) != 0)
            {
                Guard(b, static x => x.InvokeFirstFrame());
            }

            if (b.EnabledCalled && b.IsActiveInWorld)
            {
                JoinFrameLists(b);
            }
        }

        _startQueue.Clear();
    }

    /// <summary>
    /// Calls the hook for each listed behaviour in joining order, skipping holes, including those
    /// made during the pass. A failing hook is logged and the rest still run.
    /// </summary>
    private void RunList(List<Behaviour?> list, ref int nulls, Action<Behaviour> hook)
    {
        int count = list.Count; // behaviours that join during the pass wait for the next frame
        var timings = BehaviourTimings;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b != null)
            {
                try
                {
                    if (timings == null)
                    {
                        hook(b);
                    }
                    else
                    {
                        long bytes = GC.GetAllocatedBytesForCurrentThread();
                        long start = System.Diagnostics.Stopwatch.GetTimestamp();
                        hook(b);
                        long end = System.Diagnostics.Stopwatch.GetTimestamp();
                        // The second argument is true for the after-every-frame list. The byte
                        // count is the difference in this thread's allocations across the call.
                        timings.Add(b, list != _update, start, end, GC.GetAllocatedBytesForCurrentThread() - bytes);
                    }
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name} on '{(b.HasOwner ? b.Owner.Name : "?")}': {e}");
                }
            }
        }

        // Holes are closed only after the pass, because moving entries during it could make the
        // loop skip a behaviour or call it twice.
        if (nulls > 0)
        {
            Compact(list, list == _update);
            nulls = 0;
        }
    }

    /// <summary>
    /// Shifts the remaining behaviours down over the holes, keeping their order, and rewrites each
    /// one's slot to match its new index.
    /// </summary>
    private static void Compact(List<Behaviour?> list, bool isUpdate)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b == null)
            {
                continue;
            }

            list[write] = b;
            if (isUpdate)
            {
                b.UpdateSlot = write;
            }
            else
            {
                b.LateUpdateSlot = write;
            }

            write++;
        }

        list.RemoveRange(write, list.Count - write);
    }

    private void RunDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        // The small margin lets an entry whose due time lies just past the clock through rounding
        // count as due now.
        double now = Clock.Time + 1e-7;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var p = _destroyQueue[i];
            if (p.DueAt <= now)
            {
                // The step back is needed because removal moves the next entry into this index.
                // The count is read afresh each round, so destructions without delay that are
                // requested by hooks here are handled in this same pass.
                _destroyQueue.RemoveAt(i--);
                DestroyNow(p.Object);
            }
        }
    }

    /// <summary>
    /// Destroys the old scene's roots, tells the systems and listeners, builds the new scene with
    /// its hooks held back, then activates it and announces it. First-frame hooks do not run here;
    /// they wait for the next frame.
    /// </summary>
    private void PerformLoad(SceneRegistry.Entry entry)
    {
        var old = ActiveScene;
        // Iterates over a copy because DestroyNow removes each root from the list.
        foreach (var root in old.RootList.ToArray())
        {
            DestroyNow(root);
        }

        // Delayed destructions of survivors stay queued across the load; only entries whose object
        // is already gone are dropped.
        _destroyQueue.RemoveAll(static p => p.Object.IsDestroyed);
        old.RootList.Clear();
        old.IsLoaded = false;
        _scope.ForgetDestroyed();
        for (int si = 0; si < _systems.Count; si++)
        {
            _systems[si].SceneUnloaded(old);
        }

        SceneUnloaded?.Invoke(old);

        var scene = new Scene(entry.Name, entry.BuildIndex);
        // Must be set before Build runs, since Adopt puts new parentless objects into the active
        // scene's root list.
        ActiveScene = scene;
        BeginDeferral();
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            // A failed build does not stop the load: the objects created before the failure stay
            // and are activated below.
            Log.Error($"Building scene '{entry.Name}' failed: {e}");
        }
        finally
        {
            // Set before the held-back hooks are delivered, so they already see the scene as
            // loaded.
            scene.IsLoaded = true;
            EndDeferral();
        }

        // Survivors moved out during the build's activation have already left the root list.
        for (int si = 0; si < _systems.Count; si++)
        {
            var s = _systems[si];
            s.SceneLoaded(scene);
        }

        SceneLoaded?.Invoke(scene);
    }

    private void Detach(SceneObject obj)
    {
        // Relies on the Parent field still naming the old parent, so callers detach before they
        // set a new one. A root is looked for in the active scene first and then among the
        // survivors.
        var parent = obj.Parent;
        if (parent != null)
        {
            parent.ChildList.Remove(obj);
            obj.SetParentField(null);
        }
        else if (!ActiveScene.RootList.Remove(obj))
        {
            _survivors.Remove(obj);
        }
    }

    private void NotifyDestroyed(SceneObject obj)
    {
        // Marks each object as pending too, so subtree members that were never asked for
        // themselves show it while the destroyed hooks run, parents before children.
        obj.IsDestroyPending = true;
        foreach (var c in obj.ComponentList)
        {
            c.Destroyed();
        }

        foreach (var child in obj.ChildList)
        {
            NotifyDestroyed(child);
        }
    }

    private static void MarkDestroyedRecursive(SceneObject obj)
    {
        obj.MarkDestroyed();
        obj.SetActiveInWorldFlag(false);
        foreach (var child in obj.ChildList)
        {
            MarkDestroyedRecursive(child);
        }
    }

    private static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.ChildList)
        {
            SetSceneRecursive(child, scene);
        }
    }

    private static SceneObject? FindTag(SceneObject obj, string tag)
    {
        // An inactive object hides its whole subtree, as nothing below it can be active in the
        // world.
        if (!obj.IsActiveInWorld)
        {
            return null;
        }

        if (obj.Tag == tag)
        {
            return obj;
        }

        foreach (var child in obj.ChildList)
        {
            var found = FindTag(child, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.IsActiveInWorld)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        foreach (var child in obj.ChildList)
        {
            CollectTag(child, tag, results);
        }
    }

    private void RaiseEvent(HookMask hook, Action<Behaviour> call)
    {
        // Targets are collected before any hook is called, because a hook may create or destroy
        // objects and so change the lists being walked. The set is fixed at that point: a
        // behaviour enabled by one of these hooks does not get this event.
        _eventTargets.Clear();
        foreach (var root in AllRoots())
        {
            CollectEventTargets(root, hook);
        }

        foreach (var b in _eventTargets)
        {
            Guard(b, call);
        }

        _eventTargets.Clear();
    }

    private void CollectEventTargets(SceneObject obj, HookMask hook)
    {
        if (!obj.IsActiveInWorld)
        {
            return;
        }

        foreach (var c in obj.ComponentList)
        {
            // Requires the created hook to have run, so a behaviour still waiting in a deferral
            // gets no event before it is set up.
            if (c is Behaviour { Enabled: true, CreatedCalled: true } b && (b.Hooks & hook) != 0)
            {
                _eventTargets.Add(b);
            }
        }

        foreach (var child in obj.ChildList)
        {
            CollectEventTargets(child, hook);
        }
    }

    /// <summary>
    /// DueAt is a point on Clock.Time, not a remaining delay.
    /// </summary>
    private readonly record struct PendingDestroy(SceneObject Object, double DueAt);
}

