/*
 * Carries out destruction in two stages: Destroy only marks and queues a target, and the end of
 * the frame does the work. Step moves due delayed requests into the queue first, then empties it,
 * once before and once after scene loads. For each target, OnDisable runs before OnDestroy, and
 * the links to parent, scene or object are cut last. UnloadScene does not queue; it tears down its
 * roots at once.
 */
namespace Blockway.Engine;

public partial class GameEngine
{
    // --- Destruction ---------------------------------------------------------------------------

    internal void Destroy(EngineObject? target)
    {
        // Repeated requests stop here, so a target is queued only once.
        if (target is null || target.IsDestroyed || target.IsPendingDestroy)
        {
            return;
        }

        if (target is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        }

        target.IsPendingDestroy = true;
        _destroyQueue.Add(target);
    }

    internal void Destroy(EngineObject? target, float delay)
    {
        if (target is null)
        {
            return;
        }

        if (delay <= 0f)
        {
            Destroy(target);
            return;
        }

        // A delayed target is not marked as pending, so it can still be destroyed sooner; its
        // entry is then ignored when it falls due. With the game time at 10 and a delay of 2.5, it
        // is queued in the first frame whose time reaches 12.5.
        _delayedDestroys.Add((Time.Time + delay, target));
    }

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.Time;
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Due <= now)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void ProcessDestroys()
    {
        // OnDestroy may destroy more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            // A kept list, not a copy: a pick-up taken in play allocates nothing to go.
            var batch = Borrow(_spareDestroyBatches, _destroyQueue);
            // Emptied before any callback runs: what OnDestroy queues lands in the fresh queue and
            // is taken by the next turn of the loop, in the same frame.
            _destroyQueue.Clear();
            try
            {
                foreach (var target in batch)
                {
                    switch (target)
                    {
                        case GameObject go:
                            DestroyObjectNow(go);
                            break;
                        case Component c:
                            DestroyComponentNow(c);
                            break;
                    }
                }
            }
            finally
            {
                GiveBack(_spareDestroyBatches, batch);
            }
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        StructureVersion++;
        // When a parent and its child are both queued and the parent goes first, the child is
        // already destroyed with the tree, and its own entry ends here.
        if (go.IsDestroyed)
        {
            return;
        }

        if (go.IsLive)
        {
            DisableTree(go);
        }

        // Runs before the detaching below, so OnDestroy can still reach the parent and the scene.
        DestroyTreeNow(go);
        var t = go.Transform;
        if (t.Parent is null)
        {
            go.Scene?.RemoveRoot(go);
        }
        else
        {
            t.DetachFromParent();
        }
    }

    private void DestroyTreeNow(GameObject go)
    {
        var components = Borrow(_spareComponentLists, go.Components);
        try
        {
            foreach (var c in components)
            {
                // A component that was never awoken gets no OnDestroy. The flag is set after the
                // call, so within its own OnDestroy a component does not yet report itself
                // destroyed.
                if (c.Awoken && !c.IsDestroyed)
                {
                    RunGuarded(c, LifeStep.OnDestroy);
                }

                c.IsDestroyed = true;
                c.IsPendingDestroy = false;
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
                DestroyTreeNow(child.GameObject);
            }
        }
        finally
        {
            GiveBack(_spareTransformLists, children);
        }

        go.IsDestroyed = true;
        go.IsPendingDestroy = false;
    }

    private void DestroyComponentNow(Component c)
    {
        StructureVersion++;
        if (c.IsDestroyed)
        {
            return;
        }

        // Does nothing when the component is not enabled, so OnDisable is not repeated.
        DisableComponent(c);
        if (c.Awoken)
        {
            RunGuarded(c, LifeStep.OnDestroy);
        }

        c.IsDestroyed = true;
        c.IsPendingDestroy = false;
        c.GameObject.RemoveComponent(c);
    }

    internal void UnloadScene(Scene scene)
    {
        // Two passes, so that the live roots are all disabled before the first OnDestroy runs.
        // Each walks a copy because callbacks may change the root list.
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.IsLive)
            {
                DisableTree(root);
            }
        }

        foreach (var root in scene.RootObjects.ToArray())
        {
            DestroyTreeNow(root);
        }

        scene.ClearRoots();
        scene.IsLoaded = false;
    }

    internal void OnSceneChanged() => Settings.FlushIfDirty();
}
