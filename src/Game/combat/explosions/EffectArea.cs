/*
 * Tracks which colliders are inside a trigger volume while the area is active. Awake leaves the
 * volume switched off; Activate turns it on, fills affectedColliders from an overlap query and
 * starts the effect, after which the trigger callbacks keep the list current. FixedUpdate calls
 * Deactivate once a non-zero duration has run out, which empties the list and stops the effect.
 * Enabling or disabling the component drives the same pair by itself when the duration is below
 * UnlimitedDuration; otherwise a caller has to activate the area.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Weapons;

/// <summary>
/// A timed trigger volume that remembers the colliders inside it: fire on the street, a gas cloud. It does
/// nothing until activated, ends itself after its duration (none lasts until switched off), and drives its
/// optional visual effect along.
/// </summary>
public class EffectArea : Behaviour
{
    public bool DebugLog;
    public Collider? TriggerCollider;
    public float EffectDuration;
    public int AffectedLayers = Physics.DefaultRaycastLayers;
    public BaseFX? VisualEffects;
    public readonly List<Collider> affectedColliders = new();
    public bool effectIsActive;
    public Collider[] ignoreColliders = Array.Empty<Collider>();
    public float activationTime;
    public HitEntity? areaInitiator;

    /// <summary>A duration below this counts as none: the area lasts as long as it is switched on.</summary>
    public const float UnlimitedDuration = 0.001f;

    public bool IsActive => effectIsActive;

    public override void Awake()
    {
        TriggerCollider ??= GetComponent<Collider>();
        if (TriggerCollider is not null)
        {
            TriggerCollider.IsTrigger = true;
            TriggerCollider.Enabled = false;
        }
        if (VisualEffects is not null)
        {
            VisualEffects.EffectDuration = EffectDuration;
            VisualEffects.StartEffect();
        }
    }

    public override void FixedUpdate()
    {
        // A 5 second area activated at time 12 ends on the first fixed step at or after 17; a
        // duration of zero skips the test.
        if (effectIsActive && EffectDuration != 0f && Time.ElapsedTime - activationTime >= EffectDuration) Deactivate();
    }

    public override void OnEnable()
    {
        if (EffectDuration < UnlimitedDuration) Activate();
    }

    public override void OnDisable()
    {
        if (EffectDuration < UnlimitedDuration) Deactivate();
    }

    public virtual void Activate()
    {
        // A repeated call while active returns here, so it neither restarts the timer nor scans
        // again.
        if (effectIsActive) return;
        effectIsActive = true;
        activationTime = Time.ElapsedTime;
        if (TriggerCollider is not null)
        {
            TriggerCollider.Enabled = true;
            // Scanning at once lists colliders already inside before StartEffect runs; the
            // Contains checks keep a later enter callback from listing one twice.
            UpdateAffectedColliders(CheckTrigger(TriggerCollider), false);
        }
        StartEffect();
        VisualEffects?.StartEffect();
    }

    public virtual void Activate(HitEntity? initiator)
    {
        // Stored before activation so that overrides can already read it; on a running area this
        // replaces the initiator but leaves the timer alone.
        areaInitiator = initiator;
        Activate();
    }

    public virtual void Deactivate()
    {
        if (!effectIsActive) return;
        if (TriggerCollider is not null) TriggerCollider.Enabled = false;
        // Emptied before StopEffect runs, so an override of that method finds no colliders here.
        affectedColliders.Clear();
        effectIsActive = false;
        StopEffect();
        VisualEffects?.StopEffect();
    }

    public virtual void StartEffect()
    {
        if (!DebugLog) return;
        Debug.Log($"{SceneObject.Name} affects: {string.Join(", ", affectedColliders.Select(c => c.SceneObject.Name))}");
    }

    public virtual void StopEffect() { }

    public override void OnTriggerEnter(Collider other)
    {
        if (!OnAffectedLayer(other) || IsIgnored(other) || affectedColliders.Contains(other)) return;
        affectedColliders.Add(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (OnAffectedLayer(other)) affectedColliders.Remove(other);
    }

    /// <summary>
    /// Affects later additions only: colliders already listed stay until they exit, are removed or
    /// the area ends. Null means nothing is ignored.
    /// </summary>
    public void SetIgnorable(Collider[]? colliders) => ignoreColliders = colliders ?? Array.Empty<Collider>();

    /// <summary>Adds (or with <paramref name="delete"/> removes) colliders on the affected layers that are not ignored.</summary>
    public void UpdateAffectedColliders(Collider collider, bool delete)
    {
        if (delete)
        {
            affectedColliders.Remove(collider);
            return;
        }
        if (OnAffectedLayer(collider) && !IsIgnored(collider) && !affectedColliders.Contains(collider)) affectedColliders.Add(collider);
    }

    public void UpdateAffectedColliders(Collider[] colliders, bool delete)
    {
        foreach (var c in colliders)
            if (c is not null) UpdateAffectedColliders(c, delete);
    }

    /// <summary>
    /// AffectedLayers is a bit mask: layer 3 tests 1 &lt;&lt; 3 = 8, so a mask of 8 or 12 accepts
    /// it.
    /// </summary>
    protected bool OnAffectedLayer(Collider c) => (AffectedLayers & (1 << c.SceneObject.Layer)) != 0;

    protected bool IsIgnored(Collider c) => Array.IndexOf(ignoreColliders, c) >= 0;

    /// <summary>The colliders on the affected layers that overlap the volume, by its shape.</summary>
    public virtual Collider[] CheckTrigger(Collider volume)
    {
        var at = Transform.Position;
        Collider[] found;
        switch (volume)
        {
            case SphereCollider sphere:
                found = Physics.OverlapSphere(at + sphere.Center, sphere.Radius, AffectedLayers);
                break;
            case BoxCollider box:
                found = Physics.OverlapBox(at + box.Center, box.Bounds.Extents, Transform.Rotation, AffectedLayers);
                break;
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch
                {
                    CapsuleDirection.X => Vector3.UnitX,
                    CapsuleDirection.Z => Vector3.UnitZ,
                    _ => Vector3.UnitY,
                };
                // Offset from the capsule's centre to the centre of each end sphere: height 2 and
                // radius 0.5 give 1 - 0.5 = 0.5, and the radius then carries each end out to 1.
                var half = axis * (capsule.Height / 2f - capsule.Radius);
                var centre = at + capsule.Center;
                found = Physics.OverlapCapsule(centre + half, centre - half, capsule.Radius, AffectedLayers);
                break;
            default:
                found = Physics.OverlapSphere(at, 1f, AffectedLayers);
                break;
        }
        // The area's own volume is no one it affects.
        return Array.FindAll(found, c => !ReferenceEquals(c, volume));
    }
}
