/*
 * Runs a layered state machine and turns it into bone transforms, root movement and calls to
 * components. Bind builds the working data from the controller: parameter values by name hash, one
 * LayerRun per layer, state behaviours, and the animated bones with their rest pose. Update then
 * takes the layers in order through times, clip events, the end of a fade, transitions and
 * behaviour updates, and afterwards writes pose, root motion and IK. Play, the cross-fades and the
 * transitions meet in Enter and BeginFade, which own each layer's Current and Next. Receivers and
 * behaviours run in the middle of this and can call back into the animator.
 */
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Plays a controller on its object: per layer a current state (and one it is cross-fading into),
/// parameters by name or hash, clip events sent by name to the object's components, state behaviours,
/// a procedural pose on the child bones, root motion and an IK pass.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One run of a state on a layer. Times are normalised and not wrapped: 2.25 is a quarter into
    /// the third loop. PrevTime to Time is the span of the last advance, which events and exit
    /// times are tested against.
    /// </summary>
    private sealed class StatePlay
    {
        public AnimatorState State = null!;
        public float Time;
        public float PrevTime;
        /// <summary>
        /// Set when a play is taken and cleared at the end of Update. While set, the span includes
        /// its own start, so an event lying exactly on the start time is delivered.
        /// </summary>
        public bool Fresh = true;
    }

    private sealed class LayerRun
    {
        public AnimatorControllerLayer Def = null!;
        public float Weight;
        public StatePlay? Current;
        /// <summary>
        /// Not null only while the layer cross-fades; Current is then the state being left and
        /// FadeElapsed runs towards FadeDuration in seconds.
        /// </summary>
        public StatePlay? Next;
        public float FadeElapsed;
        public float FadeDuration;
        public AnimatorStateTransition? Transition;

        // Plays that ended, kept for the next states: a layer going back and forth allocates nothing, its first
        // cross-fade included (the layer is made with two as it binds: its default state takes one, a fade the other).
        private readonly StatePlay?[] spare = { new StatePlay(), new StatePlay() };

        /// <summary>
        /// Empties the slot it takes from, so one object can't serve two runs, and makes a new play
        /// when both slots are empty. Each field is set again because a reused play still carries
        /// its last state and times.
        /// </summary>
        public StatePlay Take(AnimatorState state, float time)
        {
            StatePlay? p = null;
            for (int i = 0; i < spare.Length && p is null; i++)
            {
                p = spare[i];
                spare[i] = null;
            }
            p ??= new StatePlay();
            p.State = state;
            p.Time = p.PrevTime = time;
            p.Fresh = true;
            return p;
        }

        /// <summary>
        /// Call this only after Current and Next have moved on. A play either of them still holds
        /// is refused, since a later Take would overwrite it while in use. With both slots full the
        /// play is simply let go.
        /// </summary>
        public void Recycle(StatePlay? p)
        {
            if (p is null || ReferenceEquals(p, Current) || ReferenceEquals(p, Next)) return;
            for (int i = 0; i < spare.Length; i++)
            {
                if (ReferenceEquals(spare[i], p)) return;
                if (spare[i] is null)
                {
                    spare[i] = p;
                    return;
                }
            }
        }
    }

    /// <summary>
    /// The Rest values are the local transform found when the bone was bound. Rotation, Position
    /// and Scale are the working pose that ApplyPose builds up layer by layer before anything
    /// reaches the transform.
    /// </summary>
    private sealed class Bone
    {
        public Transform T = null!;
        public string Path = "";
        public Quaternion RestRotation;
        public Vector3 RestPosition;
        public Vector3 RestScale;
        public Quaternion Rotation;
        public Vector3 Position;
        public Vector3 Scale;
    }

    private RuntimeAnimatorController? controller;
    private readonly List<LayerRun> layers = new();
    /// <summary>
    /// Values are kept per type under the name's hash. Bind gives each float, int and bool
    /// parameter an entry, so code that has checked the type can index directly; a trigger has no
    /// value and counts as set while its hash is in the set.
    /// </summary>
    private readonly Dictionary<int, AnimatorControllerParameter> paramsByHash = new();
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, int> ints = new();
    private readonly Dictionary<int, bool> bools = new();
    private readonly HashSet<int> triggers = new();
    /// <summary>
    /// The smoothing speed of each damped float, carried from one damped SetFloat call to the next.
    /// </summary>
    private readonly Dictionary<int, float> dampVelocity = new();
    private readonly Dictionary<string, Bone> bones = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new();
    /// <summary>
    /// Function names already reported as having no receiver, so a looping clip warns once and not
    /// on each pass.
    /// </summary>
    private readonly HashSet<string> warnedReceivers = new();
    private bool initialized;
    /// <summary>
    /// Tells the first enable from a later one, since only a later one starts the states over.
    /// </summary>
    private bool wasEnabledBefore;
    private readonly Vector3[] ikPos = new Vector3[4];
    private readonly float[] ikPosWeight = new float[4];
    private readonly Quaternion[] ikRot = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    private readonly float[] ikRotWeight = new float[4];
    private readonly Vector3[] hintPos = new Vector3[4];
    private readonly float[] hintWeight = new float[4];
    private Vector3 lookAtPosition;
    private float lookAtWeight, lookAtBodyWeight, lookAtHeadWeight = 1f, lookAtEyesWeight, lookAtClamp = 0.5f;

    /// <summary>The same hash for the same text, as controllers and states use for names.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable across runs and processes.
        unchecked
        {
            // The product is meant to wrap at 32 bits, hence the unchecked block, and about half
            // of the results are negative: "a" gives -468965076. A null name is hashed as if it
            // had no characters.
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            // An inactive animator only drops its binding here; OnEnable, or the first call that
            // goes through EnsureReady, binds it later. Setting null on an active one runs Bind
            // too, which puts the bones back to rest.
            controller = value;
            initialized = false;
            if (IsActiveAndEnabled) Bind();
        }
    }

    /// <summary>Bound to a controller and ready to play.</summary>
    public bool IsInitialized => initialized && controller is not null;

    public bool HasController => controller is not null;

    public float Speed { get; set; } = 1f;

    public bool ApplyRootMotion { get; set; }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Whether clip events are sent.</summary>
    public bool FireEvents { get; set; } = true;

    /// <summary>When false (the default) a disabled animator starts over from the default states when enabled again.</summary>
    public bool KeepAnimatorStateOnDisable { get; set; }

    /// <summary>Bone of the look-at target (a path or a name below the animator).</summary>
    public string LookAtBone { get; set; } = "Head";

    /// <summary>Upper, middle and end bones of each limb goal.</summary>
    public Dictionary<AvatarIKGoal, (string Upper, string Lower, string End)> IKChains { get; } = new()
    {
        [AvatarIKGoal.LeftHand] = ("LeftUpperArm", "LeftLowerArm", "LeftHand"),
        [AvatarIKGoal.RightHand] = ("RightUpperArm", "RightLowerArm", "RightHand"),
        [AvatarIKGoal.LeftFoot] = ("LeftUpperLeg", "LeftLowerLeg", "LeftFoot"),
        [AvatarIKGoal.RightFoot] = ("RightUpperLeg", "RightLowerLeg", "RightFoot"),
    };

    /// <summary>
    /// World-space movement of the last update. It is worked out even when root motion is not
    /// applied, so that a move handler can use it.
    /// </summary>
    public Vector3 DeltaPosition { get; private set; }

    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>
    /// DeltaPosition over the unscaled seconds of the update, so an animator Speed of 2 shows up as
    /// twice the velocity.
    /// </summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Turn rate of the root motion, radians per second about up.</summary>
    public Vector3 AngularVelocity { get; private set; }

    public int LayerCount => layers.Count;

    public AnimatorControllerParameter[] Parameters => controller?.Source.Parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    public int ParameterCount => controller?.Source.Parameters.Count ?? 0;

    /// <summary>The seconds of the last evaluation.</summary>
    public float LastDeltaTime { get; private set; }

    internal override void OnActiveChanged(bool active)
    {
        AnimatorModule.Ensure();
        if (active) AnimatorModule.Live.Add(this);
        else AnimatorModule.Live.Remove(this);
    }

    internal override void OnDestroyedInternal() => AnimatorModule.Live.Remove(this);

    public override void OnEnable()
    {
        // With no controller there is nothing to bind; the setter does it once one arrives.
        if (controller is null)
        {
            wasEnabledBefore = true;
            return;
        }
        // An early Play may have bound the animator before its first enable. That first enable
        // then leaves the binding alone, so the state asked for survives; only a later enable
        // resets it.
        if (!initialized || (wasEnabledBefore && !KeepAnimatorStateOnDisable)) Bind();
        wasEnabledBefore = true;
    }

    // ------------------------------------------------------------------ binding

    private void Bind()
    {
        layers.Clear();
        paramsByHash.Clear();
        floats.Clear(); ints.Clear(); bools.Clear(); triggers.Clear(); dampVelocity.Clear();
        behaviours.Clear();
        // Must come before the bones are dropped: BindBone reads the rest pose from the
        // transforms, and without this step the pose of the moment would be taken as rest.
        RestorePose();
        bones.Clear();
        boneLookup.Clear();
        if (controller is null) { initialized = false; return; }
        var src = controller.Source;
        foreach (var p in src.Parameters)
        {
            paramsByHash[p.NameHash] = p;
            // Triggers have no case because each of them starts unset.
            switch (p.Type)
            {
                case AnimatorControllerParameterType.Float: floats[p.NameHash] = p.DefaultFloat; break;
                case AnimatorControllerParameterType.Int: ints[p.NameHash] = p.DefaultInt; break;
                case AnimatorControllerParameterType.Bool: bools[p.NameHash] = p.DefaultBool; break;
            }
        }
        foreach (var l in src.Layers)
        {
            layers.Add(new LayerRun { Def = l, Weight = l.DefaultWeight });
            // The factories run on each bind, so this animator gets behaviour instances from its
            // own calls and a rebind replaces them.
            foreach (var s in l.States)
                if (s.BehaviourFactories.Count > 0) behaviours[s] = s.BehaviourFactories.Select(f => f()).ToArray();
        }
        // Only bones that some clip has a curve for are tracked; ApplyPose leaves the other
        // children as they are.
        foreach (var clip in controller.AnimationClips)
            foreach (var path in clip.Curves.Keys)
                BindBone(path);
        // The working lists of the motions get room for the largest state now, not on its first frame.
        int most = 1;
        foreach (var l in src.Layers)
            foreach (var s in l.States)
                if (s.Motion is BlendTree bt) most = Math.Max(most, bt.Children.Count);
        clipScratch.EnsureCapacity(most);
        lengthScratch.EnsureCapacity(most);
        // Set before the default states are entered: an OnStateEnter that calls Play goes through
        // EnsureReady, which would otherwise start binding again.
        initialized = true;
        // A second pass, so that a behaviour entering on the first layer can already ask about the
        // later ones. A layer without a default state, or whose default is not found, stays empty
        // and Update skips it.
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            var def = l.Def.DefaultState is { } d ? l.Def.FindState(d) : null;
            if (def is not null) Enter(i, def, 0f);
        }
    }

    private void BindBone(string path)
    {
        if (bones.ContainsKey(path)) return;
        // The exact path is tried first, then a deep search for its last part, so "Hips/Spine"
        // still finds a "Spine" that sits elsewhere in the rig. A path that matches nothing is
        // skipped and its curve moves no bone.
        var t = Transform.Find(path) ?? Transform.FindDeep(path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path);
        if (t is null) return;
        bones[path] = new Bone
        {
            T = t,
            Path = path,
            RestRotation = t.LocalRotation,
            RestPosition = t.LocalPosition,
            RestScale = t.LocalScale,
        };
    }

    private void RestorePose()
    {
        foreach (var b in bones.Values)
        {
            // A bone may have been destroyed since it was bound.
            if (!b.T.IsAlive) continue;
            b.T.LocalRotation = b.RestRotation;
            b.T.LocalPosition = b.RestPosition;
            b.T.LocalScale = b.RestScale;
        }
    }

    /// <summary>Back to the default states and parameter values, bones to their rest pose.</summary>
    public void Rebind() => Bind();

    /// <summary>
    /// Bones found by name or path for the IK pass, kept so the pass does not search the rig every step;
    /// one that has since left the rig or been destroyed is looked up again.
    /// </summary>
    private readonly Dictionary<string, Transform> boneLookup = new(StringComparer.Ordinal);

    /// <summary>A bone by path or name below the animator.</summary>
    public Transform? GetBoneTransform(string nameOrPath)
    {
        // A remembered bone counts only while it is alive and still below this animator. A failed
        // search is not remembered, so a bone added later is found, at the price of searching on
        // each call until then.
        if (boneLookup.TryGetValue(nameOrPath, out var known) && known.IsAlive && known.IsChildOf(Transform)) return known;
        var found = Transform.Find(nameOrPath) ?? Transform.FindDeep(nameOrPath);
        if (found is null) boneLookup.Remove(nameOrPath);
        else boneLookup[nameOrPath] = found;
        return found;
    }

    // Which bone plays each role, by name or path as the rig gave it. A plain array of texts, so a copy of
    // the rig (a pooled ragdoll) gets the mapping as its own rather than sharing the template's.
    private string?[] humanBones = new string?[(int)HumanBodyBones.LastBone];

    /// <summary>
    /// Tells the animator which bone (a path or a name below it) plays a role; none takes the role away.
    /// Setting the rig's roles again is how a rig that changed its bones remaps them.
    /// </summary>
    public void SetHumanBone(HumanBodyBones role, string? nameOrPath)
    {
        // LastBone is the length of the array and not a role, so it is refused as well.
        if (role < 0 || role >= HumanBodyBones.LastBone) throw new ArgumentOutOfRangeException(nameof(role), role, "not a bone role");
        humanBones[(int)role] = string.IsNullOrEmpty(nameOrPath) ? null : nameOrPath;
    }

    /// <summary>The name or path the rig gave for a role, or none.</summary>
    public string? GetHumanBone(HumanBodyBones role) =>
        role >= 0 && role < HumanBodyBones.LastBone ? humanBones[(int)role] : null;

    /// <summary>Takes every role away, for a rig that is about to set its own.</summary>
    public void ClearHumanBones() => Array.Clear(humanBones);

    /// <summary>
    /// The bone playing a role: none when the rig gave the role no bone, or the bone it named is not (or no
    /// longer) below the animator. A bone merely called like the role does not play it.
    /// </summary>
    public Transform? GetBoneTransform(HumanBodyBones role) =>
        GetHumanBone(role) is { } nameOrPath ? GetBoneTransform(nameOrPath) : null;

    // ------------------------------------------------------------------ parameters

    private bool Param(int hash, AnimatorControllerParameterType type, string? name)
    {
        // The gate for the parameter accessors. A parameter of another type counts as missing:
        // SetFloat on an int parameter warns and changes nothing. Without a controller the call
        // fails quietly. The name is passed along only so that the warning can show it instead of
        // the hash.
        if (paramsByHash.TryGetValue(hash, out var p) && p.Type == type) return true;
        if (controller is not null)
            Debug.LogWarning($"Parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.");
        return false;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    private void SetFloat(int hash, float value, string? name) { if (Param(hash, AnimatorControllerParameterType.Float, name)) floats[hash] = value; }

    /// <summary>Moves a float toward a value, smoothed over a damp time for a frame delta.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime, name);
    public void SetFloat(int hash, float value, float dampTime, float deltaTime) => SetFloat(hash, value, dampTime, deltaTime, null);

    private void SetFloat(int hash, float value, float dampTime, float deltaTime, string? name)
    {
        if (!Param(hash, AnimatorControllerParameterType.Float, name)) return;
        // Leaves the speed at 0 the first time a parameter is damped.
        dampVelocity.TryGetValue(hash, out float vel);
        float cur = floats[hash];
        // A damp time of zero or less jumps straight to the value and leaves the stored speed as
        // it was.
        floats[hash] = dampTime <= 0f ? value : Mathx.SmoothDamp(cur, value, ref vel, dampTime, float.PositiveInfinity, deltaTime);
        dampVelocity[hash] = vel;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int hash) => GetFloat(hash, null);
    private float GetFloat(int hash, string? name) => Param(hash, AnimatorControllerParameterType.Float, name) ? floats[hash] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    private void SetInteger(int hash, int value, string? name) { if (Param(hash, AnimatorControllerParameterType.Int, name)) ints[hash] = value; }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int hash) => GetInteger(hash, null);
    private int GetInteger(int hash, string? name) => Param(hash, AnimatorControllerParameterType.Int, name) ? ints[hash] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    private void SetBool(int hash, bool value, string? name) { if (Param(hash, AnimatorControllerParameterType.Bool, name)) bools[hash] = value; }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);
    private bool GetBool(int hash, string? name) => Param(hash, AnimatorControllerParameterType.Bool, name) && bools[hash];

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int hash) => SetTrigger(hash, null);
    private void SetTrigger(int hash, string? name) { if (Param(hash, AnimatorControllerParameterType.Trigger, name)) triggers.Add(hash); }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int hash) => ResetTrigger(hash, null);
    private void ResetTrigger(int hash, string? name) { if (Param(hash, AnimatorControllerParameterType.Trigger, name)) triggers.Remove(hash); }

    /// <summary>
    /// Reads the set directly, so an unknown name is just false, without a warning.
    /// </summary>
    public bool IsTriggerSet(string name) => triggers.Contains(StringToHash(name));

    /// <summary>
    /// Clips carry curves for bones and root velocity but none for parameters.
    /// </summary>
    public bool IsParameterControlledByCurve(string name) => false;

    /// <summary>
    /// The quiet lookup for parameters that states and blend trees name. It runs during evaluation,
    /// so a missing or non-float parameter gives the fallback instead of a warning on each update.
    /// </summary>
    private float FloatOr(string? name, float fallback) =>
        name is not null && floats.TryGetValue(StringToHash(name), out var v) ? v : fallback;

    // ------------------------------------------------------------------ layers and states

    public string GetLayerName(int layer) => layers[layer].Def.Name;

    /// <summary>
    /// Gives -1 for an unknown name, which Play and CrossFade read as "search the layers", so check
    /// the result before passing it on.
    /// </summary>
    public int GetLayerIndex(string name) => layers.FindIndex(l => l.Def.Name == name);

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Count ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < layers.Count) layers[layer].Weight = Mathx.Clamp01(weight);
    }

    public bool HasState(int layer, int stateHash) => layer >= 0 && layer < layers.Count && layers[layer].Def.FindState(stateHash) is not null;

    public bool IsInTransition(int layer) => layer >= 0 && layer < layers.Count && layers[layer].Next is not null;

    /// <summary>
    /// Builds a snapshot, or the default value when there is no play or no such layer. Length and
    /// looping are worked out from the blend weights of the moment, so a blend tree's length
    /// changes with its parameters.
    /// </summary>
    private AnimatorStateInfo Info(int layer, StatePlay? p)
    {
        if (p is null || layer < 0 || layer >= layers.Count) return default;
        var s = p.State;
        float mult = s.SpeedParameter is null ? 1f : FloatOr(s.SpeedParameter, 1f);
        return new AnimatorStateInfo(layers[layer].Def.Name, s.Name, s.Tag, p.Time, MotionLength(s), s.Speed, mult, MotionLoops(s));
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => layer >= 0 && layer < layers.Count ? Info(layer, layers[layer].Current) : default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => layer >= 0 && layer < layers.Count ? Info(layer, layers[layer].Next) : default;

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        if (layer < 0 || layer >= layers.Count || layers[layer].Current is not { } p) return Array.Empty<AnimatorClipInfo>();
        // Copied to an array because the list from ClipsOf is overwritten by its next use.
        return ClipsOf(p.State).Select(c => new AnimatorClipInfo(c.Clip, c.Weight)).ToArray();
    }

    /// <summary>Plays a state at once, from a normalised time (the state keeps its time when it is already playing and none is given).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!EnsureReady()) return;
        var (li, state) = FindState(hash, layer);
        if (state is null)
        {
            Debug.LogWarning($"Animator.Play: state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found");
            return;
        }
        var l = layers[li];
        // Lets a caller ask for the same state each frame without restarting it. During a
        // cross-fade this does not apply: the fade is dropped and the state starts again from 0.
        if (float.IsNegativeInfinity(normalizedTime) && l.Current?.State == state && l.Next is null) return;
        float t = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        if (l.Next is not null)
        {
            // The exit call comes while Next is still in place, and the field is cleared before
            // recycling because Recycle refuses a play the layer still holds.
            var dropped = l.Next;
            Exit(li, dropped);
            l.Next = null;
            l.Recycle(dropped);
        }
        Enter(li, state, t);
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Fade(StringToHash(stateName), layer, normalizedTransitionDuration, false, normalizedTimeOffset, stateName);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Fade(stateHash, layer, normalizedTransitionDuration, false, normalizedTimeOffset, null);

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Fade(StringToHash(stateName), layer, seconds, true, normalizedTimeOffset, stateName);

    private void Fade(int hash, int layer, float duration, bool fixedTime, float offset, string? name)
    {
        if (!EnsureReady()) return;
        var (li, state) = FindState(hash, layer);
        if (state is null)
        {
            Debug.LogWarning($"Animator.CrossFade: state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found");
            return;
        }
        var l = layers[li];
        // A normalised duration is a share of the state being left: 0.25 of a state lasting 2
        // seconds fades for 0.5 seconds. With no current state the length is 0, which BeginFade
        // turns into a cut.
        float seconds = fixedTime ? duration : duration * (l.Current is null ? 0f : StateSeconds(l.Current.State));
        BeginFade(li, state, float.IsNegativeInfinity(offset) ? 0f : offset, seconds, null);
    }

    /// <summary>
    /// Binds on demand, so Play or Update also work before OnEnable has run. False means that there
    /// is no controller to bind to.
    /// </summary>
    private bool EnsureReady()
    {
        if (controller is null) return false;
        if (!initialized) Bind();
        return initialized;
    }

    /// <summary>
    /// A negative layer searches from the first layer up and takes the first that has the state.
    /// When nothing is found the index may be -1 or out of range, so callers must test the state
    /// before using it.
    /// </summary>
    private (int, AnimatorState?) FindState(int hash, int layer)
    {
        if (layer >= 0) return layer < layers.Count ? (layer, layers[layer].Def.FindState(hash)) : (layer, null);
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Def.FindState(hash) is { } s) return (i, s);
        return (-1, null);
    }

    /// <summary>
    /// Cuts to a state at once. The old state hears its exit first, and its play is recycled only
    /// after Current points to the new one. Enter does not touch Next: callers clear a running fade
    /// beforehand.
    /// </summary>
    private void Enter(int li, AnimatorState state, float time)
    {
        var l = layers[li];
        var old = l.Current;
        if (old is not null) Exit(li, old);
        l.Current = l.Take(state, time);
        l.Recycle(old);
        l.FadeElapsed = l.FadeDuration = 0f;
        l.Transition = null;
        CallBehaviours(li, l.Current, 0);
    }

    private void BeginFade(int li, AnimatorState state, float offset, float seconds, AnimatorStateTransition? via)
    {
        var l = layers[li];
        // A fade that interrupts another drops the old target with an exit call and starts again
        // from Current, with the new target at weight 0.
        if (l.Next is not null)
        {
            var dropped = l.Next;
            Exit(li, dropped);
            l.Next = null;
            l.Recycle(dropped);
        }
        // No time to fade over, or nothing to fade from, makes it a cut.
        if (seconds <= 0f || l.Current is null)
        {
            Enter(li, state, offset);
            return;
        }
        l.Next = l.Take(state, offset);
        l.FadeElapsed = 0f;
        l.FadeDuration = seconds;
        l.Transition = via;
        // The target hears its enter call as the fade starts, while the source hears its exit only
        // when Update finishes the fade. Between the two, both states get updates.
        CallBehaviours(li, l.Next, 0);
    }

    private void Exit(int li, StatePlay p) => CallBehaviours(li, p, 2);

    /// <summary>
    /// The behaviours of a state share one snapshot taken before the first call. Each call is
    /// guarded on its own, so one that throws is logged and the rest still run.
    /// </summary>
    private void CallBehaviours(int li, StatePlay p, int which)
    {
        if (!behaviours.TryGetValue(p.State, out var list)) return;
        var info = Info(li, p);
        foreach (var b in list)
        {
            try
            {
                switch (which)
                {
                    case 0: b.OnStateEnter(this, info, li); break;
                    case 1: b.OnStateUpdate(this, info, li); break;
                    case 2: b.OnStateExit(this, info, li); break;
                    case 3: b.OnStateMove(this, info, li); break;
                    case 4: b.OnStateIK(this, info, li); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Finds nothing until the animator is bound, since Bind makes the behaviours; the instance
    /// found is replaced by the next bind.
    /// </summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var list in behaviours.Values)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour => behaviours.Values.SelectMany(l => l).OfType<T>().ToArray();

    // ------------------------------------------------------------------ motions

    private readonly List<(AnimationClip Clip, float Weight)> clipScratch = new();
    /// <summary>
    /// Kept apart from clipScratch so that asking for a state's length or looping does not
    /// overwrite a clip list that is still being read.
    /// </summary>
    private readonly List<(AnimationClip Clip, float Weight)> lengthScratch = new();

    /// <summary>
    /// The returned list is valid only until the next call of this overload.
    /// </summary>
    private List<(AnimationClip Clip, float Weight)> ClipsOf(AnimatorState s) => ClipsOf(s, clipScratch);

    /// <summary>The clips a state plays now with their weights, into a reused list.</summary>
    private List<(AnimationClip Clip, float Weight)> ClipsOf(AnimatorState s, List<(AnimationClip Clip, float Weight)> list)
    {
        // A state with no motion, or with an empty blend tree, leaves the list empty and so has
        // length 0.
        list.Clear();
        switch (s.Motion)
        {
            case AnimationClip c:
                list.Add((controller!.Resolve(c), 1f));
                break;
            case BlendTree bt when bt.Children.Count > 0:
                // Children of weight 0 are left out, so the list can be shorter than the tree and
                // its indexes are not child indexes.
                Span<float> w = stackalloc float[bt.Children.Count];
                bt.Weights(FloatOr(bt.BlendParameter, 0f), FloatOr(bt.BlendParameterY, 0f), w);
                for (int i = 0; i < bt.Children.Count; i++)
                    if (w[i] > 0f) list.Add((controller!.Resolve(bt.Children[i].Clip), w[i]));
                break;
        }
        return list;
    }

    /// <summary>
    /// Sums the clip lengths by weight: 1 second at 0.25 and 0.6 seconds at 0.75 give 0.7 seconds.
    /// The clips share one normalised time, which keeps their cycles in step while the blend
    /// shifts.
    /// </summary>
    private float MotionLength(AnimatorState s)
    {
        float len = 0f;
        foreach (var (c, w) in ClipsOf(s, lengthScratch)) len += c.Length * w;
        return len;
    }

    /// <summary>
    /// One looping clip is enough to make the whole state loop.
    /// </summary>
    private bool MotionLoops(AnimatorState s)
    {
        foreach (var (c, _) in ClipsOf(s, lengthScratch)) if (c.Loop) return true;
        return false;
    }

    /// <summary>Seconds of one loop of a state at its speed.</summary>
    private float StateSeconds(AnimatorState s)
    {
        // The sign is dropped because a state played backwards lasts just as long. At speed 0 the
        // plain length is used instead of a division by zero.
        float speed = MathF.Abs(EffectiveSpeed(s));
        float len = MotionLength(s);
        return speed > 0f ? len / speed : len;
    }

    private float EffectiveSpeed(AnimatorState s) => s.Speed * (s.SpeedParameter is null ? 1f : FloatOr(s.SpeedParameter, 1f));

    // ------------------------------------------------------------------ evaluation

    /// <summary>Advances the animator by seconds of its clock: times, events, transitions, pose, root motion, IK.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureReady()) return;
        LastDeltaTime = deltaTime;
        // The scaled seconds drive times and movement, while RootMotion also needs the unscaled
        // ones to work out velocities.
        float dt = deltaTime * Speed;
        for (int li = 0; li < layers.Count; li++)
        {
            var l = layers[li];
            if (l.Current is null) continue;
            Advance(l.Current, dt);
            if (l.Next is not null)
            {
                Advance(l.Next, dt);
                // Counted as a positive amount, so a fade also finishes while the animator runs
                // backwards.
                l.FadeElapsed += MathF.Abs(dt);
            }
            if (FireEvents)
            {
                SendEvents(li, l.Current);
                if (l.Next is not null) SendEvents(li, l.Next);
            }
            // A receiver may have destroyed this object or taken its controller away; the lists
            // used below would then be gone.
            if (!IsAlive || !initialized) return;
            // Next becomes Current before the exit call, so a behaviour that asks during its exit
            // already sees the new state and no transition.
            if (l.Next is not null && l.FadeElapsed >= l.FadeDuration - 1e-6f)
            {
                var done = l.Current;
                l.Current = l.Next;
                l.Next = null;
                l.Transition = null;
                Exit(li, done);
                l.Recycle(done);
            }
            // Transitions are tested only when no fade is running, so they can't interrupt one;
            // Play and CrossFade can. A fade that ended just above lets the new state's
            // transitions be tested in the same update.
            if (l.Next is null) CheckTransitions(li);
            if (l.Current is not null) CallBehaviours(li, l.Current, 1);
            if (l.Next is not null) CallBehaviours(li, l.Next, 1);
        }
        // The order matters. The pose needs the finished times of all the layers, root motion then
        // moves the object, and IK comes last because it corrects bones the pose has just written
        // towards targets in world space.
        ApplyPose();
        RootMotion(deltaTime, dt);
        IKPass();
        foreach (var l in layers)
        {
            if (l.Current is not null) l.Current.Fresh = false;
            if (l.Next is not null) l.Next.Fresh = false;
        }
    }

    private void Advance(StatePlay p, float dt)
    {
        var s = p.State;
        // A fresh play keeps PrevTime at its starting point, so that the first span begins where
        // the state was entered.
        if (!p.Fresh) p.PrevTime = p.Time;
        // The parameter is the normalised time itself; speed and elapsed seconds play no part.
        if (s.TimeParameter is not null)
        {
            p.Time = FloatOr(s.TimeParameter, 0f);
            return;
        }
        float len = MotionLength(s);
        float speed = EffectiveSpeed(s);
        // A motion without length is finished at once, which lets exit times up to 1 pass.
        if (len <= 0f)
        {
            p.Time = speed >= 0f ? 1f : 0f;
            return;
        }
        // Turns seconds into loops: 0.1 seconds at speed 2 on a clip of 0.5 seconds adds 0.4.
        p.Time += dt * speed / len;
        // Only the lower end is held. Forwards, a non-looping state runs on past 1, so later exit
        // times can still be reached, and ClipTime holds the pose at the end.
        if (p.Time < 0f && !MotionLoops(s)) p.Time = 0f;
    }

    private void CheckTransitions(int li)
    {
        var l = layers[li];
        var cur = l.Current!;
        // Any-state transitions go before the state's own, each list in order, and the first that
        // passes wins.
        foreach (var t in l.Def.AnyStateTransitions)
        {
            var dest = t.IsExit ? null : l.Def.FindState(t.DestinationState!);
            if (dest is null) continue;
            // Without this a condition that stays true would start the state over again and again.
            if (dest == cur.State && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && !ExitTimeReached(cur, t.ExitTime)) continue;
            if (!ConditionsHold(t)) continue;
            Take(li, t, dest);
            return;
        }
        foreach (var t in cur.State.Transitions)
        {
            // An exit transition leads back to the layer's default state.
            var dest = t.IsExit ? (l.Def.DefaultState is { } d ? l.Def.FindState(d) : null) : l.Def.FindState(t.DestinationState!);
            if (dest is null) continue;
            // ConditionsHold is true for an empty list, so a transition with neither exit time nor
            // conditions would fire at once; it is skipped instead.
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (t.HasExitTime && !ExitTimeReached(cur, t.ExitTime)) continue;
            if (!ConditionsHold(t)) continue;
            Take(li, t, dest);
            return;
        }
    }

    private void Take(int li, AnimatorStateTransition t, AnimatorState dest)
    {
        // Uses up the triggers of the chosen transition only. It happens before the fade begins,
        // so a trigger set by a behaviour's enter call is still there for the next test.
        foreach (var c in t.Conditions)
        {
            int h = StringToHash(c.Parameter);
            if (paramsByHash.TryGetValue(h, out var p) && p.Type == AnimatorControllerParameterType.Trigger) triggers.Remove(h);
        }
        var l = layers[li];
        float seconds = t.HasFixedDuration ? t.Duration : t.Duration * StateSeconds(l.Current!.State);
        BeginFade(li, dest, t.Offset, seconds, t);
    }

    private bool ExitTimeReached(StatePlay p, float exitTime)
    {
        bool loops = MotionLoops(p.State);
        // Here the whole time since entry counts, and once reached it stays reached: 1.5 on a
        // looping state passes halfway through the second loop and at any later time.
        if (!loops || exitTime >= 1f) return p.Time >= exitTime - 1e-5f;
        // On a looping state an exit time below 1 comes round every loop.
        float lo = p.PrevTime, hi = p.Time;
        if (hi < lo) return false;
        float k = MathF.Floor(lo);
        // Looks for the exit point of each loop the span touches. With 0.9, a step from 1.8 to
        // 1.95 contains 1.9 and passes; the next, from 1.95 to 2.1, holds neither 1.9 nor 2.9 and
        // does not. The limit of 64 bounds the work after a huge step.
        for (int i = 0; i < 64 && k + exitTime <= hi + 1e-5f; i++, k++)
        {
            float x = k + exitTime;
            if (p.Fresh ? x >= lo - 1e-5f : x > lo) return true;
        }
        return false;
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            int h = StringToHash(c.Parameter);
            // An unknown parameter fails the transition, even for a condition that asks for "not
            // set".
            if (!paramsByHash.TryGetValue(h, out var p)) return false;
            // Greater and Less compare an int with the threshold as it stands, while Equals and
            // NotEqual cut off its fraction first, so 2.7 is tested as 2. A mode that does not
            // suit the type fails, except that for a trigger any mode but If means "not set".
            bool ok = p.Type switch
            {
                AnimatorControllerParameterType.Trigger => c.Mode == AnimatorConditionMode.If ? triggers.Contains(h) : !triggers.Contains(h),
                AnimatorControllerParameterType.Bool => c.Mode == AnimatorConditionMode.If ? bools[h] : c.Mode == AnimatorConditionMode.IfNot && !bools[h],
                AnimatorControllerParameterType.Float => c.Mode switch
                {
                    AnimatorConditionMode.Greater => floats[h] > c.Threshold,
                    AnimatorConditionMode.Less => floats[h] < c.Threshold,
                    _ => false,
                },
                AnimatorControllerParameterType.Int => c.Mode switch
                {
                    AnimatorConditionMode.Greater => ints[h] > c.Threshold,
                    AnimatorConditionMode.Less => ints[h] < c.Threshold,
                    AnimatorConditionMode.Equals => ints[h] == (int)c.Threshold,
                    AnimatorConditionMode.NotEqual => ints[h] != (int)c.Threshold,
                    _ => false,
                },
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ events

    private void SendEvents(int li, StatePlay p)
    {
        float lo = p.PrevTime, hi = p.Time;
        // Playing backwards sends no events, and neither does standing still, except on a fresh
        // play, whose start itself counts.
        if (hi < lo || (hi == lo && !p.Fresh)) return;
        var clips = ClipsOf(p.State);
        if (clips.Count == 0) return;
        // A blend sends the events of its heaviest clip only, so footsteps do not double.
        var (clip, heaviest) = clips[0];
        // On a tie the earlier clip in the list is kept.
        foreach (var (c, w) in clips) if (w > heaviest) (clip, heaviest) = (c, w);
        var ordered = clip.LiveEvents;
        if (ordered.Count == 0) return;
        float len = clip.Length;
        // Each loop touched by the span repeats the events. On a looping clip of 1 second with an
        // event at 0.25, a step from 0.9 to 2.3 visits loops 0, 1 and 2 and sends it at 1.25 and
        // 2.25. A clip that does not loop has loop 0 only.
        int firstLoop = (int)MathF.Floor(lo);
        int lastLoop = clip.Loop ? (int)MathF.Floor(hi) : 0;
        // After a very long step only the latest loops are caught up, which bounds the number of
        // calls.
        if (lastLoop - firstLoop > 64) firstLoop = lastLoop - 64;
        for (int k = Math.Max(0, firstLoop); k <= lastLoop; k++)
        {
            // Walked by index because a receiver may change the clip's events during delivery,
            // which would break a foreach.
            for (int ei = 0; ei < ordered.Count; ei++)
            {
                var e = ordered[ei];
                float at = k + (len > 0f ? e.Time / len : 0f);
                // The start is left out and the end counted, so an event exactly on the border of
                // two updates is sent by the first and not repeated by the second.
                bool after = p.Fresh ? at >= lo - 1e-6f : at > lo + 1e-6f;
                if (!after || at > hi + 1e-6f) continue;
                Deliver(li, p, clip, e);
                if (!IsAlive || !initialized) return;
            }
        }
    }

    /// <summary>
    /// Shared by the animators. A failed search is stored as null too, so reflection runs once per
    /// type and name.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> receiverCache = new();

    private void Deliver(int li, StatePlay p, AnimationClip clip, AnimationEvent e)
    {
        // Filled in on the clip's own event object, which other players of the clip share. A
        // receiver should read these during the call, because the next delivery overwrites them.
        e.AnimatorStateInfo = Info(li, p);
        e.Clip = clip;
        bool any = false;
        // Walks a copy of the list, as a receiver may add or remove components; one destroyed on
        // the way is skipped by the check below.
        foreach (var c in SceneObject.ComponentList.ToArray())
        {
            // A switched-off behaviour still hears its clips: a body seated in a vehicle turns its movement off and
            // waits for the get-in clip to say when to blend onto the seat.
            if (c.destroyed || c is not Behaviour) continue;
            var type = c.GetType();
            if (!receiverCache.TryGetValue((type, e.FunctionName), out var m))
            {
                m = FindReceiver(type, e.FunctionName);
                receiverCache[(type, e.FunctionName)] = m;
            }
            if (m is null) continue;
            any = true;
            var ps = m.GetParameters();
            // FindReceiver accepts at most one parameter, of a type that Argument can fill.
            object?[]? args = ps.Length == 0 ? null : new[] { Argument(ps[0].ParameterType, e) };
            try { m.Invoke(c, args); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
        }
        if (!any && warnedReceivers.Add(e.FunctionName))
            Debug.LogWarning($"AnimationEvent '{e.FunctionName}' on animation '{clip.Name}' has no receiver on '{Name}'");
    }

    private static object? Argument(Type t, AnimationEvent e)
    {
        if (t == typeof(string)) return e.StringParameter;
        if (t == typeof(float)) return e.FloatParameter;
        if (t == typeof(int)) return e.IntParameter;
        if (t == typeof(AnimationEvent)) return e;
        return null;
    }

    /// <summary>
    /// Searches from the most derived class upwards, one class at a time, because reflection on a
    /// derived type does not return the private methods of its bases. A method with one suitable
    /// argument wins over a parameterless one, even from a base class. Stopping before object keeps
    /// its own methods from being called by name.
    /// </summary>
    private static MethodInfo? FindReceiver(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? none = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float)
                    || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent))) return m;
                if (ps.Length == 0) none ??= m;
            }
        }
        return none;
    }

    // ------------------------------------------------------------------ pose

    private static float ClipTime(AnimationClip c, float normalized) =>
        c.Loop ? normalized - MathF.Floor(normalized) : Mathx.Clamp01(normalized);

    /// <summary>
    /// Blends a state's clips for one bone over the pose given as fallback, which is what the
    /// layers below have produced. Null means that no clip playing has this bone, so the layer
    /// leaves it alone.
    /// </summary>
    private BonePose? SampleState(StatePlay p, string bone, Quaternion fallbackRot, Vector3 fallbackPos, Vector3 fallbackScale)
    {
        var clips = ClipsOf(p.State);
        bool any = false;
        float covered = 0f;
        Quaternion rot = fallbackRot;
        Vector3 pos = Vector3.Zero, scl = Vector3.Zero;
        foreach (var (clip, w) in clips)
        {
            var s = clip.Sample(bone, ClipTime(clip, p.Time));
            if (s is not null) any = true;
            // Children without this bone hold the pose below, weighted in.
            var r = s?.Rotation ?? fallbackRot;
            covered += w;
            // A running average: each rotation is blended in by its share of the weight so far.
            // Weights 0.25 and 0.75 give 1, which takes the first rotation whole, and then 0.75 of
            // the way to the second.
            rot = covered > 0f ? Quaternion.Slerp(rot, r, w / covered) : r;
            // A curve that gives only a rotation keeps the position and scale from below.
            pos += (s?.Position ?? fallbackPos) * w;
            scl += (s?.Scale ?? fallbackScale) * w;
        }
        if (!any || covered <= 0f) return null;
        // Dividing by the covered weight keeps position and scale right when the weights do not
        // add up to 1.
        return new BonePose(Quaternion.Normalize(rot), pos / covered, scl / covered);
    }

    private void ApplyPose()
    {
        if (bones.Count == 0) return;
        foreach (var b in bones.Values)
        {
            // Each update starts from rest and not from the last pose, so additive layers do not
            // pile up. It also means that a local change other code makes to an animated bone is
            // overwritten.
            b.Rotation = b.RestRotation;
            b.Position = b.RestPosition;
            b.Scale = b.RestScale;
        }
        foreach (var l in layers)
        {
            if (l.Current is null || l.Weight <= 0f) continue;
            // The share of Next, from 0 at the start of the fade to 1 at its end.
            float fade = l.Next is null ? 0f : Mathx.Clamp01(l.FadeDuration > 0f ? l.FadeElapsed / l.FadeDuration : 1f);
            foreach (var b in bones.Values)
            {
                // The mask may list a bone by path or by bare name; a bone it leaves out keeps the
                // result of the lower layers.
                if (l.Def.Mask is { } mask && !mask.Contains(b.Path) && !mask.Contains(b.T.Name)) continue;
                var a = SampleState(l.Current, b.Path, b.Rotation, b.Position, b.Scale);
                BonePose? n = l.Next is null ? null : SampleState(l.Next, b.Path, b.Rotation, b.Position, b.Scale);
                if (a is null && n is null) continue;
                // When only one of the two states animates the bone, the pose below stands in for
                // the other, so the bone eases in or out over the fade.
                var ar = a ?? new BonePose(b.Rotation, b.Position, b.Scale);
                var nr = n ?? new BonePose(b.Rotation, b.Position, b.Scale);
                var rot = Quaternion.Slerp(ar.Rotation!.Value, nr.Rotation!.Value, fade);
                var pos = Vector3.Lerp(ar.Position!.Value, nr.Position!.Value, fade);
                var scl = Vector3.Lerp(ar.Scale!.Value, nr.Scale!.Value, fade);
                // A bone the layer turns 30 degrees from rest at weight 0.5 gets 15 degrees on top
                // of the pose below. Scale is not touched on this path.
                if (l.Def.BlendingMode == AnimatorLayerBlendingMode.Additive)
                {
                    // The layer's change from rest is added on top.
                    rot = Quaternion.Slerp(Quaternion.Identity, rot * Quaternion.Inverse(b.RestRotation), l.Weight) * b.Rotation;
                    b.Rotation = Quaternion.Normalize(rot);
                    b.Position += (pos - b.RestPosition) * l.Weight;
                    continue;
                }
                b.Rotation = Quaternion.Normalize(Quaternion.Slerp(b.Rotation, rot, l.Weight));
                b.Position = Vector3.Lerp(b.Position, pos, l.Weight);
                b.Scale = Vector3.Lerp(b.Scale, scl, l.Weight);
            }
        }
        foreach (var b in bones.Values)
        {
            if (!b.T.IsAlive) continue;
            // Written only where something differs, so a still pose sets no transforms.
            if (b.T.LocalRotation != b.Rotation) b.T.LocalRotation = b.Rotation;
            if (b.T.LocalPosition != b.Position) b.T.LocalPosition = b.Position;
            if (b.T.LocalScale != b.Scale) b.T.LocalScale = b.Scale;
        }
    }

    // ------------------------------------------------------------------ root motion

    private void RootMotion(float deltaTime, float dt)
    {
        var local = Vector3.Zero;
        float yaw = 0f;
        // Only the first layer moves the root; during a fade both its states add their movement by
        // fade weight.
        if (layers.Count > 0 && layers[0].Current is { } cur)
        {
            var l = layers[0];
            float fade = l.Next is null ? 0f : Mathx.Clamp01(l.FadeDuration > 0f ? l.FadeElapsed / l.FadeDuration : 1f);
            Accumulate(cur, 1f - fade, dt, ref local, ref yaw);
            if (l.Next is not null) Accumulate(l.Next, fade, dt, ref local, ref yaw);
        }
        // Uses the rotation from before this update's turn, which is applied further down.
        DeltaPosition = Vector3.Transform(local, Transform.Rotation);
        DeltaRotation = Mathx.AngleAxis(yaw, Vector3.UnitY);
        Velocity = deltaTime > 0f ? DeltaPosition / deltaTime : Vector3.Zero;
        AngularVelocity = deltaTime > 0f ? new Vector3(0f, yaw * Mathx.Deg2Rad / deltaTime, 0f) : Vector3.Zero;
        bool handled = false;
        var comps = SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // An enabled move handler takes over completely: ApplyRootMotion is then ignored, and
            // the handler has to apply DeltaPosition and DeltaRotation if the object is to move.
            if (c is IAnimatorMoveHandler h && c is Behaviour { IsActiveAndEnabled: true })
            {
                handled = true;
                try { h.OnAnimatorMove(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        for (int li = 0; li < layers.Count; li++)
            if (layers[li].Current is { } p) CallBehaviours(li, p, 3);
        if (!handled && ApplyRootMotion && (DeltaPosition != Vector3.Zero || yaw != 0f))
        {
            Transform.Position += DeltaPosition;
            // The turn is multiplied on the left, so it goes about the world's up axis even when
            // the object is tilted.
            Transform.Rotation = DeltaRotation * Transform.Rotation;
        }
    }

    private void Accumulate(StatePlay p, float weight, float dt, ref Vector3 local, ref float yaw)
    {
        if (weight <= 0f) return;
        float speed = EffectiveSpeed(p.State);
        foreach (var (clip, w) in ClipsOf(p.State))
        {
            // A one-shot clip stops moving the root once it had ended before this step; the step
            // that crosses the end still counts in full.
            if (!clip.Loop && p.PrevTime >= 1f) continue;
            // A forward velocity of 2 at speed 1.5 over 0.02 seconds, with full weights, adds 0.06
            // units.
            local += clip.RootVelocityAt(ClipTime(clip, p.Time)) * (dt * speed * w * weight);
            yaw += clip.RootYawRate * dt * speed * w * weight;
        }
    }

    // ------------------------------------------------------------------ IK

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookAtWeight = Mathx.Clamp01(weight);
        lookAtBodyWeight = Mathx.Clamp01(bodyWeight);
        lookAtHeadWeight = Mathx.Clamp01(headWeight);
        lookAtEyesWeight = Mathx.Clamp01(eyesWeight);
        lookAtClamp = Mathx.Clamp01(clampWeight);
    }

    /// <summary>
    /// Goals, hints and weights stay as set from update to update, and a rebind does not clear
    /// them; a handler lets go of a limb by setting its weights to 0.
    /// </summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ikPos[(int)goal] = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPos[(int)goal];
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikPosWeight[(int)goal] = Mathx.Clamp01(weight);
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPosWeight[(int)goal];
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ikRot[(int)goal] = rotation;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRot[(int)goal];
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikRotWeight[(int)goal] = Mathx.Clamp01(weight);
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotWeight[(int)goal];
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => hintPos[(int)hint] = position;
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => hintPos[(int)hint];
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => hintWeight[(int)hint] = Mathx.Clamp01(weight);
    public float GetIKHintPositionWeight(AvatarIKHint hint) => hintWeight[(int)hint];

    private void IKPass()
    {
        bool any = false;
        for (int li = 0; li < layers.Count; li++)
        {
            // Handlers are called once for each layer with an IK pass, but the goals they leave
            // are solved a single time after the last layer. If no layer has the pass, goals have
            // no effect.
            if (!layers[li].Def.IKPass) continue;
            any = true;
            var comps = SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IAnimatorIKHandler h && c is Behaviour { IsActiveAndEnabled: true })
                {
                    try { h.OnAnimatorIK(li); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
            if (layers[li].Current is { } p) CallBehaviours(li, p, 4);
        }
        if (!any) return;
        ApplyLookAt();
        for (int g = 0; g < 4; g++) SolveLimb((AvatarIKGoal)g);
    }

    private void ApplyLookAt()
    {
        // Both weights act on the one look-at bone, so the larger decides how far it turns.
        float w = lookAtWeight * MathF.Max(lookAtHeadWeight, lookAtBodyWeight);
        if (w <= 0f) return;
        var head = GetBoneTransform(LookAtBone);
        if (head is null) return;
        var dir = lookAtPosition - head.Position;
        // A target right at the bone gives no direction to turn to.
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        var fwd = head.Forward;
        // Clamp 0 leaves the full 180 degrees, 0.5 allows 90 and 1 allows no turn.
        float maxAngle = 180f * (1f - lookAtClamp);
        // Rounding can push the dot product just past 1, where the arc cosine is not a number.
        float angle = MathF.Acos(Mathx.Clamp(Vector3.Dot(fwd, dir), -1f, 1f)) * Mathx.Rad2Deg;
        var turn = Mathx.FromToRotation(fwd, dir);
        // Cuts the turn down to the limit: 120 degrees against a limit of 90 keeps three quarters
        // of it.
        if (angle > maxAngle && angle > 0f) turn = Quaternion.Slerp(Quaternion.Identity, turn, maxAngle / angle);
        head.Rotation = Quaternion.Slerp(head.Rotation, turn * head.Rotation, w);
    }

    /// <summary>
    /// Bends a limb of two bones so that its end reaches the goal, then turns the end bone. It
    /// gives up when a bone of the chain is missing.
    /// </summary>
    private void SolveLimb(AvatarIKGoal goal)
    {
        int g = (int)goal;
        float wp = ikPosWeight[g], wr = ikRotWeight[g];
        if (wp <= 0f && wr <= 0f) return;
        if (!IKChains.TryGetValue(goal, out var chain)) return;
        var upper = GetBoneTransform(chain.Upper);
        var lower = GetBoneTransform(chain.Lower);
        var end = GetBoneTransform(chain.End);
        if (upper is null || lower is null || end is null) return;
        if (wp > 0f)
        {
            var a = upper.Position;
            var b = lower.Position;
            var c = end.Position;
            // The position weight moves the target itself, from where the pose put the end bone
            // towards the goal.
            var target = Vector3.Lerp(c, ikPos[g], wp);
            float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
            if (l1 > 1e-5f && l2 > 1e-5f)
            {
                var toTarget = target - a;
                // Keeps the distance within what the two bones can form: lengths 0.3 and 0.25
                // allow from 0.0501 to 0.5499. A goal farther off leaves the limb almost straight,
                // pointing at it.
                float d = Mathx.Clamp(toTarget.Length(), MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);
                var dir = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : Vector3.Normalize(c - a);
                int hint = goal switch { AvatarIKGoal.LeftFoot => 0, AvatarIKGoal.RightFoot => 1, AvatarIKGoal.LeftHand => 2, _ => 3 };
                // The joint bends towards where the pose already has it, unless a hint pulls it
                // elsewhere.
                var pole = hintWeight[hint] > 0f ? Vector3.Lerp(b, hintPos[hint], hintWeight[hint]) : b;
                var side = (pole - a) - dir * Vector3.Dot(pole - a, dir);
                // On a straight limb the joint gives no side to bend to, so one is made from an
                // axis that is not nearly parallel to the limb.
                if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
                side = Vector3.Normalize(side);
                // The law of cosines gives the angle at the root. With both bones and the distance
                // at 1 the cosine is 0.5, so the joint goes 0.5 along the line and 0.866 to the
                // side.
                float cosA = Mathx.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
                float sinA = MathF.Sqrt(1f - cosA * cosA);
                var bWanted = a + dir * (l1 * cosA) + side * (l1 * sinA);
                upper.Rotation = Mathx.FromToRotation(b - a, bWanted - a) * upper.Rotation;
                // Read again because turning the upper bone has carried the lower and end bones
                // with it.
                var bNow = lower.Position;
                var cNow = end.Position;
                var cWanted = a + dir * d;
                lower.Rotation = Mathx.FromToRotation(cNow - bNow, cWanted - bNow) * lower.Rotation;
            }
        }
        // Done last, since turning the bones above also turns the end bone.
        if (wr > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, ikRot[g], wr);
    }
}
