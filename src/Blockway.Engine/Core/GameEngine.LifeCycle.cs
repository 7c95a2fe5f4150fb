/*
 * Takes components through waking, enabling, starting, per-frame steps and disabling. WakeTree
 * leads through WakeComponent to EnableComponent, which queues a first Start; RunStarts then adds
 * the component to the step lists that RunStep walks. Flags on the component (Awoken,
 * EnabledCalled, StartQueued, Started, Resting) record how far it has come. They are set before
 * the matching callback runs, since a callback may re-enter this code, and are checked again
 * afterwards. Rest takes a component out of the step lists without disabling it.
 */
namespace Blockway.Engine;

public partial class GameEngine
{
    // --- Life cycle ----------------------------------------------------------------------------

    /// <summary>
    /// Rises with every change to which objects and components are live (activation, enabling,
    /// adding, destroying, re-parenting), so a walk over the hierarchy can tell it would find the same.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        // On an object that is not live, the component waits until WakeTree reaches it.
        if (c.GameObject.IsLive)
        {
            WakeComponent(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        StructureVersion++;
        // Before Awake only the stored Enabled value counts, and WakeComponent reads it later.
        if (!c.GameObject.IsLive || !c.Awoken || c.IsDestroyed)
        {
            return;
        }

        if (c.Enabled)
        {
            EnableComponent(c);
        }
        else
        {
            DisableComponent(c);
        }
    }

    internal void OnActiveChanged(GameObject go, bool wasLive)
    {
        StructureVersion++;
        var isLive = go.IsLive;
        if (!wasLive && isLive)
        {
            WakeTree(go);
        }
        else if (wasLive && !isLive)
        {
            // Forced because the object's own ActiveSelf may be what just turned false, and
            // DisableTree would otherwise return at once.
            DisableTree(go, force: true);
        }
    }

    internal void WakeScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.IsLive)
            {
                WakeTree(root);
            }
        }
    }

    /// <summary>Awake and OnEnable for a newly live tree, depth first, parent before children.</summary>
    private void WakeTree(GameObject go)
    {
        if (!go.IsLive)
        {
            return;
        }

        var components = go.Components;
        // Walks by index and reads the count on each turn. A component that OnComponentAdded has
        // already woken is passed over through its flags.
        for (var i = 0; i < components.Count; i++)
        {
            WakeComponent(components[i]);
            if (!go.IsLive)
            {
                // A component's Awake deactivated its own object.
                return;
            }
        }

        var children = go.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        var copy = Borrow(_spareTransformLists, children);
        try
        {
            foreach (var child in copy)
            {
                // An earlier sibling's callback may have deactivated or moved this child; a moved
                // one is left to ReparentObject.
                if (child.GameObject.ActiveSelf && ReferenceEquals(child.Parent, go.Transform))
                {
                    WakeTree(child.GameObject);
                }
            }
        }
        finally
        {
            GiveBack(_spareTransformLists, copy);
        }
    }

    private void WakeComponent(Component c)
    {
        // Transforms take no part in the life cycle. They never become awoken or enabled here, so
        // the disabling and destroying code runs no callbacks for them either.
        if (c.IsDestroyed || c is Transform)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the call, so that a nested wake cannot run Awake twice.
            c.Awoken = true;
            RunGuarded(c, LifeStep.Awake);
        }

        // Tested after Awake, which may have disabled the component, deactivated its object or led
        // to its destruction.
        if (c.Enabled && c.GameObject.IsLive && !c.IsDestroyed)
        {
            EnableComponent(c);
        }
    }

    private void EnableComponent(Component c)
    {
        if (c.EnabledCalled)
        {
            return;
        }

        // Set before OnEnable so that a disable from inside the callback finds an enabled
        // component and can undo it fully.
        c.EnabledCalled = true;
        if ((c.Steps & Component.StepMask.Application) != 0)
        {
            _applicationListeners.Add(c);
        }

        RunGuarded(c, LifeStep.OnEnable);
        // OnEnable switched the component off again; DisableComponent has already cleaned up, so
        // it must not be queued or added to the steps.
        if (!c.EnabledCalled)
        {
            return;
        }

        // Start runs once, so a component enabled again goes straight back to its steps. A new one
        // waits for RunStarts, which comes after the fixed steps and before Update: if enabled
        // during Update, it gets Start in the next frame and its first FixedUpdate no earlier than
        // the frame after that.
        if (c.Started)
        {
            AddToSteps(c);
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Enqueue(c);
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }

        // Cleared first, so a step walk in progress skips the component. A waiting start entry
        // stays queued: RunStarts drops it if the component is still disabled then, and uses it if
        // it was enabled again.
        c.EnabledCalled = false;
        c.Resting = false;
        RemoveFromSteps(c);
        if ((c.Steps & Component.StepMask.Application) != 0)
        {
            _applicationListeners.Remove(c);
        }

        RunGuarded(c, LifeStep.OnDisable);
    }

    /// <summary>OnDisable for every enabled component of a tree that stops being live.</summary>
    private void DisableTree(GameObject go, bool force = false)
    {
        // An inactive object was not live, so its tree has nothing to disable.
        if (!force && !go.ActiveSelf)
        {
            return;
        }

        var components = Borrow(_spareComponentLists, go.Components);
        try
        {
            foreach (var c in components)
            {
                DisableComponent(c);
            }
        }
        finally
        {
            GiveBack(_spareComponentLists, components);
        }

        var children = Borrow(_spareTransformLists, go.Transform.Children);
        try
        {
            foreach (var child in children)
            {
                if (child.GameObject.ActiveSelf)
                {
                    DisableTree(child.GameObject);
                }
            }
        }
        finally
        {
            GiveBack(_spareTransformLists, children);
        }
    }

    // Callbacks may change what is being walked, so it is walked in a copy; the copies are kept
    // for reuse, so that showing, hiding and destroying objects allocates nothing once warm.
    private readonly Stack<List<Component>> _spareComponentLists = new();
    private readonly Stack<List<Transform>> _spareTransformLists = new();
    private readonly Stack<List<EngineObject>> _spareDestroyBatches = new();

    /// <summary>
    /// Each list must come back through GiveBack, which callers do in a finally block. The spares
    /// form a stack of lists because walks nest: a tree three levels deep holds several copies at
    /// once. A new list has room for at least 4 items, so 2 items give a capacity of 4 and 10 give
    /// 10.
    /// </summary>
    private static List<T> Borrow<T>(Stack<List<T>> spare, IReadOnlyList<T> items)
    {
        var list = spare.Count > 0 ? spare.Pop() : new List<T>(Math.Max(4, items.Count));
        for (var i = 0; i < items.Count; i++)
        {
            list.Add(items[i]);
        }

        return list;
    }

    private static void GiveBack<T>(Stack<List<T>> spare, List<T> list)
    {
        // Borrow only appends, so a list must be empty before it is kept; clearing also lets go of
        // the objects it held.
        list.Clear();
        spare.Push(list);
    }

    private void AddToSteps(Component c)
    {
        var s = c.Steps;
        // In a headless run such a component still gets Awake, OnEnable and Start, but none of the
        // per-frame calls.
        if ((s & Component.StepMask.LooksOnly) != 0 && Options.Headless)
        {
            return;
        }
        if ((s & Component.StepMask.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(c);
        }

        if ((s & Component.StepMask.Update) != 0)
        {
            _updates.Add(c);
        }

        if ((s & Component.StepMask.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }
    }

    /// <summary>
    /// Also called for components that never joined a list, such as one disabled before its Start.
    /// </summary>
    private void RemoveFromSteps(Component c)
    {
        var s = c.Steps;
        if ((s & Component.StepMask.FixedUpdate) != 0)
        {
            _fixedUpdates.Remove(c);
        }

        if ((s & Component.StepMask.Update) != 0)
        {
            _updates.Remove(c);
        }

        if ((s & Component.StepMask.LateUpdate) != 0)
        {
            _lateUpdates.Remove(c);
        }
    }

    internal void Rest(Component c, Transform watched, Transform? alsoWatched)
    {
        // Only an enabled component with per-frame steps can rest, and a second request during a
        // rest changes nothing.
        if (!c.EnabledCalled || c.IsDestroyed || c.Resting || (c.Steps & Component.StepMask.PerFrame) == 0)
        {
            return;
        }

        c.Resting = true;
        // Each rest gets a new number, and both watched transforms receive the same one, so a
        // registration left from an earlier rest differs from the component's current serial.
        c.RestSerial++;
        watched.AddResting(c, c.RestSerial);
        alsoWatched?.AddResting(c, c.RestSerial);
        RemoveFromSteps(c);
    }

    internal void WakeFromRest(Component c)
    {
        // A component that has not started is not added here, because RunStarts adds it after its
        // Start.
        if (c.EnabledCalled && c.Started && !c.IsDestroyed)
        {
            AddToSteps(c);
        }
    }

    private void RunStarts()
    {
        // Runs until the queue is empty, so objects created by a Start get their own Start in the
        // same call.
        while (_startQueue.Count > 0)
        {
            var c = _startQueue.Dequeue();
            // Cleared even when the entry is dropped below, so that a later enable can queue the
            // component again.
            c.StartQueued = false;
            if (c.IsDestroyed || !c.EnabledCalled || c.Started)
            {
                continue;
            }

            c.Started = true;
            RunGuarded(c, LifeStep.Start);
            // Start itself may have disabled, destroyed or rested the component, and then it must
            // stay out of the lists.
            if (c.EnabledCalled && !c.IsDestroyed && !c.Resting)
            {
                AddToSteps(c);
            }
        }
    }

    private void RunStep(StepList list, StepKind kind)
    {
        list.Commit();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // An earlier component in the same walk may have disabled or destroyed this one.
            if (!c.EnabledCalled || c.IsDestroyed)
            {
                continue;
            }

            // The catch sits inside the loop, so one failing component does not keep the later
            // ones from their step. No scope is entered per call, as Step has already made this
            // engine current.
            try
            {
                switch (kind)
                {
                    case StepKind.Fixed:
                        c.FixedUpdate();
                        break;
                    case StepKind.Update:
                        c.Update();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception ex) when (!_rethrow)
            {
                ReportException(ex, c);
            }
        }
    }

    internal void BroadcastApplicationPause(bool paused)
    {
        // Walks a copy because a callback may enable or disable listeners, which changes the list;
        // the check below then skips those no longer enabled.
        foreach (var c in _applicationListeners.ToArray())
        {
            if (c.EnabledCalled && !c.IsDestroyed)
            {
                var component = c;
                RunGuarded(() => component.OnApplicationPause(paused), component);
            }
        }
    }
}
