using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// What the showcase launchers share: a list of named effects, one of them current and named on the label
/// as "#N. name"; the "Horizontal" axis (A/D) steps through the list, "Fire1" and "Fire2" fire the current
/// one, held for the rapid-firing ones. On a touch-only device they do nothing.
/// </summary>
public abstract class EffectShowcaseLauncher : Behaviour
{
    /// <summary>One effect of the list and how it is fired.</summary>
    [Serializable]
    public class Entry
    {
        public string name = "";
        public SceneObject? bombPrefab;
        public SceneObject? muzzleflare;
        public float min = 20f;
        public float max = 30f;
        public bool rapidFire;
        public float rapidFireCooldown = 0.1f;
        public bool shotgunBehavior;
        public int shotgunCount = 6;
        public float shotgunSpread = 8f;
        public bool hasShells;
        public SceneObject? shellPrefab;
    }

    public Entry[] bombList = Array.Empty<Entry>();
    public Transform? spawnLocator;
    public Text? UiText;
    public bool Torque;
    public float Tor_min = -10f;
    public float Tor_max = 10f;
    public bool RandomRotation;
    public float RandomAngle = 10f;
    public int bombType;
    public float firingTimer;

    private bool axisHeld;

    public Entry? Current => bombList.Length == 0 ? null : bombList[bombType];

    /// <summary>What the label shows for the current effect.</summary>
    public string Label => Current is { } e ? $"#{bombType + 1}. {e.name}" : "";

    public override void Start() => ShowLabel();

    public override void Update()
    {
        if (Game.Character.InputWrapper.Mobile || bombList.Length == 0) return;
        firingTimer += Time.DeltaTime;
        float axis = Input.GetAxisRaw("Horizontal");
        if (Math.Abs(axis) < 0.5f) axisHeld = false;
        else if (!axisHeld)
        {
            axisHeld = true;
            Switch(axis > 0f ? 1 : -1);
        }
        var entry = Current!;
        bool fire = VirtualInput.GetButtonDown("Fire1") || VirtualInput.GetButtonDown("Fire2");
        bool held = VirtualInput.GetButton("Fire1") || VirtualInput.GetButton("Fire2");
        if (fire || (entry.rapidFire && held && firingTimer >= entry.rapidFireCooldown))
        {
            firingTimer = 0f;
            Fire(entry);
        }
    }

    /// <summary>Steps the current effect forward or back, round the list.</summary>
    public void Switch(int step)
    {
        if (bombList.Length == 0) return;
        bombType = ((bombType + step) % bombList.Length + bombList.Length) % bombList.Length;
        ShowLabel();
    }

    private void ShowLabel()
    {
        if (UiText is not null) UiText.Value = Label;
    }

    /// <summary>Fires the current effect from the locator.</summary>
    public abstract void Fire(Entry entry);

    /// <summary>The locator's turn, tipped by a random angle when asked.</summary>
    protected Quaternion SpawnRotation()
    {
        var at = spawnLocator ?? Transform;
        if (!RandomRotation) return at.Rotation;
        var tip = Mathx.Euler(Rand.Range(-RandomAngle, RandomAngle), Rand.Range(-RandomAngle, RandomAngle), 0f);
        return at.Rotation * tip;
    }

    protected Vector3 SpawnPosition => (spawnLocator ?? Transform).Position;
}
