/*
 * Holds a character's weapons and links the one in hand to sound, flash, camera kick, HUD and
 * damage. Weapons come either from typed slots, whose live copies are made from templates, or from
 * a plain list cycled by index; both paths put the old weapon away, set the shared current weapon
 * and then initialise it. Attack calls only record a request, which AttackWithWeapon later passes
 * to the weapon; the weapon answers through the events hooked up here. Initialization must run
 * first, since it finds the owner and the player stats. A locked slot set refuses slot changes.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Character;
using Game.Character.CameraEffects;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.Shop;

namespace Game.Weapons;

/// <summary>
/// The hero's weapon holder: the typed slots the saved loadout fills, the weapon in hand and the attack
/// request the animation fires. It wires the weapon in hand to the sound, the muzzle flash, the camera
/// kick, the HUD's ammunition text and icon, and turns the weapon's damage events into hits.
/// </summary>
public class WeaponController : Behaviour
{
    public const string NoOwnerMessage = "Can't find owner!";
    public const string NoAmmoTextMessage = "AmmoText is not set";
    public const string UnsupportedAttackMessage = "Unsupported attack method!";

    public bool DebugLog;
    public AudioSource? audioSource;
    public HitEntity? Owner;
    public Text? AmmoText;
    public Image? WeaponImage;

    /// <summary>List mode: weapons cycled by index.</summary>
    public List<Weapon> Weapons = new();

    public Weapon? StartWeapon;
    public WeaponSet WeaponSet = new();

    private Weapon? currentWeapon;
    /// <summary>
    /// Written only by ChooseSlot. Going to the fists leaves it alone, so it names the last slot
    /// chosen, which may differ from what is in hand.
    /// </summary>
    private int currentSlotIndex;
    /// <summary>
    /// Position in the Weapons list, used only by list mode and independent of the slot index.
    /// </summary>
    private int currentWeaponIndex;
    /// <summary>
    /// One object reused for all requests: each Attack overload overwrites the method and its own
    /// argument and leaves the other argument as it was.
    /// </summary>
    private readonly AttackTargetParameters attackTargetParameters = new();
    private PlayerStoreProfile? playerProfile;
    private Player? player;

    /// <summary>The hero's melee damage stat, taken whenever the stats are refreshed.</summary>
    public float meleeWeaponDamageMultipler;

    public Weapon? CurrentWeapon => currentWeapon;

    public int CurrentSlotIndex => currentSlotIndex;

    public int CurrentWeaponIndex => currentWeaponIndex;

    /// <summary>The attack waiting for its animation frame.</summary>
    public AttackTargetParameters AttackTargetParameters => attackTargetParameters;

    private bool OwnerIsPlayer => Owner != null && Owner is Player;

    public void Initialization()
    {
        playerProfile = GetComponent<PlayerStoreProfile>();
        player = GetComponent<Player>();
        // A source already assigned is kept; the component on this object is only the fallback.
        audioSource ??= GetComponent<AudioSource>();
        ActivateFists();
        Owner = GetComponent<HitEntity>();
        if (Owner == null) Debug.Log(NoOwnerMessage);
        else if (Owner is Player && AmmoText == null) Debug.Log(NoAmmoTextMessage);
        attackTargetParameters.AttackMethod = AttackMethod.None;
        var ui = UIGame.Instance;
        if (ui != null)
        {
            // Removing the handler before adding it keeps a single subscription when
            // Initialization runs more than once; otherwise one exit to the menu would put the
            // weapon away several times.
            ui.OnExitInMenu -= OnExitToMenu;
            ui.OnExitInMenu += OnExitToMenu;
        }
        // The fists are a melee weapon too: without the stat a new hero's punches would deal nothing
        // until a melee item was equipped.
        UpdatePlayerStats();
    }

    /// <summary>Puts the weapon in hand away, so its cartridge returns to the reserve and is saved.</summary>
    public void Deinitialization()
    {
        // The weapon stays referenced as the current one after this; only its handlers, HUD text
        // and active state are taken down.
        if (currentWeapon != null) DeInitWeapon(currentWeapon);
    }

    public override void OnApplicationQuit() => Deinitialization();

    public override void OnDestroy()
    {
        var ui = UIGame.Instance;
        if (ui != null) ui.OnExitInMenu -= OnExitToMenu;
    }

    private void OnExitToMenu()
    {
        // Only the controller that the player manager holds as its default reacts, so other
        // controllers ignore the menu exit.
        if (ReferenceEquals(PlayerManager.instance?.DefaultWeaponController, this)) Deinitialization();
    }

    // ---- the weapon in hand ----

    private void InitWeapon()
    {
        // Takes the current weapon in hand; with none set it does nothing, which lets callers pass
        // through an empty slot.
        var weapon = currentWeapon;
        if (weapon == null) return;
        if (WeaponImage != null) WeaponImage.Sprite = weapon.image;
        weapon.SceneObject.SetActive(true);
        weapon.Init();
        // Plain assignment, not adding, so taking the same weapon in hand twice never doubles its
        // sounds or its damage.
        weapon.PerformAttackEvent = PerformAttackEvent;
        weapon.InflictDamageEvent = InflictDamageEvent;
        // Only a ranged weapon with an energy cost of zero shows an ammunition count. Melee
        // weapons and guns that cost energy hide the text, and their ammunition handlers are not
        // hooked up here.
        if (weapon is RangedWeapon ranged && ranged.EnergyCost == 0f)
        {
            ranged.AmmoChangedEvent = AmmoChanged;
            ranged.RechargeStartedEvent = RechargeStarted;
            SetAmmoTextShown(true);
            UpdateAmmoText(ranged);
        }
        else
        {
            SetAmmoTextShown(false);
        }
    }

    /// <summary>
    /// Undoes InitWeapon. The attack and damage handlers go first, so nothing the weapon does while
    /// being put away can reach this holder as a shot or a hit.
    /// </summary>
    private void DeInitWeapon(Weapon weapon)
    {
        weapon.PerformAttackEvent = null;
        weapon.InflictDamageEvent = null;
        weapon.DeInit();
        SetAmmoTextShown(false);
        weapon.SceneObject.SetActive(false);
    }

    private void SetAmmoTextShown(bool shown)
    {
        if (AmmoText != null) AmmoText.SceneObject.SetActive(shown);
    }

    public void ActivateFists()
    {
        // A locked set keeps its weapon. It is initialised again only when the HUD icon shows
        // something else or there is no icon to compare; if the icon already matches, nothing
        // happens.
        if (WeaponSet.Locked)
        {
            if (currentWeapon != null && (WeaponImage == null || WeaponImage.Sprite != currentWeapon.image)) InitWeapon();
            return;
        }
        if (currentWeapon != null) DeInitWeapon(currentWeapon);
        // Without a None slot, or with no copy in it, the hand ends up empty and InitWeapon
        // returns at once.
        currentWeapon = WeaponSet.GetFirstSlotOfType(WeaponSlotTypes.None)?.WeaponInstance;
        InitWeapon();
    }

    public void ChooseSlot(int slotIndex)
    {
        // An index outside the slots is ignored and the weapon in hand stays. A valid but empty
        // slot is accepted and leaves the hand empty.
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return;
        if (currentWeapon != null) DeInitWeapon(currentWeapon);
        currentWeapon = WeaponSet.Slots[slotIndex].WeaponInstance;
        InitWeapon();
        currentSlotIndex = slotIndex;
    }

    // ---- slots ----

    public WeaponSlotTypes GetTargetSlot(Weapon weapon) => weapon.Type switch
    {
        WeaponTypes.None => WeaponSlotTypes.None,
        WeaponTypes.Melee => WeaponSlotTypes.Melee,
        WeaponTypes.Pistol => WeaponSlotTypes.Additional,
        WeaponTypes.Rifle => WeaponSlotTypes.Main,
        WeaponTypes.Heavy => WeaponSlotTypes.Heavy,
        WeaponTypes.Shotgun => WeaponSlotTypes.Main,
        WeaponTypes.SMG => WeaponSlotTypes.Additional,
        _ => WeaponSlotTypes.Universal,
    };

    public bool WeaponSlotIsEmpty(int slotIndex) => WeaponSet.SlotIsEmpty(slotIndex);

    /// <summary>
    /// Puts the item's weapon into the slot and answers the item id stored there before (0 for an empty
    /// slot), or -1 when the set is locked or the index lies outside it. A temporary weapon never runs dry
    /// and is not saved. The weapon is not taken in hand.
    /// </summary>
    public int EquipWeapon(GameItemWeapon item, int slotIndex, bool temporary)
    {
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return -1;
        string key = Loadout.KeyFromWeaponSlot(slotIndex);
        // The copy in this slot is about to be returned to the pool or destroyed, so the hand goes
        // over to the fist slot before that happens.
        if (slotIndex == currentSlotIndex) ActivateFists();
        var loadout = CurrentLoadout();
        int previous = loadout.Weapons.TryGetValue(key, out int id) ? id : 0;
        loadout.Weapons[key] = item.ID;
        // The template must be in place before the placeholder update, which makes the new copy
        // from it.
        WeaponSet.Slots[slotIndex].WeaponPrefab = item.Weapon;
        UpdateWeaponSlotPlaceholder(slotIndex);
        var copy = WeaponSet.Slots[slotIndex].WeaponInstance;
        if (copy is RangedWeapon ranged) ranged.IsFiniteAmmo = !temporary;
        // A fresh melee copy has not yet received the hero's stats, so they are pushed again once
        // it exists.
        if (copy is MeleeWeapon) UpdatePlayerStats();
        if (!temporary) PlayerStoreProfile.SaveLoadout();
        return previous;
    }

    /// <summary>Replaces the slot's copy by a fresh one of its template, hung under the slot's placeholder, inactive.</summary>
    public void UpdateWeaponSlotPlaceholder(int slotIndex)
    {
        if (slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return;
        var slot = WeaponSet.Slots[slotIndex];
        // The old copy is given back before a new one is taken. If the slot has no template, the
        // method ends with the slot empty.
        if (slot.WeaponInstance != null) ReturnCopy(slot.WeaponInstance);
        slot.WeaponInstance = null;
        if (slot.WeaponPrefab == null) return;
        var copy = TakeCopy(slot.WeaponPrefab);
        var t = copy.Transform;
        if (slot.Placeholder != null) t.SetParent(slot.Placeholder, false);
        // Set after parenting, so these values are relative to the placeholder and the weapon sits
        // exactly on it at normal scale.
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        slot.WeaponInstance = copy;
        copy.SceneObject.SetActive(false);
    }

    public void UnEquipWeapon(int slotIndex)
    {
        if (WeaponSet.Locked || slotIndex < 0 || slotIndex >= WeaponSet.Slots.Length) return;
        if (slotIndex == currentSlotIndex) ActivateFists();
        // An item id of 0 marks the slot as empty, matching what EquipWeapon answers for a slot
        // without an entry.
        CurrentLoadout().Weapons[Loadout.KeyFromWeaponSlot(slotIndex)] = 0;
        var slot = WeaponSet.Slots[slotIndex];
        slot.WeaponPrefab = null;
        if (slot.WeaponInstance != null) ReturnCopy(slot.WeaponInstance);
        slot.WeaponInstance = null;
        PlayerStoreProfile.SaveLoadout();
    }

    public void LockWeponSet() => WeaponSet.Locked = true;

    public void UnlockWeponSet() => WeaponSet.Locked = false;

    private static Loadout CurrentLoadout()
    {
        // Loads the saved loadout on first need, so equipping works even if nothing has read it
        // yet.
        if (PlayerStoreProfile.CurrentLoadout == null) PlayerStoreProfile.LoadLoadout();
        return PlayerStoreProfile.CurrentLoadout!;
    }

    private static Weapon TakeCopy(Weapon template) =>
        PoolManager.InstanceExists ? PoolManager.Instance.GetFromPool(template) : Instantiate(template);

    private static void ReturnCopy(Weapon copy)
    {
        // Only copies the pool counts as in use go back to it. Others, such as those instantiated
        // while no pool existed, are destroyed.
        if (PoolManager.InstanceExists && PoolManager.Instance.IsInUse(copy.SceneObject)) PoolManager.Instance.ReturnToPool(copy.SceneObject);
        else Destroy(copy.SceneObject);
    }

    // ---- stats ----

    public void UpdatePlayerStats()
    {
        // Falls back to a lookup, so the stats can be refreshed before Initialization has stored
        // the player.
        var hero = player ?? GetComponent<Player>();
        // Without a player, or while the hero is a transformer, the multiplier keeps its last
        // value.
        if (hero == null || hero.IsTransformer) return;
        meleeWeaponDamageMultipler = hero.stats.GetPlayerStat(StatsList.MeleeWeaponDamage);
        // Only the copy at index 1, the melee slot, receives the stats directly; other melee
        // weapons, the fists included, rely on the multiplier applied in InflictDamageEvent.
        if (WeaponSet.Slots.Length > 1 && WeaponSet.Slots[1].WeaponInstance is MeleeWeapon melee) melee.UpdateStats(hero);
    }

    // ---- attack requests ----

    public void Attack()
    {
        // With empty hands no request is recorded, and an earlier one stays as it was.
        if (currentWeapon == null) return;
        attackTargetParameters.AttackMethod = AttackMethod.Attack;
    }

    public void Attack(HitEntity entity)
    {
        if (currentWeapon == null) return;
        attackTargetParameters.AttackMethod = AttackMethod.AttackEntity;
        attackTargetParameters.Victim = entity;
    }

    public void Attack(Vector3 direction)
    {
        if (currentWeapon == null) return;
        attackTargetParameters.AttackMethod = AttackMethod.AttackByDirection;
        attackTargetParameters.Direction = direction;
    }

    /// <summary>Fires the pending request at the animation's firing frame; the request stays for the next frame.</summary>
    public void AttackWithWeapon() => InvokedAttack();

    private void InvokedAttack()
    {
        var weapon = currentWeapon;
        if (weapon == null) return;
        switch (attackTargetParameters.AttackMethod)
        {
            case AttackMethod.Attack:
                weapon.Attack(Owner!);
                break;
            case AttackMethod.AttackByDirection:
                weapon.Attack(Owner!, attackTargetParameters.Direction);
                break;
            case AttackMethod.AttackEntity:
                weapon.Attack(Owner!, attackTargetParameters.Victim!);
                break;
            // Reached when the method is still None, as Initialization leaves it, so a firing
            // frame before any request only logs.
            default:
                Debug.Log(UnsupportedAttackMessage);
                break;
        }
    }

    public void MeleeWeaponAttack(int attackState)
    {
        // Bypasses the pending request: the attack state goes straight to the melee weapon, and
        // other weapons ignore it.
        if (currentWeapon is MeleeWeapon melee) melee.MeleeAttack(attackState);
    }

    public void Aim() { }

    public void Hold() { }

    // ---- showing ----

    public void HideWeapon()
    {
        // Only the object is switched off. Handlers and owner stay in place, so ShowWeapon can
        // bring it back without initialising it again.
        if (currentWeapon != null) currentWeapon.SceneObject.SetActive(false);
    }

    public void ShowWeapon()
    {
        if (currentWeapon != null) currentWeapon.SceneObject.SetActive(true);
    }

    public void CheckReloadOnWakeUp()
    {
        // An empty gun has its recharge completed at once; one with rounds left is untouched.
        if (currentWeapon is RangedWeapon ranged && ranged.IsCartridgeEmpty) ranged.RechargeFinish();
    }

    // ---- HUD ----

    public void UpdateAmmoText()
    {
        if (currentWeapon is RangedWeapon ranged) UpdateAmmoText(ranged);
    }

    public void UpdateAmmoText(RangedWeapon rangedWeapon)
    {
        // The text belongs to the player's HUD, so a holder with any other owner never writes to
        // it.
        if (!OwnerIsPlayer || AmmoText == null) return;
        AmmoText.Value = rangedWeapon.AmmoCountText;
    }

    // ---- list mode ----

    public void SwitchWeapon(bool right)
    {
        if (Weapons.Count < 2) return;
        int index = currentWeaponIndex + (right ? 1 : -1);
        // Stepping left from 0 in a list of three gives -1, which becomes 2. Stepping right from 2
        // gives 3, which GetWeapon wraps to 0.
        if (index < 0) index += Weapons.Count;
        InitWeapon(index);
    }

    public void InitWeapon(int index)
    {
        if (currentWeapon != null) DeInitWeapon(currentWeapon);
        // With an empty list this changes nothing, so the weapon just put away is taken in hand
        // again.
        GetWeapon(index);
        InitWeapon();
    }

    public void GetWeapon(int index)
    {
        if (Weapons.Count == 0) return;
        // The remainder keeps the sign of the index in C#, hence the second step: for -1 and three
        // weapons, -1 + 3 = 2, and 2 % 3 = 2.
        currentWeaponIndex = ((index % Weapons.Count) + Weapons.Count) % Weapons.Count;
        currentWeapon = Weapons[currentWeaponIndex];
    }

    public void GetWeapon(string name)
    {
        if (Weapons.Count == 0) return;
        // Matches the scene object's name, not the weapon's display name. An unknown name selects
        // the first weapon, and the caller still has to initialise the choice.
        int index = Weapons.FindIndex(w => w != null && w.SceneObject.Name == name);
        currentWeaponIndex = index < 0 ? 0 : index;
        currentWeapon = Weapons[currentWeaponIndex] ?? Weapons[0];
    }

    public bool ActivateWeaponByType(WeaponArchetype archetype)
    {
        if (Weapons.Count < 2) return false;
        for (int i = 0; i < Weapons.Count; i++)
        {
            var weapon = Weapons[i];
            if (weapon == null || weapon.Archetype != archetype) continue;
            // A gun without ammunition is passed over, so the search goes on to the next ranged
            // weapon in the list.
            if (archetype == WeaponArchetype.Ranged && (weapon is not RangedWeapon ranged || ranged.AmmoCount <= 0)) continue;
            InitWeapon(i);
            return true;
        }
        return false;
    }

    public void AddWeaponInList(Weapon weapon)
    {
        if (!Weapons.Contains(weapon)) Weapons.Add(weapon);
    }

    public void RemoveWeaponFromList(Weapon weapon)
    {
        if (!Weapons.Contains(weapon)) return;
        // Switches to a melee weapon before the removal. If the list has fewer than two weapons or
        // no melee one, the weapon in hand does not change.
        ActivateWeaponByType(WeaponArchetype.Melee);
        Weapons.Remove(weapon);
    }

    public bool CheckIsThisWeaponControllerWeapon(Weapon weapon) => ReferenceEquals(currentWeapon, weapon);

    public void LostCurrentWeapon() { }

    // ---- weapon events ----

    public void PerformAttackEvent(Weapon weapon)
    {
        weapon.PlaySound(audioSource, weapon.SoundAttack);
        if (weapon is not RangedWeapon ranged) return;
        if (ranged.Muzzle != null) MakeShotFlash(ranged.Muzzle, ranged.ShotSfx);
        // The kick moves the player's camera, so shots by other owners only make sound and flash.
        if (OwnerIsPlayer) MakeShotFireKick(ranged.FireKickPower);
    }

    public void InflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
    {
        // The melee stat scales only the player's melee hits: damage 10 with a stat of 1.5 lands
        // as 15, while a gun, or the same blade held by another character, deals 10.
        float multiplier = OwnerIsPlayer && weapon.Archetype == WeaponArchetype.Melee ? meleeWeaponDamageMultipler : 1f;
        victim.OnHit(weapon.WeaponDamageType, owner, multiplier * weapon.Damage, hitPos, hitVector, defenceReduction);
    }

    public void AmmoChanged(Weapon weapon)
    {
        if (weapon is RangedWeapon ranged) UpdateAmmoText(ranged);
    }

    public void RechargeStarted(Weapon weapon)
    {
        if (weapon is RangedWeapon ranged) ranged.PlayRechargeSound(audioSource);
    }

    public void MakeShotFlash(Transform muzzle, ShotSFXType type) => WeaponManager.Instance?.StartShootSFX(muzzle, type);

    public void MakeShotFireKick(float kickPower)
    {
        var effects = EffectManager.Instance;
        if (effects == null) return;
        var kick = effects.Create<FireKick>();
        // The angle is set before Play so that the effect starts with this weapon's strength; each
        // call creates its own effect.
        kick.KickAngle = kickPower;
        kick.Play();
    }
}
