using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>
/// The player's aiming service, one per scene: it turns the crosshair into world rays and answers every
/// shot with a cast result. It also holds what the camera reads of it: the auto-aim switch, the picked
/// target and its aim offset, and the crosshair's hidden flag.
/// </summary>
public class TargetManager : Behaviour
{
    public const float VehiclePierceRange = 4f;
    public const string AutoAimKey = "AutoAim";

    public static TargetManager? instance;

    public static TargetManager? Instance => instance;

    /// <summary>The "Character" layer, looked up when the service is made.</summary>
    public static int chatacterLayerNumber = -1;

    static TargetManager() => RuntimeResetHooks.Register(() => instance = null);

    public bool UseAutoAim = true;
    public Transform? AutoAimTarget;
    public bool HideCrosshair;

    /// <summary>The layers a shot can hit; also what a body looks along to find someone in front of it.</summary>
    public int ShootingLayerMask = Engine.Physics.Physics.DefaultRaycastLayers;

    /// <summary>The one result record, overwritten by every cast: read it before the next one.</summary>
    public CastResult castResult = new();

    public Image? CrosshairImage;

    /// <summary>The crosshair's home; the screen point the rays go through. Without one, the screen's centre.</summary>
    public RectTransform? CrosshairStart;

    /// <summary>The camera of the rays; the camera manager's when unset.</summary>
    public Camera? Camera;

    /// <summary>Hold height of a humanoid's gun, a world offset from its feet.</summary>
    public Vector3 HumanoidWeaponHoldPosition = new(0f, 1f, 0f);

    /// <summary>The target's aim offset in its own axes (x right, y up, z forward).</summary>
    public Vector3 autoAimOffset;

    /// <summary>The aim offset in world axes; zero without a target.</summary>
    public Vector3 TargetLocalOffset
    {
        get
        {
            if (AutoAimTarget == null)
                return Vector3.Zero;
            return AutoAimTarget.Right * autoAimOffset.X + AutoAimTarget.Up * autoAimOffset.Y + AutoAimTarget.Forward * autoAimOffset.Z;
        }
    }

    public override void Awake()
    {
        instance = this;
        chatacterLayerNumber = LayerMask.NameToLayer("Character");
    }

    private Camera? RayCamera
    {
        get
        {
            if (Camera == null) Camera = CameraManager.Instance?.SceneCamera;
            return Camera ?? Camera.Main;
        }
    }

    private float FarClip => RayCamera?.FarClipPlane ?? 1000f;

