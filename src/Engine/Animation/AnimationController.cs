/*
 * Turns parameter values and state requests into one blended pose per pass. Binding is lazy:
 * EnsureBound builds the channels, layers and buffers when the controller asset changes, and
 * public queries call it first, so they work before the first pass. Evaluate then steps each
 * LayerState in turn, mixes the states' samples into a shared pose, derives root motion from the
 * first layer, applies the pose and solves the goals on the posed bones. That order matters,
 * because each step reads what the one before it left in the layer times, pose buffers or bones.
 */
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Runs a <see cref="AnimationControllerAsset"/> on a character: holds its parameter values, steps each layer's state
/// machine, blends the states' motions and writes the pose to the bones, then reports root motion and solves the
/// look-at and limb goals. The pass runs in the animation system after the frame hooks, so parameters written in a
/// frame take effect in that frame's pose; late hooks may overwrite bones afterwards (ragdolls, get-up blends).
/// </summary>
public sealed class AnimationController : Behaviour
{
    // ---- designer fields ----

    /// <summary>The controller file ("Animation/Zombie").</summary>
    public AnimationControllerAsset? Controller;

    /// <summary>Moves this object by the motions' root movement; when off, <see cref="IRootMotionReceiver"/>s beside it get it instead.</summary>
    public bool ApplyRootMotion;

    /// <summary>Multiplies the speed of every state (0 freezes the pose).</summary>
    public float Speed = 1f;

    /// <summary>Runs on real time, so menus animate while the game is paused.</summary>
    public bool UnscaledTime;

    /// <summary>This character's own carriage, in place of the controller file's (one NPC file, many builds).</summary>
    public MotionStyle? Style;

    // ---- runtime state ----

    AnimationControllerAsset? bound;
    /// <summary>
    /// Null until binding has succeeded; EnsureBound and Evaluate both test it, so a controller
    /// without channels is never stepped.
    /// </summary>
    PoseChannels? channels;
    HumanoidRig? rig;
    /// <summary>
    /// These three arrays run parallel to the asset's parameter list: a parameter has a slot at the
    /// same index in each, and its type decides which slot counts. Triggers share the bool array.
    /// </summary>
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    LayerState[] layers = [];
    /// <summary>
    /// The sampled motion lands in scratch, the weighted mix of a layer's states in layerPose, and
    /// the result over all layers in final. They are reused each pass, so nothing may keep a
    /// reference to their contents.
    /// </summary>
    PoseBuffer final = new(), scratch = new(), layerPose = new();
    /// <summary>
    /// The weight gathered so far for each channel of layerPose. Outside BlendPose they are zero,
    /// and Gather relies on that to tell an untouched channel from a mixed one.
    /// </summary>
    float[] wPosition = [], wRotation = [], wScale = [], wFloat = [], wColor = [];
    readonly List<IRootMotionReceiver> rootReceivers = new(1);
    readonly List<IAnimationIKReceiver> ikReceivers = new(1);
    /// <summary>
    /// The behaviour copies of all layers in one list, in layer and then state order, so lookups
    /// need not walk the layers.
    /// </summary>
    readonly List<StateBehaviour> allBehaviours = new();
    /// <summary>
    /// Indexed by the IKGoal value. Goals keep their values between passes and through a rebind, so
    /// a caller must lower a weight to release a limb.
    /// </summary>
    readonly GoalState[] goals = new GoalState[4];
    Vector3 lookAtPosition;
    float lookAtWeight, lookAtBodyWeight, lookAtHeadWeight = 1f, lookAtClamp = 0.5f;

    /// <summary>Root movement of the last pass, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The character's rig, found on this object or below.</summary>
    public HumanoidRig? Rig { get { EnsureBound(); return rig; } }

    public bool IsHuman => Rig != null;
    public int LayerCount { get { EnsureBound(); return layers.Length; } }
    /// <summary>
    /// Reads the designer field and not the bound asset, so counting parameters does not trigger a
    /// bind.
    /// </summary>
    public int ParameterCount => Controller?.Parameters.Count ?? 0;
    public AnimationControllerAsset.Parameter GetParameter(int index) => Controller!.Parameters[index];

    // ---- hooks ----

    protected internal override void OnCreate() => EnsureBound();

    /// <summary>
    /// Joining the animation system is what gets Evaluate called, so a disabled controller keeps
    /// its states and times but does not advance.
    /// </summary>
    protected internal override void OnEnable() => System.Add(this);

    protected internal override void OnDisable() => System.Remove(this);

    /// <summary>
    /// This property hides the System namespace inside the class, which is why code here that needs
    /// the namespace must write global::System.
    /// </summary>
    AnimationSystem System => (SceneObject.host ?? EngineHost.Require).GetSystem<AnimationSystem>();

    // ---- names ----

