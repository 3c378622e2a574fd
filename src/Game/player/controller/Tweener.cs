using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Character.Utils;

namespace Game.Character.CharacterController;

/// <summary>
/// Moves or turns scene nodes to a target over a fixed time, one share of it per physics step. Tweens
/// run side by side in the order added, even on the same node; nothing cancels one.
/// </summary>
public class Tweener : Behaviour
{
    /// <summary>One move or turn of a node; steps itself and says nothing of when it ends.</summary>
    public abstract class Tween
    {
        public Transform Node;
        public float Time;
        public float Timeout;
        public Action? OnFinish;

        protected Tween(Transform node, float time, Action? onFinish)
        {
            Node = node;
            Time = time;
            OnFinish = onFinish;
        }

        /// <summary>One step: the time spent grows and the node takes its place for that share.</summary>
        public virtual void Update(float deltaTime)
        {
            Timeout += deltaTime;
            // A zero time is spent at once.
            Apply(Mathx.Clamp01(Time > 0f ? Timeout / Time : float.PositiveInfinity));
        }

        protected abstract void Apply(float progress);
    }

    public sealed class TweenPos : Tween
    {
        public Vector3 TargetPos;
        public Vector3 StartPos;

        public TweenPos(Transform node, Vector3 target, float time, Action? onFinish) : base(node, time, onFinish)
        {
            StartPos = node.Position;
            TargetPos = target;
        }

        protected override void Apply(float progress) => Node.Position = Vector3.Lerp(StartPos, TargetPos, progress);
    }

    public sealed class TweenRot : Tween
    {
        public Quaternion TargetRot;
        public Quaternion StartRot;

        public TweenRot(Transform node, Quaternion target, float time, Action? onFinish) : base(node, time, onFinish)
        {
            StartRot = node.Rotation;
            TargetRot = target;
        }

        protected override void Apply(float progress) => Node.Rotation = Mathx.Slerp(StartRot, TargetRot, progress);
    }

    private static Tweener? instance;

    // A runtime reset drops every object without destroying it; the cached tweener goes with them.
    static Tweener() => RuntimeResetHooks.Register(() => instance = null);

    public readonly List<Tween> tweens = new();
    private readonly List<Tween> finishedTweens = new();

    /// <summary>The scene's tweener, made under the camera rig on first use.</summary>
    public static Tweener Instance
    {
        get
        {
            instance ??= CameraInstance.CreateInstance<Tweener>("Tweener");
            return instance;
        }
    }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void MoveTo(Transform node, Vector3 targetPos, float time, Action? onFinish = null) =>
        tweens.Add(new TweenPos(node, targetPos, time, onFinish));

    public void RotateTo(Transform node, Quaternion rotation, float time, Action? onFinish = null) =>
        tweens.Add(new TweenRot(node, rotation, time, onFinish));

    public override void FixedUpdate() => Step(Engine.Time.DeltaTime);

    /// <summary>One step of every tween; those whose time is spent call back and go.</summary>
    public void Step(float deltaTime)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            tween.Update(deltaTime);
            if (tween.Time <= tween.Timeout)
            {
                tween.OnFinish?.Invoke();
                finishedTweens.Add(tween);
            }
        }
        if (finishedTweens.Count == 0) return;
        foreach (var done in finishedTweens) tweens.Remove(done);
        finishedTweens.Clear();
    }
}
