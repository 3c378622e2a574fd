using System.Collections;
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;

namespace Game.Weapons;

/// <summary>
/// A fist, bat, knife or blade: a list of attack moves, each tied to a damage volume on the weapon or the
/// limb. A swing opens every move's volume for a window timed from the move's length; the player's
/// attack speed shortens both the windows and the rest between swings.
/// </summary>
public class MeleeWeapon : Weapon
{
    /// <summary>The animator's set of attack moves for the weapon.</summary>
    public enum MeleeWeaponType
    {
        Hand = 0,
        Knife = 1,
        DoubleHand = 2,
        BattleAxe = 3,
    }

    /// <summary>One attack move: the animator's number for it, its damage volume and how long it lasts.</summary>
    [Serializable]
    public class MeleeAnim
    {
        public MeleeAttackState AnimationState;
        public MeleeDamageTrigger? DamageTrigger;
        public float AnimationLength;
    }

    public const float AlarmRange = 5f;

    public MeleeWeaponType MeleeType;
    public MeleeAnim[] MeleeAnimations = Array.Empty<MeleeAnim>();
    public int animationRandom;
    public float fistPlayerAttackSpeed = 1f;
    public float meleeWeaponPlayerAttackSpeed = 1f;
    public float baseDelay;
    public float[]? animationsLength;
    public Player? player;

    public override void Start()
    {
        base.Start();
        Archetype = WeaponArchetype.Melee;
        player = WeaponOwner as Player ?? FindOwner(SceneObject) as Player;
        InitUpgrades();
    }

    /// <summary>Keeps the scene's lengths and delay, arms every volume closed, and applies the player's attack speed.</summary>
    public void InitUpgrades()
    {
        animationsLength = new float[MeleeAnimations.Length];
        baseDelay = AttackDelay;
        for (int i = 0; i < MeleeAnimations.Length; i++)
        {
            var anim = MeleeAnimations[i];
            var trigger = anim.DamageTrigger;
            if (trigger != null)
            {
                trigger.Init(this);
                trigger.Damage = Damage;
                trigger.SetAttackStatus(false);
            }
            animationsLength[i] = anim.AnimationLength;
        }
        if (player != null)
        {
            float speed = player.stats.GetPlayerStat(StatsList.MeleeWeaponAttackSpeed);
            meleeWeaponPlayerAttackSpeed = speed;
            UpdateDelay(speed);
        }
    }

    /// <summary>A faster attack shortens the rest and every move; a speed that is no number or not above 0 changes nothing.</summary>
    public void UpdateDelay(float attackSpeed)
    {
        if (animationsLength == null || !(attackSpeed > 0f)) return;
        AttackDelay = baseDelay / attackSpeed;
        for (int i = 0; i < MeleeAnimations.Length && i < animationsLength.Length; i++)
            MeleeAnimations[i].AnimationLength = animationsLength[i] / attackSpeed;
    }

    /// <summary>Speeds the weapon up to the player's attack speed; a lower speed never slows it again.</summary>
    public void UpdateStats(Player? p)
    {
        if (p == null) return;
        float speed = p.stats.GetPlayerStat(StatsList.MeleeWeaponAttackSpeed);
        if (speed > meleeWeaponPlayerAttackSpeed)
        {
            UpdateDelay(speed);
            meleeWeaponPlayerAttackSpeed = speed;
        }
    }

    public override void Init()
    {
        base.Init();
        if (WeaponOwner is Player p) player = p;
        DamageTriggerActivator(true);
    }

    public override void DeInit() => DamageTriggerActivator(false);

    /// <summary>Melee damage comes only from the volumes.</summary>
    public override void Attack(HitEntity? owner) { }

    public override void Attack(HitEntity? owner, Vector3 direction) { }

    public override void Attack(HitEntity? owner, HitEntity? victim) { }

    /// <summary>Idle while resting, None without moves, else a move picked at random.</summary>
    public MeleeAttackState GetMeleeAttackState()
    {
        if (IsOnCooldown) return MeleeAttackState.Idle;
        if (MeleeAnimations.Length == 0) return MeleeAttackState.None;
        animationRandom = Rand.Range(0, MeleeAnimations.Length);
        return MeleeAnimations[animationRandom].AnimationState;
    }

    /// <summary>
    /// The swing: every move's volume opens a fifth of its length after the call and closes at its end, and
    /// each move raises one attack event. The move the animator plays does not pick the volumes.
    /// </summary>
    public void MeleeAttack(int attackState)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var anim in MeleeAnimations)
        {
            lastAttackTime = Time.ElapsedTime;
            if (anim.DamageTrigger != null)
            {
                StartCoroutine(TriggerController(anim.DamageTrigger, anim.AnimationLength / 5f, true));
                StartCoroutine(TriggerController(anim.DamageTrigger, anim.AnimationLength, false));
            }
            PerformAttackEvent?.Invoke(this);
        }
    }

    /// <summary>Opens or closes a volume after a wait in game time.</summary>
    public IEnumerator TriggerController(MeleeDamageTrigger trigger, float timer, bool status)
    {
        yield return new WaitForSeconds(timer);
        trigger.SetAttackStatus(status);
    }

    /// <summary>Every volume closed, and shown or hidden with the weapon; shown ones carry the weapon's damage.</summary>
    public void DamageTriggerActivator(bool activate)
    {
        foreach (var anim in MeleeAnimations)
        {
            var trigger = anim.DamageTrigger;
            if (trigger == null) continue;
            trigger.SetAttackStatus(false);
            trigger.SceneObject.SetActive(activate);
            if (activate) trigger.Damage = Damage;
        }
    }

    public void SetDamage(float value)
    {
        Damage = value;
        foreach (var anim in MeleeAnimations)
            if (anim.DamageTrigger != null) anim.DamageTrigger.Damage = value;
    }

    /// <summary>Alarms the people around the player's swing.</summary>
    public void HitAlarm()
    {
        if (player == null) return;
        EntityManager.Instance.OverallAlarm(player, null, Transform.Position, AlarmRange);
    }
}
