/*
 * Turns changes in the object tree into component hook calls and keeps the lists that the frame
 * passes walk. Attaching, activating or adding a component leads to Register, Create and
 * UpdateEnabledState, which compares the wanted state with isEnabledNow and fires a hook on a
 * change. A newly enabled behaviour waits in pendingStart until RunPendingStarts calls its
 * first-frame hook, and the frame passes skip it until then. Destruction is queued, carried out by
 * FlushDestroyed, and followed by compaction of the lists. Hooks may call back into this code at
 * nearly any point, so flags are set before the hook they guard.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace DuskHouse.Engine;

/// <summary>
/// Runs the component hooks: creation, enable and disable, the first-frame call, the frame hooks in creation
/// order, and destruction at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    readonly EngineHost host;
    /// <summary>
    /// This list and the five below hold behaviours in registration order, one list per kind of
    /// hook; a behaviour sits in each list whose hook its type overrides.
    /// </summary>
    readonly List<Behaviour> frame = new(256);
    readonly List<Behaviour> fixedStep = new(64);
    readonly List<Behaviour> lateFrame = new(64);
    readonly List<Behaviour> endOfFrame = new(16);
    readonly List<Behaviour> overlay = new(16);
    readonly List<Behaviour> application = new(16);
    /// <summary>
    /// Behaviours enabled but not yet given their first-frame hook; startQueued on the behaviour
    /// keeps it from being entered twice.
    /// </summary>
    readonly List<Behaviour> pendingStart = new(64);
    readonly List<Behaviour> startBuffer = new(64);
    readonly List<SceneObject> pendingDestroyObjects = new(16);
    readonly List<Component> pendingDestroyComponents = new(16);
    /// <summary>
    /// Set when something was destroyed, so that FlushDestroyed sweeps the lists once at its end
    /// and not once per object.
    /// </summary>
    bool listsDirty;

    /// <summary>
    /// Shared by all hosts, since the answer depends on the type alone; the reflection in FindHooks
    /// is too slow to repeat for each instance.
    /// </summary>
    static readonly ConcurrentDictionary<Type, HookMask> hookCache = new();

    internal Lifecycle(EngineHost host) => this.host = host;

    /// <summary>Number of behaviours the host knows about (for statistics).</summary>
    public int BehaviourCount => frame.Count + fixedStep.Count;

    // ---- activation ----

    /// <summary>Called when an object tree joins a scene: runs creation and enable hooks where they are due.</summary>
    internal void Attach(SceneObject root)
    {
        // The whole tree is marked before any hook runs, because RefreshActive and RefreshEnabled
        // ignore unattached objects and a creation hook may switch a child that the walk has not
        // reached.
        MarkAttached(root);
        RefreshActive(root);
    }

    static void MarkAttached(SceneObject obj)
    {
        obj.attached = true;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
            MarkAttached(children[i].SceneObject);
    }

    internal void ComponentAdded(Component component)
    {
        // Registered even when the object is inactive, so its place in the frame order is set by
        // when it was added. On an inactive object the creation hook waits for
        // SetActiveInHierarchy.
        if (component is Behaviour b)
            Register(b);
        var obj = component.SceneObject;
        if (!obj.activeInHierarchy)
            return;
        if (!component.created)
        {
            // Set before the hook, so that a hook which leads back here does not run creation a
            // second time.
            component.created = true;
            if (!Create(component))
                return;
        }
        if (component is Behaviour behaviour)
            UpdateEnabledState(behaviour);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object tree and fires the hooks that follow.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        // An unattached object gets its state later, from Attach.
        if (!obj.attached || obj.destroyed)
            return;
        var parent = obj.Transform.Parent;
        // Active means that the object's own switch is on and its parent is active in turn; a root
        // depends on its own switch alone.
        bool shouldBeActive = obj.ActiveSelf && (parent == null || parent.SceneObject.activeInHierarchy);
        if (shouldBeActive == obj.activeInHierarchy)
        {
            // a child may differ even when this object did not change (re-parenting under another tree)
            var kids = obj.Transform.children;
            for (int i = 0; i < kids.Count; i++)
                RefreshActive(kids[i].SceneObject);
            return;
        }
        SetActiveInHierarchy(obj, shouldBeActive);
    }

    /// <summary>
    /// Works from the parent down, and finishes one component before the next: with components A
    /// and B, the order is A.OnCreate, A.OnEnable, B.OnCreate, B.OnEnable, then the children. A
    /// hook must therefore not expect later siblings to be created.
    /// </summary>
    void SetActiveInHierarchy(SceneObject obj, bool active)
    {
        // Comes first because UpdateEnabledState reads this flag, as does ComponentAdded when a
        // hook below adds a component.
        obj.activeInHierarchy = active;
        var comps = obj.components;
        if (active)
        {
            // Count is read again on each turn, as hooks may add components. One added that way
            // was already created by ComponentAdded, so this loop finds nothing left to do for it.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed)
                    continue;
                if (c is Behaviour b)
                    Register(b);
                if (!c.created)
                {
                    c.created = true;
                    if (!Create(c))
                        continue;
                }
                if (c is Behaviour behaviour)
                    UpdateEnabledState(behaviour);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b)
                    UpdateEnabledState(b);
        }

        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A child switched off by itself stays inactive, and its subtree is not visited. The
            // comparison also skips a child that a hook above has already brought to the right
            // state.
            bool childActive = active && child.ActiveSelf;
            if (child.activeInHierarchy != childActive)
                SetActiveInHierarchy(child, childActive);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.SceneObject.attached)
            return;
        UpdateEnabledState(b);
    }

    /// <summary>
    /// The one place where enable and disable hooks follow from state. Calling it again without a
    /// change does nothing, so callers need not check first.
    /// </summary>
    void UpdateEnabledState(Behaviour b)
    {
        bool now = b.Enabled && b.SceneObject.activeInHierarchy && !b.destroyed;
        if (now == b.isEnabledNow)
            return;
        // Stored before the hooks run, so a nested call from inside OnEnable or OnDisable compares
        // against the new state and does not fire the same hook again.
        b.isEnabledNow = now;
        if (now)
        {
            // Reached when an earlier component's hook enables a sibling that the activation loop
            // has not come to yet; creation must still precede enabling.
            if (!b.created)
            {
                b.created = true;
                if (!Create(b))
                    return;
            }
            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                FailedToEnable(b, nameof(Component.OnEnable), e);
                return;
            }
            // The first-frame hook runs once in a lifetime. A behaviour disabled and enabled again
            // before its first frame is still queued, so it is not added twice.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                pendingStart.Add(b);
            }
        }
        else
        {
            host.Routines.StopAllOnDeactivate(b);
            Disable(b);
        }
    }

    // ---- failures: a hook that throws is reported with its object's path and its behaviour switched off ----

    bool Create(Component c)
    {
        // False tells the caller to skip enabling. The created flag stays set after a failure, so
        // creation is not tried again, and OnDestroy still runs later.
        try
        {
            c.OnCreate();
            return true;
        }
        catch (Exception e)
        {
            if (c is Behaviour b)
                FailedToEnable(b, nameof(Component.OnCreate), e);
            else
                Report(c, nameof(Component.OnCreate), e, disabled: false);
            return false;
        }
    }

    void Disable(Behaviour b)
    {
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            // The behaviour is already being switched off, so a failure here is logged without
            // going through HookFailed.
            Report(b, nameof(Component.OnDisable), e, disabled: false);
        }
    }

    void FailedToEnable(Behaviour b, string hook, Exception e)
    {
        Report(b, hook, e, disabled: true);
        b.ClearEnabledQuietly();
        // Cleared directly, as UpdateEnabledState would run OnDisable for a behaviour whose
        // creation or enabling did not complete. Routines it started before the throw are stopped
        // next.
        b.isEnabledNow = false;
        host.Routines.StopAll(b);
    }

    /// <summary>
    /// A running hook threw: logged with the object's path, and a behaviour is disabled as if by code (its disable
    /// hook runs) so the frame goes on. Systems that call components' own callbacks report failures here too.
    /// </summary>
    public void HookFailed(Component c, string hook, Exception e)
    {
        // A plain component has no enabled switch, so its failure can only be logged.
        if (c is not Behaviour b)
        {
            Report(c, hook, e, disabled: false);
            return;
        }
        Report(b, hook, e, disabled: true);
        b.Enabled = false;
    }

    static void Report(Component c, string hook, Exception e, bool disabled)
    {
        string where = c.IsBound ? c.SceneObject.HierarchyPath : "(no object)";
        EngineLog.Error($"{c.GetType().Name}.{hook} of '{where}' failed{(disabled ? "; the component is disabled" : "")}: {e}");
    }

    void Register(Behaviour b)
    {
        // A mask other than None means already registered, which lets several paths call this
        // without adding a behaviour twice.
        if (b.hooks != HookMask.None || b.destroyed)
            return;
        var mask = hookCache.GetOrAdd(b.GetType(), FindHooks);
        // The marker makes the mask nonzero even for a type that overrides no hook; without it
        // such a behaviour would be looked up on each call. It is added after the cache lookup, so
        // cached masks hold hooks only.
        b.hooks = mask | (HookMask)0x1000; // registered marker
        if ((mask & HookMask.Frame) != 0) frame.Add(b);
        if ((mask & HookMask.FixedStep) != 0) fixedStep.Add(b);
        if ((mask & HookMask.LateFrame) != 0) lateFrame.Add(b);
        if ((mask & HookMask.EndOfFrame) != 0) endOfFrame.Add(b);
        if ((mask & HookMask.Overlay) != 0) overlay.Add(b);
        if ((mask & HookMask.Application) != 0) application.Add(b);
    }

    const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static HookMask FindHooks(Type type)
    {
        HookMask mask = HookMask.None;
        bool Overrides(string name) => OverridesHook(type, name);
        if (Overrides(nameof(Behaviour.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(nameof(Behaviour.OnFixedStep))) mask |= HookMask.FixedStep;
        if (Overrides(nameof(Behaviour.OnLateFrame))) mask |= HookMask.LateFrame;
        if (Overrides(nameof(Behaviour.OnEndOfFrame))) mask |= HookMask.EndOfFrame;
        if (Overrides(nameof(Behaviour.OnOverlay))) mask |= HookMask.Overlay;
        // The three application hooks share one bit, so a type that overrides one of them is sent
        // all three calls.
        if (Overrides(nameof(Behaviour.OnApplicationPause)) || Overrides(nameof(Behaviour.OnApplicationFocus)) || Overrides(nameof(Behaviour.OnApplicationQuit)))
            mask |= HookMask.Application;
        return mask;
    }

    /// <summary>
    /// Whether <paramref name="type"/> overrides the hook <paramref name="name"/>; an override that only forwards
    /// (<see cref="HookForwardsToAttribute"/>) counts when a type below it overrides the method it forwards to.
    /// </summary>
    static bool OverridesHook(Type type, string name)
    {
        // Walks from the most derived type up towards Behaviour, so the nearest override decides.
        // The base definition check passes over overloads and hiding methods that merely share the
        // hook's name.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(DeclaredInstance))
            {
                if (m.Name != name || m.GetBaseDefinition().DeclaringType != typeof(Behaviour))
                    continue;
                var forward = m.GetCustomAttribute<HookForwardsToAttribute>();
                return forward == null || OverriddenBelow(type, t, forward.Method);
            }
        return false;
    }

    /// <summary>
    /// Say A overrides OnFrame only to forward to its virtual Tick. For A itself the loop has no
    /// types to visit and the result is false, so A costs no frame call; for B, derived from A and
    /// overriding Tick, it is true. A method first declared in the visited type does not count as
    /// an override.
    /// </summary>
    static bool OverriddenBelow(Type type, Type forwarder, string method)
    {
        for (var t = type; t != null && t != forwarder; t = t.BaseType)
            foreach (var m in t.GetMethods(DeclaredInstance))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType != t)
                    return true;
        return false;
    }

    // ---- frame phases ----

    /// <summary>Runs the first-frame hook of every behaviour that is now active and has not had it.</summary>
    internal void RunPendingStarts()
    {
        // a first-frame hook may create objects whose hooks are then due too
        for (int guard = 0; guard < 16 && pendingStart.Count > 0; guard++)
        {
            // The queue is copied and emptied first, because the hooks below may enable behaviours
            // and so add to it. Those are handled in the next round, up to 16 rounds; what remains
            // waits for the next call.
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            bool any = false;
            for (int i = 0; i < startBuffer.Count; i++)
            {
                var b = startBuffer[i];
                if (b.destroyed)
                    continue;
                if (!b.isEnabledNow || b.IsDestroyed)
                {
                    // Disabled before its first frame: it goes back in the queue with startQueued
                    // still set, because enabling it again will not queue it.
                    pendingStart.Add(b);
                    continue;
                }
                // Set before the hook, so a first-frame hook that throws is not repeated.
                b.started = true;
                b.startQueued = false;
                try
                {
                    b.OnBeforeFirstFrame();
                }
                catch (Exception e)
                {
                    HookFailed(b, nameof(Behaviour.OnBeforeFirstFrame), e);
                }
                any = true;
            }
            // A round that only put disabled behaviours back would repeat unchanged, so it ends
            // the loop.
            if (!any)
                break;
        }
        startBuffer.Clear();
    }

    /// <summary>
    /// Walks by index because hooks may register behaviours, which are appended during the pass.
    /// These are reached but skipped until RunPendingStarts has started them. Entries leave the
    /// lists in Compact, so destroying something in a hook does not shift the indices. The other
    /// passes work the same way.
    /// </summary>
    internal void RunFrame()
    {
        for (int i = 0; i < frame.Count; i++)
        {
            var b = frame[i];
            if (!b.isEnabledNow || !b.started)
                continue;
            try
            {
                b.OnFrame();
            }
            catch (Exception e)
            {
                HookFailed(b, nameof(Behaviour.OnFrame), e);
            }
        }
    }

    internal void RunFixedStep()
    {
        for (int i = 0; i < fixedStep.Count; i++)
        {
            var b = fixedStep[i];
            if (!b.isEnabledNow || !b.started)
                continue;
            try
            {
                b.OnFixedStep();
            }
            catch (Exception e)
            {
                HookFailed(b, nameof(Behaviour.OnFixedStep), e);
            }
        }
    }

    internal void RunLateFrame()
    {
        for (int i = 0; i < lateFrame.Count; i++)
        {
            var b = lateFrame[i];
            if (!b.isEnabledNow || !b.started)
                continue;
            try
            {
                b.OnLateFrame();
            }
            catch (Exception e)
            {
                HookFailed(b, nameof(Behaviour.OnLateFrame), e);
            }
        }
    }

    internal void RunEndOfFrame()
    {
        for (int i = 0; i < endOfFrame.Count; i++)
        {
            var b = endOfFrame[i];
            if (!b.isEnabledNow || !b.started)
                continue;
            try
            {
                b.OnEndOfFrame();
            }
            catch (Exception e)
            {
                HookFailed(b, nameof(Behaviour.OnEndOfFrame), e);
            }
        }
    }

    internal void RunOverlay(IPainter2D painter)
    {
        for (int i = 0; i < overlay.Count; i++)
        {
            var b = overlay[i];
            if (!b.isEnabledNow || !b.started)
                continue;
            try
            {
                b.OnOverlay(painter);
            }
            catch (Exception e)
            {
                HookFailed(b, nameof(Behaviour.OnOverlay), e);
            }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        for (int i = 0; i < application.Count; i++)
        {
            var b = application[i];
            // Unlike the frame passes, this does not ask for started, so an enabled behaviour may
            // hear of a pause before its first frame.
            if (!b.isEnabledNow)
                continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { HookFailed(b, nameof(Behaviour.OnApplicationPause), e); }
        }
    }

    internal void BroadcastFocus(bool focused)
    {
        for (int i = 0; i < application.Count; i++)
        {
            var b = application[i];
            if (!b.isEnabledNow)
                continue;
            try { b.OnApplicationFocus(focused); }
            catch (Exception e) { HookFailed(b, nameof(Behaviour.OnApplicationFocus), e); }
        }
    }

    internal void BroadcastQuit()
    {
        for (int i = 0; i < application.Count; i++)
        {
            var b = application[i];
            // Disabled behaviours are told too; only destroyed ones are passed over.
            if (b.destroyed)
                continue;
            // quitting: report and go on to the next, nothing is left to disable
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Report(b, nameof(Behaviour.OnApplicationQuit), e, disabled: false); }
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.pendingDestroy || obj.destroyed)
            return;
        // Marks the request so that asking twice queues the object once; it keeps working until
        // the flush.
        obj.pendingDestroy = true;
        pendingDestroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        // An object cannot exist without its transform, so destroying that destroys the object and
        // its children.
        if (c is Transform)
        {
            QueueDestroy(c.SceneObject);
            return;
        }
        if (c.pendingDestroy || c.destroyed)
            return;
        c.pendingDestroy = true;
        pendingDestroyComponents.Add(c);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        for (int guard = 0; guard < 8 && (pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0); guard++)
        {
            // Components queued by a destroy hook during this loop are still reached by it, since
            // Count is read each turn; that is why the whole list can be cleared afterwards.
            for (int i = 0; i < pendingDestroyComponents.Count; i++)
                DestroyComponentNow(pendingDestroyComponents[i]);
            pendingDestroyComponents.Clear();
            // destroy hooks may ask for more destruction; take a copy of what is due now
            int count = pendingDestroyObjects.Count;
            // With 3 objects due and one more queued by a hook, the loop handles 3 and RemoveRange
            // drops those 3, leaving the new one for the next round. After 8 rounds the rest stays
            // queued for the next flush.
            for (int i = 0; i < count; i++)
                DestroyNow(pendingDestroyObjects[i]);
            pendingDestroyObjects.RemoveRange(0, count);
        }
        if (listsDirty)
            Compact();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed)
            return;
        // disable the whole tree first, so every disable hook sees an intact hierarchy
        if (obj.activeInHierarchy)
            SetActiveInHierarchy(obj, false);
        // Only the top object is unlinked from its parent or scene below; the descendants stay
        // linked inside the destroyed tree.
        DestroyTree(obj);
        var t = obj.Transform;
        if (t.Parent != null)
            t.Parent.children.RemoveSame(t);
        else
            obj.scene?.roots.RemoveSame(obj);
    }

    /// <summary>
    /// Flags are set from the top down, but destroy hooks run from the bottom up with the last
    /// child first: for A with children B and C the order is C, B, A. A hook in a child thus
    /// already sees its ancestors marked destroyed.
    /// </summary>
    void DestroyTree(SceneObject obj)
    {
        obj.destroyed = true;
        obj.pendingDestroy = true;
        var children = obj.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].SceneObject);
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed)
                continue;
            c.destroyed = true;
            if (c is Behaviour b)
                host.Routines.StopAll(b);
            // OnDestroy pairs with OnCreate: a component whose object was never active gets
            // neither.
            if (c.created)
                Destroyed(c);
        }
        listsDirty = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
            return;
        if (c is Behaviour b)
        {
            if (b.isEnabledNow)
            {
                b.isEnabledNow = false;
                host.Routines.StopAll(b);
                // Runs while destroyed is still false, so the disable hook sees a live component.
                Disable(b);
            }
            // Covers a behaviour that was already disabled, and routines that OnDisable itself
            // started.
            host.Routines.StopAll(b);
        }
        c.destroyed = true;
        if (c.created)
            Destroyed(c);
        c.SceneObject.components.RemoveSame(c);
        listsDirty = true;
    }

    static void Destroyed(Component c)
    {
        try
        {
            c.OnDestroy();
        }
        catch (Exception e)
        {
            // Logged and passed over, so that one failing hook does not stop the rest of the
            // destruction.
            Report(c, nameof(Component.OnDestroy), e, disabled: false);
        }
    }

    void Compact()
    {
        CompactList(frame);
        CompactList(fixedStep);
        CompactList(lateFrame);
        CompactList(endOfFrame);
        CompactList(overlay);
        CompactList(application);
        CompactList(pendingStart);
        listsDirty = false;
    }

    /// <summary>
    /// Moves the survivors forward in place and keeps their order, on which the frame order rests.
    /// With A, X, B and X destroyed, A and B land at 0 and 1, w ends at 2, and the last entry is
    /// cut off.
    /// </summary>
    static void CompactList(List<Behaviour> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (!b.destroyed)
                list[w++] = b;
        }
        if (w < list.Count)
            list.RemoveRange(w, list.Count - w);
    }
}