    /// <summary>The numeric id of a parameter or state name, stable across runs.</summary>
    public static int StringToHash(string name)
    {
        // Overflow is part of the hash, so the multiply must wrap even in a checked build.
        unchecked
        {
            // FNV-1a with its standard 32-bit start value and prime, taken over UTF-16 units
            // instead of bytes. "a" gives 0xE40C292C, which is -468965076 as an int. Case counts.
            // Unlike string.GetHashCode it does not vary between processes, so ids may be kept in
            // static fields.
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
                h = (h ^ name[i]) * 16777619;
            return (int)h;
        }
    }

    // ---- parameters ----

    public bool HasParameter(string name) => HasParameter(StringToHash(name));
    /// <summary>
    /// Asks the asset directly, so it needs no binding and answers false when no controller is set.
    /// </summary>
    public bool HasParameter(int hash) => Controller != null && Controller.FindParameter(hash) >= 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int hash, float value)
    {
        // An unknown parameter is ignored without a warning, and so is a Bool or Trigger, which
        // has no case below.
        int i = Find(hash);
        if (i < 0) return;
        switch (bound!.Parameters[i].Type)
        {
            case AnimationParameterType.Float: floats[i] = value; break;
            // The cast drops the fraction toward zero: 2.9 becomes 2 and -2.9 becomes -2.
            case AnimationParameterType.Int: ints[i] = (int)value; break;
        }
    }

    /// <summary>Moves a float toward <paramref name="value"/> smoothly over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int hash = StringToHash(name);
        float current = GetFloat(hash);
        // Exponential decay makes the result independent of how the time is cut into frames. With
        // dampTime and deltaTime both 0.1, k is 1 - e^-1, about 0.63, so a value going from 0 to 1
        // reaches 0.63. A dampTime of zero or less sets the value at once and avoids the division.
        float k = dampTime <= 0 ? 1f : 1f - MathF.Exp(-deltaTime / dampTime);
        SetFloat(hash, current + (value - current) * k);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int hash)
    {
        // Reads convert between types instead of failing: an Int is widened, a Bool or Trigger
        // reads as 1 or 0, and an unknown parameter reads as 0.
        int i = Find(hash);
        if (i < 0) return 0f;
        return bound!.Parameters[i].Type switch
        {
            AnimationParameterType.Float => floats[i],
            AnimationParameterType.Int => ints[i],
            _ => bools[i] ? 1f : 0f,
        };
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int hash, int value)
    {
        int i = Find(hash);
        if (i < 0) return;
        switch (bound!.Parameters[i].Type)
        {
            case AnimationParameterType.Int: ints[i] = value; break;
            // The reverse of SetFloat's conversion: a whole number is stored in the float slot,
            // since that is the one conditions and speeds read for a Float.
            case AnimationParameterType.Float: floats[i] = value; break;
        }
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int hash)
    {
        int i = Find(hash);
        if (i < 0) return 0;
        return bound!.Parameters[i].Type switch
        {
            AnimationParameterType.Int => ints[i],
            AnimationParameterType.Float => (int)floats[i],
            _ => bools[i] ? 1 : 0,
        };
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int hash, bool value)
    {
        // Triggers are accepted too, so writing false here clears one just as ResetTrigger does.
        // Numeric parameters and unknown names are left alone.
        int i = Find(hash);
        if (i >= 0 && bound!.Parameters[i].Type is AnimationParameterType.Bool or AnimationParameterType.Trigger)
            bools[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash)
    {
        // Reading a trigger does not consume it; only a transition that fires, or a reset, clears
        // it.
        int i = Find(hash);
        return i >= 0 && bound!.Parameters[i].Type is AnimationParameterType.Bool or AnimationParameterType.Trigger && bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int hash)
    {
        // Stricter than SetBool: a Bool parameter is not touched, because no transition would
        // clear it again.
        int i = Find(hash);
        if (i >= 0 && bound!.Parameters[i].Type == AnimationParameterType.Trigger)
            bools[i] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int hash)
    {
        int i = Find(hash);
        if (i >= 0 && bound!.Parameters[i].Type == AnimationParameterType.Trigger)
            bools[i] = false;
    }

    int Find(int hash)
    {
        // Parameter getters and setters pass through here, so the bind happens before the first
        // write. Otherwise a value set early would be lost when EnsureBound fills in the defaults.
        EnsureBound();
        return bound == null ? -1 : bound.FindParameter(hash);
    }

    // ---- states ----

    public AnimationStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBound();
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)layer >= (uint)layers.Length)
            return default;
        var l = layers[layer];
        // During a transition this is still the state being faded out. Before the first pass
        // Current is -1, and Info reports the pending state instead.
        return l.Info(l.Current, l.Time);
    }

    /// <summary>The state being faded in, or an empty info when the layer is not in a transition.</summary>
    public AnimationStateInfo GetNextStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)layers.Length || layers[layer].Next < 0)
            return default;
        var l = layers[layer];
        return l.Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length && layers[layer].Next >= 0;
    }

    public int GetLayerIndex(string name)
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Def.Name == name)
                return i;
        return -1;
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;
    }

    /// <summary>0..1. The first layer always plays at full weight; the others blend over it.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer < (uint)layers.Length)
            layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public bool HasState(int layer, string name)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length && layers[layer].Def.FindState(StringToHash(name)) >= 0;
    }

    /// <summary>
    /// Jumps to a state at <paramref name="normalizedTime"/> in the next pass, ending any transition. Layer -1 means the
    /// first layer that has the state. The pass that applies it shows the state exactly at that time.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f) => Request(StringToHash(state), layer, normalizedTime, -1f, state);
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Request(stateHash, layer, normalizedTime, -1f, null);

    /// <summary>Fades from the current state into another over <paramref name="duration"/> seconds, starting it at <paramref name="normalizedOffset"/>.</summary>
    public void CrossFade(string state, float duration, int layer = -1, float normalizedOffset = 0f) =>
        Request(StringToHash(state), layer, normalizedOffset, MathF.Max(0f, duration), state);
    public void CrossFade(int stateHash, float duration, int layer = -1, float normalizedOffset = 0f) =>
        Request(stateHash, layer, normalizedOffset, MathF.Max(0f, duration), null);

    void Request(int hash, int layer, float time, float fade, string? name)
    {
        // Bind first, because the loop needs the layers and a later bind would throw the request
        // away.
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
        {
            // A layer of zero or more narrows the search to that layer; any negative value
            // searches them all and stops at the first match.
            if (layer >= 0 && i != layer)
                continue;
            int s = layers[i].Def.FindState(hash);
            if (s < 0)
                continue;
            // Only recorded here; StepLayer acts on it in the next pass. Each layer has one
            // pending slot, so a second request before that pass replaces the first, including the
            // default state queued by BindLayer.
            layers[i].PendingState = s;
            layers[i].PendingTime = time;
            // Negative means jump, zero or more means fade, which is why CrossFade clamps its
            // duration to zero.
            layers[i].PendingFade = fade;
            return;
        }
        // Reached when no searched layer has the state, which is also the case when no controller
        // is set and there are no layers.
        EngineLog.Warning($"{SceneObject.Name}: no animation state '{name ?? hash.ToString(global::System.Globalization.CultureInfo.InvariantCulture)}'", this);
    }

    /// <summary>The behaviours of type <typeparamref name="T"/> attached to any state of this controller.</summary>
    public T[] GetBehaviours<T>() where T : StateBehaviour
    {
        var list = new List<T>();
        GetBehaviours(list);
        return list.ToArray();
    }

    /// <summary>The same into <paramref name="results"/> (emptied first), so asking makes no list.</summary>
    public void GetBehaviours<T>(List<T> results) where T : StateBehaviour
    {
        results.Clear();
        EnsureBound();
        foreach (var b in allBehaviours)
            if (b is T t)
                results.Add(t);
    }

    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        EnsureBound();
        foreach (var b in allBehaviours)
            if (b is T t)
                return t;
        return null;
    }

    /// <summary>Returns every layer to its default state and every parameter to its default, and the bones to rest.</summary>
    public void Rebind()
    {
        // Restore the bones while the old channels are still at hand, since their Rest pose is
        // dropped just below.
        if (channels != null)
            channels.Apply(channels.Rest);
        // With a controller set, clearing bound makes EnsureBound see a change and rebuild
        // everything. That makes new behaviour copies without calling OnStateExit on the old ones,
        // so callers must fetch their behaviours again.
        bound = null;
        channels = null;
        EnsureBound();
    }

    // ---- goals ----

    /// <summary>Where the head looks during this and later passes (see <see cref="SetLookAtWeight"/>).</summary>
    public void SetLookAtPosition(Vector3 worldPosition) => lookAtPosition = worldPosition;

    /// <summary>
    /// Overall weight 0..1; how much the chest, and the head, turn; and how much the turn is limited
    /// (0 lets the head turn fully round, 1 not at all).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float clampWeight = 0.5f)
    {
        // The clamps keep the products in SolveGoals within 0..1 and its angle limit within
        // 0..180.
        lookAtWeight = Math.Clamp(weight, 0f, 1f);
        lookAtBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        lookAtHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        lookAtClamp = Math.Clamp(clampWeight, 0f, 1f);
    }

    public float LookAtWeight => lookAtWeight;

    public void SetIKPosition(IKGoal goal, Vector3 worldPosition) => goals[(int)goal].Position = worldPosition;
    /// <summary>
    /// Give a rotation before raising its weight: the stored value starts as the zero quaternion,
    /// not the identity.
    /// </summary>
    public void SetIKRotation(IKGoal goal, Quaternion worldRotation) => goals[(int)goal].Rotation = worldRotation;
    public void SetIKPositionWeight(IKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(IKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);
    public Vector3 GetIKPosition(IKGoal goal) => goals[(int)goal].Position;
    public float GetIKPositionWeight(IKGoal goal) => goals[(int)goal].PositionWeight;

    /// <summary>The transform of a humanoid bone, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => Rig?.GetBone(bone);

    // ---- the pass ----

    /// <summary>Steps the state machines by this frame's time and writes the pose. The animation system calls it.</summary>
    internal void Evaluate(GameTime time)
    {
        EnsureBound();
        if (bound == null || channels == null)
            return;
        // Speed scales the whole step, so it stretches fades as well as state times. At 0 the
        // layers still run with a zero step, and requests, conditions and behaviours go on
        // working.
        float dt = (UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Speed;

        for (int i = 0; i < layers.Length; i++)
            StepLayer(i, dt);

        // Blending waits until every layer has stepped, so a layer weight changed by a behaviour
        // callback counts in this same pose.
        BlendPose();
        RootMotion();
        channels.Apply(final);
        // Must follow Apply, because the goals bend the bones from their animated pose and Apply
        // would overwrite them.
        SolveGoals();
    }

    void StepLayer(int index, float dt)
    {
        var l = layers[index];
        bool entered = false;
        if (l.PendingState >= 0)
        {
            int target = l.PendingState;
            // Cleared before any callback runs, so a Play or CrossFade made inside OnStateEnter or
            // OnStateExit survives and is applied in the next pass.
            l.PendingState = -1;
            // With no current state there is nothing to fade from, so a fade requested before the
            // first pass becomes a jump.
            if (l.PendingFade < 0f || l.Current < 0)
            {
                // A jump during a transition leaves two states, so both get their exit callback
                // before the new one is entered.
                if (l.Next >= 0) Exit(l, index, l.Next, l.NextTime);
                if (l.Current >= 0) Exit(l, index, l.Current, l.Time);
                l.Next = -1;
                l.Current = target;
                // Requests carry normalized time while layers count seconds: 0.5 in a 2 second
                // state starts at 1. Equal Time and PrevTime mean the jump itself yields no root
                // motion.
                l.Time = l.PrevTime = l.PendingTime * l.Def.States[target].Length;
                Enter(l, index, target, l.Time);
                entered = true;
            }
            else
            {
                BeginTransition(l, index, target, l.PendingFade, l.PendingTime);
            }
        }

        // After a jump the clock stands still for one pass, so the requested time is the one
        // shown. A requested fade does not set entered and advances at once.
        if (!entered)
        {
            // Kept for the exit time test and for root motion, which both need the span covered in
            // this step.
            l.PrevTime = l.Time;
            l.Time += dt * StateSpeed(l.Def.States[l.Current]);
            if (l.Next >= 0)
            {
                l.NextPrevTime = l.NextTime;
                l.NextTime += dt * StateSpeed(l.Def.States[l.Next]);
                // The fade counts the controller's time and ignores the states' own speeds, so a
                // state slowed by a parameter still fades in on schedule.
                l.FadeElapsed += dt;
            }
            TryTransitions(l, index);
        }

        // Tested after TryTransitions, so a transition with zero duration starts and finishes in
        // the same pass and never shows a mix.
        if (l.Next >= 0 && l.FadeElapsed >= l.FadeDuration)
            FinishTransition(l, index);

        // Uses whatever state is current by now, so a state entered in this pass also gets its
        // first update in it.
        Update(l, index, l.Current, l.Time);
        if (l.Next >= 0)
            Update(l, index, l.Next, l.NextTime);
    }

    void TryTransitions(LayerState l, int index)
    {
        // List order is priority: the first transition that passes fires, and at most one fires
        // per layer and pass.
        var def = l.Def;
        var anys = def.AnyState;
        for (int i = 0; i < anys.Count; i++)
        {
            var t = anys[i];
            // Without self transitions, the state the layer is heading for is barred: the incoming
            // one during a fade, else the current one. While A fades to B, a transition to B is
            // skipped but one back to A may fire.
            if (!t.CanTransitionToSelf && (t.Destination == l.Next || (l.Next < 0 && t.Destination == l.Current)))
                continue;
            if (!Passes(l, t))
                continue;
            Fire(l, index, t);
            return;
        }
        // Only any-state transitions may interrupt a fade; the current state's own wait until it
        // has ended.
        if (l.Next >= 0)
            return;
        var own = def.States[l.Current].Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Passes(l, t))
                continue;
            Fire(l, index, t);
            return;
        }
    }

    bool Passes(LayerState l, AnimationControllerAsset.Transition t)
    {
        // Exit time is measured on the current state, even when an any-state transition is tested
        // during a fade. All conditions must hold as well, and a transition without any passes on
        // exit time alone.
        if (t.HasExitTime)
        {
            var state = l.Def.States[l.Current];
            float len = state.Length;
            if (!ExitReached(l.PrevTime / len, l.Time / len, t.ExitTime, state.Loop))
                return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            int p = c.Parameter;
            var type = bound!.Parameters[p].Type;
            // Meaningful for Float and Int only. For a Bool or Trigger it is computed but unused
            // by If and IfNot, which read the bool slot.
            float v = type == AnimationParameterType.Float ? floats[p] : ints[p];
            bool ok = c.Mode switch
            {
                ConditionMode.If => bools[p],
                ConditionMode.IfNot => !bools[p],
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    static bool ExitReached(float previous, float now, float exitTime, bool loop)
    {
        // Once a non-looping state is past the point it stays eligible, so the transition can wait
        // for its conditions. An exit time of 1 or more on a looping state works the same way,
        // counting whole loops: 2.5 means after two and a half.
        if (!loop || exitTime >= 1f)
            return now >= exitTime;
        // a looping state offers the exit once per loop, when its time passes the exit point
        return now >= exitTime && MathF.Floor(now - exitTime) > MathF.Floor(previous - exitTime);
    }

    void Fire(LayerState l, int index, AnimationControllerAsset.Transition t)
    {
        // Triggers are consumed only on firing, and only those this transition tests, so a trigger
        // whose transition is held back by another condition stays set.
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (bound!.Parameters[conditions[i].Parameter].Type == AnimationParameterType.Trigger)
                bools[conditions[i].Parameter] = false;
        BeginTransition(l, index, t.Destination, t.Duration, t.Offset);
    }

    void BeginTransition(LayerState l, int index, int target, float duration, float offset)
    {
        if (l.Next >= 0)
        {
            // interrupted: the state being faded in takes over at once, and the new fade starts from it
            Exit(l, index, l.Current, l.Time);
            l.Current = l.Next;
            // Both times start equal, so root motion is measured from this point and not from the
            // old state's clock.
            l.Time = l.PrevTime = l.NextTime;
            l.Next = -1;
        }
        l.Next = target;
        // The offset is a fraction of the target's length, so it is turned into seconds here.
        l.NextTime = l.NextPrevTime = offset * l.Def.States[target].Length;
        l.FadeDuration = duration;
        l.FadeElapsed = 0f;
        Enter(l, index, target, l.NextTime);
    }

    void FinishTransition(LayerState l, int index)
    {
        int old = l.Current;
        float oldTime = l.Time;
        l.Current = l.Next;
        l.Time = l.NextTime;
        // Carrying over the previous time keeps this step's root motion, which would otherwise be
        // lost on the pass that ends a fade.
        l.PrevTime = l.NextPrevTime;
        l.Next = -1;
        // Called after the switch, so a behaviour that queries the layer from OnStateExit already
        // sees the new state as current.
        Exit(l, index, old, oldTime);
    }

    float StateSpeed(AnimationControllerAsset.State s) => s.SpeedParameter >= 0 ? s.Speed * floats[s.SpeedParameter] : s.Speed;

    void Enter(LayerState l, int layer, int state, float time)
    {
        var list = l.Behaviours[state];
        if (list.Length == 0) return;
        var info = l.Info(state, time);
        for (int i = 0; i < list.Length; i++)
            list[i].OnStateEnter(this, info, layer);
    }

    void Update(LayerState l, int layer, int state, float time)
    {
        var list = l.Behaviours[state];
        if (list.Length == 0) return;
        var info = l.Info(state, time);
        for (int i = 0; i < list.Length; i++)
            list[i].OnStateUpdate(this, info, layer);
    }

    void Exit(LayerState l, int layer, int state, float time)
    {
        var list = l.Behaviours[state];
        if (list.Length == 0) return;
        var info = l.Info(state, time);
        for (int i = 0; i < list.Length; i++)
            list[i].OnStateExit(this, info, layer);
    }

    // ---- pose ----

    void BlendPose()
    {
        // Starting from rest means a channel that no state drives in this pass returns to its rest
        // value instead of keeping an old one.
        final.CopyFrom(channels!.Rest);
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float weight = li == 0 ? 1f : l.Weight;
            if (weight <= 0f)
                continue;
            // The incoming state's share, 0 to 1. The test on the duration guards the division.
            float fade = l.Next >= 0 ? (l.FadeDuration > 0 ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f) : 0f;
            var current = l.Def.States[l.Current];
            var curBinding = l.Bindings[l.Current];
            if (curBinding != null)
            {
                curBinding.Sample(Wrap(l.Time, current), scratch);
                // Gather straight after Sample, because the next Sample reuses scratch. Only the
                // channels left by the layer's mask are read.
                Gather(l.Channels[l.Current], 1f - fade, first: true);
            }
            if (l.Next >= 0 && l.Bindings[l.Next] != null)
            {
                var next = l.Def.States[l.Next];
                l.Bindings[l.Next]!.Sample(Wrap(l.NextTime, next), scratch);
                // The mix continues from the current state's values; if that state has no motion,
                // this one starts the mix instead.
                Gather(l.Channels[l.Next], fade, first: curBinding == null);
            }
            // Commit over both channel lists, since each state may drive channels the other does
            // not. A shared channel is laid down once, because the first commit zeroes its weight.
            if (curBinding != null)
                Commit(l.Channels[l.Current], weight);
            if (l.Next >= 0 && l.Bindings[l.Next] != null)
                Commit(l.Channels[l.Next], weight);
        }
    }

    /// <summary>
    /// LayerState times run on past the end, so they are folded here by the state's own Loop flag
    /// just before sampling.
    /// </summary>
    static float Wrap(float time, AnimationControllerAsset.State s) =>
        MotionBinding.WrapTime(time, s.Length, s.Loop ? WrapMode.Loop : WrapMode.ClampForever);

    /// <summary>Adds the scratch values of <paramref name="refs"/> to the layer pose with weight <paramref name="w"/>.</summary>
    void Gather(ChannelRef[] refs, float w, bool first)
    {
        for (int i = 0; i < refs.Length; i++)
        {
            int c = refs[i].Index;
            switch (refs[i].Kind)
            {
                case ChannelKind.Position: Mix(ref layerPose.Positions[c], ref wPosition[c], scratch.Positions[c], w, first); break;
                case ChannelKind.Rotation:
                    ref float wr = ref wRotation[c];
                    // A first or still weightless channel takes the sample as it is, so leftovers
                    // from an earlier pass cannot leak in. Otherwise the value is a running
                    // weighted mean, as in Mix.
                    if (first || wr <= 0f) { layerPose.Rotations[c] = scratch.Rotations[c]; wr = w; }
                    else { float total = wr + w; if (total > 0) layerPose.Rotations[c] = Quaternion.Slerp(layerPose.Rotations[c], scratch.Rotations[c], w / total); wr = total; }
                    break;
                case ChannelKind.Scale: Mix(ref layerPose.Scales[c], ref wScale[c], scratch.Scales[c], w, first); break;
                case ChannelKind.Float:
                    ref float wf = ref wFloat[c];
                    if (first || wf <= 0f) { layerPose.Floats[c] = scratch.Floats[c]; wf = w; }
                    else { float total = wf + w; if (total > 0) layerPose.Floats[c] += (scratch.Floats[c] - layerPose.Floats[c]) * (w / total); wf = total; }
                    break;
                case ChannelKind.Color:
                    ref float wc = ref wColor[c];
                    if (first || wc <= 0f) { layerPose.Colors[c] = scratch.Colors[c]; wc = w; }
                    else { float total = wc + w; if (total > 0) layerPose.Colors[c] = Color.Lerp(layerPose.Colors[c], scratch.Colors[c], w / total); wc = total; }
                    break;
            }
        }
    }

    static void Mix(ref Vector3 value, ref float weight, Vector3 sample, float w, bool first)
    {
        if (first || weight <= 0f)
        {
            value = sample;
            weight = w;
            return;
        }
        // Lerping by the new share of the total keeps a weighted mean: 4 at weight 0.75 joined by
        // 8 at weight 0.25 gives 5, with total weight 1.
        float total = weight + w;
        if (total > 0)
            value = Vector3.Lerp(value, sample, w / total);
        weight = total;
    }

    /// <summary>Lays the gathered layer values over the final pose and clears their weights.</summary>
    void Commit(ChannelRef[] refs, float layerWeight)
    {
        // The gathered weight scales the layer weight, so a channel driven by only one state of a
        // fade blends toward what lies beneath. At fade 0.4 in a layer of weight 0.5, a channel
        // only the incoming state has moves 0.2 of the way.
        for (int i = 0; i < refs.Length; i++)
        {
            int c = refs[i].Index;
            switch (refs[i].Kind)
            {
                case ChannelKind.Position:
                    if (wPosition[c] > 0) { final.Positions[c] = Vector3.Lerp(final.Positions[c], layerPose.Positions[c], layerWeight * wPosition[c]); wPosition[c] = 0; }
                    break;
                case ChannelKind.Rotation:
                    if (wRotation[c] > 0) { final.Rotations[c] = Quaternion.Slerp(final.Rotations[c], layerPose.Rotations[c], layerWeight * wRotation[c]); wRotation[c] = 0; }
                    break;
                case ChannelKind.Scale:
                    if (wScale[c] > 0) { final.Scales[c] = Vector3.Lerp(final.Scales[c], layerPose.Scales[c], layerWeight * wScale[c]); wScale[c] = 0; }
                    break;
                case ChannelKind.Float:
                    if (wFloat[c] > 0) { final.Floats[c] += (layerPose.Floats[c] - final.Floats[c]) * layerWeight * wFloat[c]; wFloat[c] = 0; }
                    break;
                case ChannelKind.Color:
                    if (wColor[c] > 0) { final.Colors[c] = Color.Lerp(final.Colors[c], layerPose.Colors[c], layerWeight * wColor[c]); wColor[c] = 0; }
                    break;
            }
        }
    }

    void RootMotion()
    {
        // Reset first, so the early returns below leave a pass without movement reading as zero
        // and not as the last pass's delta.
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        if (layers.Length == 0)
            return;
        // Only the first layer moves the character; motions on the layers above affect the pose
        // alone.
        var l = layers[0];
        Vector3 local = Vector3.Zero;
        float yaw = 0f;
        float fade = l.Next >= 0 ? (l.FadeDuration > 0 ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f) : 0f;
        var cur = l.Bindings[l.Current];
        if (cur != null)
        {
            var s = l.Def.States[l.Current];
            cur.RootMotion(l.PrevTime, l.Time, s.Length, s.Loop, out var d, out var y);
            local += d * (1f - fade);
            yaw += y * (1f - fade);
        }
        if (l.Next >= 0 && l.Bindings[l.Next] != null)
        {
            var s = l.Def.States[l.Next];
            l.Bindings[l.Next]!.RootMotion(l.NextPrevTime, l.NextTime, s.Length, s.Loop, out var d, out var y);
            local += d * fade;
            yaw += y * fade;
        }
        // Receivers are not called when nothing moved, so they cannot count on one call per pass.
        if (local == Vector3.Zero && yaw == 0f)
            return;
        var t = Transform;
        // Uses the orientation from before this step's turn. The vertical scale adjusts the
        // distance, so a character scaled to 2 covers twice the ground.
        DeltaPosition = t.TransformDirection(local) * t.LossyScale.Y;
        DeltaRotation = MathUtil.AngleAxis(yaw, Vector3.UnitY);
        if (ApplyRootMotion)
        {
            // Multiplying on the right turns the object about its own up axis.
            t.SetPositionAndRotation(t.Position + DeltaPosition, t.Rotation * DeltaRotation);
            return;
        }
        for (int i = 0; i < rootReceivers.Count; i++)
            rootReceivers[i].OnRootMotion(DeltaPosition, DeltaRotation);
    }

    void SolveGoals()
    {
        // Receivers run first, so the goals they set are solved in this same pass. They are called
        // even without a rig.
        for (int i = 0; i < ikReceivers.Count; i++)
            ikReceivers[i].OnAnimationIK(this, 0);
        if (rig == null)
            return;
        if (lookAtWeight > 0f)
        {
            // A clamp of 0.5 gives a limit of 90 degrees, and the chest gets half of that, 45.
            float limit = 180f * (1f - lookAtClamp);
            var chest = rig.GetBone(HumanBone.Chest);
            if (chest != null && lookAtBodyWeight > 0f)
                TwoBoneIK.LookAt(chest, lookAtPosition, lookAtWeight * lookAtBodyWeight * 0.5f, limit * 0.5f);
            // Chest, neck and head are turned from parent to child, so each aims from where the
            // bones above it ended up. The neck takes a 0.3 share and the head makes up the rest
            // at full weight.
            var neck = rig.GetBone(HumanBone.Neck);
            if (neck != null)
                TwoBoneIK.LookAt(neck, lookAtPosition, lookAtWeight * lookAtHeadWeight * 0.3f, limit);
            var head = rig.GetBone(HumanBone.Head);
            if (head != null)
                TwoBoneIK.LookAt(head, lookAtPosition, lookAtWeight * lookAtHeadWeight, limit);
        }
        var back = -Transform.Forward;
        var front = Transform.Forward;
        // The hint differs by limb: behind and below the body for the arms, ahead of it for the
        // legs.
        Limb(IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, back - Transform.Up * 0.5f);
        Limb(IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, back - Transform.Up * 0.5f);
        Limb(IKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, front);
        Limb(IKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, front);
    }

    void Limb(IKGoal goal, HumanBone upper, HumanBone lower, HumanBone end, Vector3 hint)
    {
        ref var g = ref goals[(int)goal];
        // An idle goal leaves its limb exactly as animated. A limb with any of its three bones
        // missing is skipped as well.
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f)
            return;
        var u = rig!.GetBone(upper);
        var m = rig.GetBone(lower);
        var e = rig.GetBone(end);
        if (u == null || m == null || e == null)
            return;
        if (g.PositionWeight > 0f)
            TwoBoneIK.Solve(u, m, e, g.Position, hint, g.PositionWeight);
        // Set after the position solve, because turning the upper bones carries the end bone with
        // them.
        if (g.RotationWeight > 0f)
            e.Rotation = Quaternion.Slerp(e.Rotation, g.Rotation, g.RotationWeight);
    }

    // ---- binding ----

    void EnsureBound()
    {
        // The usual exit: the same asset and, unless there is none, channels already built. Assets
        // are compared by reference, so assigning another Controller rebinds at the next call.
        if (bound == Controller && (bound == null || channels != null))
            return;
        // The old controller's bones go back to rest before its channels are dropped, so bones the
        // new one does not drive are not left mid-pose.
        if (channels != null)
            channels.Apply(channels.Rest);
        bound = Controller;
        channels = null;
        layers = [];
        allBehaviours.Clear();
        if (bound == null)
            return;

        // A rig on this object wins over one below it. It must be found before the channels and
        // the layer masks, which both use it.
        rig = GetComponent<HumanoidRig>() ?? GetComponentInChildren<HumanoidRig>(includeInactive: true);
        channels = new PoseChannels(Transform, rig) { Style = Style ?? bound.Style };

        int n = bound.Parameters.Count;
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = bound.Parameters[i];
            // All three slots are filled whatever the type; readers pick by type, so the spare
            // ones do no harm.
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.DefaultBool;
        }

        layers = new LayerState[bound.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = BindLayer(bound.Layers[i]);

        // Must come after BindLayer: binding motions is what registers channels, so the buffer
        // sizes are known only now.
        final = channels.CreateBuffer();
        scratch = channels.CreateBuffer();
        layerPose = channels.CreateBuffer();
        wPosition = new float[channels.PositionCount];
        wRotation = new float[channels.RotationCount];
        wScale = new float[channels.ScaleCount];
        wFloat = new float[channels.FloatCount];
        wColor = new float[channels.ColorCount];

        rootReceivers.Clear();
        ikReceivers.Clear();
        // Collected once per bind and from this object only, so a receiver added later is not
        // heard until a rebind.
        foreach (var c in SceneObject.Components)
        {
            if (c is IRootMotionReceiver r) rootReceivers.Add(r);
            if (c is IAnimationIKReceiver k) ikReceivers.Add(k);
        }
    }

    LayerState BindLayer(AnimationControllerAsset.Layer def)
    {
        var l = new LayerState(def);
        // States of a layer that share a motion share one binding. That works because the time is
        // passed into Sample and each layer keeps its own clocks.
        var byMotion = new Dictionary<IMotion, MotionBinding>();
        HashSet<Transform>? mask = null;
        // A null mask leaves the layer unrestricted, and without a rig a mask is ignored, since
        // its bones cannot be looked up.
        if (def.Mask != null && rig != null)
        {
            mask = new HashSet<Transform>();
            foreach (var bone in def.Mask)
                if (rig.GetBone(bone) is { } t)
                    mask.Add(t);
        }
        for (int s = 0; s < def.States.Count; s++)
        {
            var state = def.States[s];
            if (state.Motion != null)
            {
                if (!byMotion.TryGetValue(state.Motion, out var binding))
                    byMotion[state.Motion] = binding = state.Motion.Bind(channels!);
                l.Bindings[s] = binding;
                var refs = binding.Channels;
                // Under a mask, channels with no target transform are dropped along with those on
                // other bones. The binding still samples them all into scratch, but only these are
                // gathered.
                if (mask != null)
                    refs = Array.FindAll(refs, r => channels!.TargetOf(r) is { } t && mask.Contains(t));
                l.Channels[s] = refs;
            }
            else
            {
                // A state without a motion adds nothing to the pose, though its time, transitions
                // and behaviours run as usual.
                l.Channels[s] = [];
            }
            var copies = new StateBehaviour[state.Behaviours.Count];
            for (int b = 0; b < copies.Length; b++)
            {
                // Each controller gets its own copies, because the asset may serve many characters
                // and Controller below can point to only one.
                copies[b] = state.Behaviours[b].Clone();
                copies[b].Controller = this;
                allBehaviours.Add(copies[b]);
            }
            l.Behaviours[s] = copies;
        }
        l.Current = def.DefaultState;
        // the default state is entered in the first pass, so its callbacks see a running controller
        l.PendingState = def.DefaultState;
        // A negative fade makes the first pass treat the default state as a jump to time 0.
        l.PendingFade = -1f;
        l.Current = -1;
        return l;
    }

    sealed class LayerState(AnimationControllerAsset.Layer def)
    {
        public readonly AnimationControllerAsset.Layer Def = def;
        public float Weight = def.Weight;
        public readonly MotionBinding?[] Bindings = new MotionBinding?[def.States.Count];
        public readonly ChannelRef[][] Channels = new ChannelRef[def.States.Count][];
        public readonly StateBehaviour[][] Behaviours = new StateBehaviour[def.States.Count][];
        public int Current = -1;
        /// <summary>
        /// In seconds, and not wrapped for looping states, so the whole part after dividing by the
        /// length counts the loops.
        /// </summary>
        public float Time, PrevTime;
        /// <summary>
        /// The incoming state, or -1 when no transition runs; the fields on the next line mean
        /// something only while this is set.
        /// </summary>
        public int Next = -1;
        public float NextTime, NextPrevTime, FadeDuration, FadeElapsed;
        public int PendingState = -1;
        public float PendingTime, PendingFade;

        public AnimationStateInfo Info(int state, float time)
        {
            if (state < 0)
            {
                if (PendingState < 0)
                    return default;
                // before the first pass: report the state it is about to enter
                var p = Def.States[PendingState];
                // PendingTime is already normalized, so it is passed as it is, unlike the running
                // time below.
                return new AnimationStateInfo(p.Name, p.Hash, PendingTime, p.Length, p.Speed, p.Loop);
            }
            var s = Def.States[state];
            // The normalized time goes past 1 in a looping state: 3 seconds into a 2 second loop
            // reads 1.5.
            return new AnimationStateInfo(s.Name, s.Hash, time / s.Length, s.Length, s.Speed, s.Loop);
        }
    }

    struct GoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }
}