    /// <summary>The home screen point of the crosshair.</summary>
    public Vector2 CrosshairStartPoint
    {
        get
        {
            if (CrosshairStart != null)
            {
                var p = CrosshairStart.Transform.Position;
                return new Vector2(p.X, p.Y);
            }
            return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
    }

    /// <summary>Where the crosshair image stands now; its home when there is no image.</summary>
    public Vector2 CurrCrosshairPosition
    {
        get
        {
            if (CrosshairImage != null)
            {
                var p = CrosshairImage.Transform.Position;
                return new Vector2(p.X, p.Y);
            }
            return CrosshairStartPoint;
        }
    }

    /// <summary>The camera ray through the crosshair's home.</summary>
    public Ray GetCameraScreenPointToRay()
    {
        var cam = RayCamera;
        if (cam == null) return new Ray(Vector3.Zero, Vector3.UnitZ);
        return cam.ScreenPointToRay(CrosshairStartPoint);
    }

    /// <summary>A shot through the crosshair with the weapon's reach; the direction is not reported.</summary>
    public CastResult ShootFromCamera(HitEntity? owner, Vector3 scatterVector, RangedWeapon? customWeapon) =>
        ShootFromCamera(owner, scatterVector, out _, customWeapon != null ? customWeapon.AttackDistance : 0f, customWeapon, false);

    /// <summary>
    /// A gun's shot aimed through the crosshair: from the muzzle toward what the camera sees there. A
    /// humanoid's shot leaves at hold height above its feet, beside it as the muzzle is, so a gun held low
    /// still fires level. A line that would leave the muzzle backwards follows the camera instead.
    /// </summary>
    public CastResult ShootFromCamera(HitEntity? owner, Vector3 scatterVector, out Vector3 shotDirVector, float maxShotDistance, RangedWeapon? customWeapon, bool humanoidShoot)
    {
        if (maxShotDistance <= 0f) maxShotDistance = FarClip;
        var weapon = customWeapon ?? PlayersRangedWeapon();
        var cam = RayCamera;
        var camRay = cam != null ? cam.ScreenPointToRay(CurrCrosshairPosition) : new Ray(Vector3.Zero, Vector3.UnitZ);
        float far = FarClip;
        // From behind the shoulder the camera's line can pass through the shooter: what it aims at lies past him.
        Vector3 aimPoint = NearestHitPast(owner, camRay, far, ShootingLayerMask, out var hit) ? hit.Point : camRay.Origin + camRay.Direction * far;

        var muzzle = weapon?.Muzzle;
        Vector3 origin = muzzle != null ? muzzle.Position : camRay.Origin;
        if (humanoidShoot && muzzle != null && owner != null)
        {
            var local = owner.Transform.InverseTransformPoint(origin);
            origin = owner.Transform.TransformPoint(new Vector3(local.X, HumanoidWeaponHoldPosition.Y, 0f));
        }
        var dir = aimPoint - origin;
        dir = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : camRay.Direction;
        if (muzzle != null && weapon != null && !weapon.IgnoreMuzzleDirection && Vector3.Dot(dir, muzzle.Forward) < 0f && cam != null)
            dir = cam.Transform.Forward;
        dir += scatterVector;
        shotDirVector = dir;
        var len = dir.Length();
        return CastWithRay(owner, new Ray(origin, len > 0f ? dir / len : Vector3.UnitZ), maxShotDistance);
    }

    /// <summary>A shot from hold height above the owner's feet along a direction.</summary>
    public CastResult ShootAt(HitEntity? owner, Vector3 direction, float maxShootDistance)
    {
        var from = (owner != null ? owner.Transform.Position : Vector3.Zero) + HumanoidWeaponHoldPosition;
        return CastWithRay(owner, new Ray(from, SafeNormalize(direction)), maxShootDistance);
    }

    public CastResult ShootFromAt(HitEntity? owner, Vector3 fromPos, Vector3 direction, float maxShootDistance) =>
        CastWithRay(owner, new Ray(fromPos, SafeNormalize(direction)), maxShootDistance);

    private static readonly RaycastHit[] pastHits = new RaycastHit[16];

    /// <summary>
    /// The nearest hit along the ray that a shot can strike, passing over the colliders of <paramref name="owner"/>'s
    /// body when one is given. A trigger is struck only when something damageable carries it (the city's
    /// people stand in trigger solids); the volumes that only sense, such as water or a camera zone, let shots through.
    /// </summary>
    public static bool NearestHitPast(HitEntity? owner, Ray ray, float distance, int layerMask, out RaycastHit nearest)
    {
        int n = Physics.RaycastNonAlloc(ray, pastHits, distance, layerMask);
        nearest = default;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = pastHits[i];
            if (h.Collider == null || (found && h.Distance >= nearest.Distance)) continue;
            var entity = h.Collider.GetComponentInParent<HitEntity>();
            if (h.Collider.IsTrigger && h.Collider.GetComponent<HitEntity>() == null) continue;
            if (owner != null && ReferenceEquals(entity, owner)) continue;
            nearest = h;
            found = true;
        }
        return found;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 0f ? v / l : Vector3.UnitZ;
    }

    /// <summary>
    /// The common cast. A hit on the shooter's own body ends the cast with nothing hurt; anyone alive and not
    /// a friend is an enemy; a shot into a vehicle reaches a person in it or just behind it.
    /// </summary>
    public CastResult CastWithRay(HitEntity? owner, Ray ray, float maxDistance)
    {
        if (maxDistance <= 0f) maxDistance = FarClip;
        var r = castResult;
        r.TargetObject = null;
        r.HitEntity = null;
        r.TargetType = TargetType.None;
        r.HitVector = ray.Direction;
        r.RayLength = maxDistance;
        r.HitPosition = ray.Origin + ray.Direction * maxDistance;
        if (!NearestHitPast(null, ray, maxDistance, ShootingLayerMask, out var hit)) return r;
        r.TargetObject = hit.SceneObject;
        r.TargetType = TargetType.Default;
        r.HitPosition = hit.Point;
        r.RayLength = Vector3.Distance(ray.Origin, hit.Point);
        var entity = hit.Collider?.GetComponent<HitEntity>();
        if (entity != null && ReferenceEquals(entity, owner)) return r;
        r.HitEntity = entity;
        if (entity == null) return r;
        if (!entity.Dead && !AreFriends(entity, owner)) r.TargetType = TargetType.Enemy;
        if (IsVehicleBody(entity) && chatacterLayerNumber >= 0
            && NearestHitPast(null, new Ray(hit.Point, ray.Direction), VehiclePierceRange, 1 << chatacterLayerNumber, out var inside))
        {
            var person = inside.Collider?.GetComponent<HitEntity>();
            if (person != null)
            {
                r.HitPosition = inside.Point;
                r.HitEntity = person;
            }
        }
        return r;
    }

    // Without an owner there is no side to be a friend of: every living thing hit is fair game.
    private static bool AreFriends(HitEntity entity, HitEntity? owner) =>
        owner != null && FactionsManager.InstanceExists && FactionsManager.Instance.GetRelations(entity.Faction, owner.Faction) == Relations.Friendly;

    private static bool IsVehicleBody(HitEntity entity) => entity is VehicleStatus;

    private static RangedWeapon? PlayersRangedWeapon() => PlayerManager.instance?.Player?.WeaponController?.CurrentWeapon as RangedWeapon;

    public override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
