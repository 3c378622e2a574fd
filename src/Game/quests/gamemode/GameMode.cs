using Corvel.Framework;
using Engine;

/// <summary>
/// The gameplay scene's controller. For now it holds what the on-foot controls need for the
/// first-flight tutorial: whether it is pending, and the stick the tutorial points at.
/// </summary>
public class GameMode : Behaviour
{
    public static GameMode? Instance { get; private set; }

    static GameMode() => RuntimeResetHooks.Register(() => Instance = null);

    /// <summary>Pending first-flight tutorial; the on-foot panel reads it when it opens and clears it once played.</summary>
    public bool isTutorialFly;

    /// <summary>The move stick the tutorial lifts above its dimmed overlay.</summary>
    public Transform? objButtonJoystick;

    /// <summary>Where the tutorial's pointing hand is placed: the stick's thumb.</summary>
    public Transform? objThumpJoystick;

    /// <summary>The muzzle fire shown at ranged shots, taken from the spawn pool "FireEffect".</summary>
    public SceneObject? fireEffect;

    /// <summary>The flying bullet trail, taken from the spawn pool "BulletTrail".</summary>
    public SceneObject? objBulletTrailPrefab;

    /// <summary>The puff where a bullet strikes the ground or a wall, taken from the spawn pool "HitGround".</summary>
    public SceneObject? objHitGroundPrefab;

    /// <summary>The civilians the street population places, one template per look.</summary>
    public SceneObject[] npcPrefabs = [];

    /// <summary>The police officers' templates.</summary>
    public SceneObject[] policePrefabs = [];

    /// <summary>A police officer's template picked at random; none without any.</summary>
    public SceneObject? GetRandomPrefab() => policePrefabs.Length == 0 ? null : policePrefabs[Rand.Range(0, policePrefabs.Length)];

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
