using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Game.Character.Ragdolls;
using Game.Character.Rigs;
using Game.GlobalComponent;

namespace Game.World;

/// <summary>
/// The people of the city, read from <c>resources/Combat/Npcs.json</c>: per kind (civilians, police, gang)
/// its side, combat profile, health, controllers and ragdoll settings, and one inactive template per look,
/// ready for the object pool. A bad entry is named with its kind and field; a kind that could not be placed
/// without raising (no template for a controller it needs) is refused.
/// </summary>
public sealed class NpcCatalogue
{
    public const string ResourcePath = "Combat/Npcs";
    public const string TemplatesName = "NpcTemplates";
    public const string ModelName = "Model";

    /// <summary>Body size: the person's solid, and where shots and sight lines meet it.</summary>
    public const float CapsuleHeight = 1.8f;
    public const float CapsuleRadius = 0.3f;

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    /// <summary>One kind of person and the templates made for its looks.</summary>
    public sealed record Kind(string Name, Faction Faction, IReadOnlyList<SceneObject> Templates);

    /// <summary>The file's shape: the kinds of people.</summary>
    public sealed class FileData
    {
        public List<KindData>? kinds;
    }

    public sealed class KindData
    {
        public string? Kind;
        public string? Faction;
        public string? QuietControllerType;
        public Dictionary<string, string>? Controllers;
        public string? SmartActionType;
        public float SmartSprintTime = 2f;
        public float Health = 100f;
        public float ExperienceForAKill = 100f;
        public bool Ragdollable = true;
        public float RagdollDestroyTime = 10f;
        public List<LookData>? Looks;
        public List<PhraseData>? Phrases;
    }

    public sealed class LookData
    {
        public float[]? Skin, Top, Trousers, Shoes;
    }

    public sealed class PhraseData
    {
        public string? Type;
        public float ChanceToProc;
        public List<ClipData>? Clips;
    }

    /// <summary>A synthesised voice line: a few tones one after another.</summary>
    public sealed class ClipData
    {
        public string? Name;
        public float[]? Tones;
        public float ToneLength = 0.12f;
    }

    private readonly List<Kind> kinds = new();

    public IReadOnlyList<Kind> Kinds => kinds;

    /// <summary>The object the templates hang under; inactive, so no template wakes.</summary>
    public SceneObject Root { get; }

    private NpcCatalogue(Transform? parent)
    {
        Root = new SceneObject(TemplatesName);
        Root.SetActive(false);
        if (parent != null) Root.Transform.SetParent(parent, false);
    }

    public Kind? Find(string name) => kinds.Find(k => string.Equals(k.Name, name, StringComparison.Ordinal));

    /// <summary>Every template of the kind, none when the kind is missing.</summary>
    public IReadOnlyList<SceneObject> TemplatesOf(string name) => Find(name)?.Templates ?? Array.Empty<SceneObject>();

    /// <summary>The shipped people; none (reported) when the file is missing or unreadable.</summary>
    public static NpcCatalogue Load(Transform? parent = null, string path = ResourcePath) => Parse(Resources.TryLoadText(path), path, parent);

    public static NpcCatalogue Parse(string? text, string source, Transform? parent = null)
    {
        var catalogue = new NpcCatalogue(parent);
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogError($"{source}: no people");
            return catalogue;
        }
        FileData? data;
        try { data = JsonSerializer.Deserialize<FileData>(text, ReadOptions); }
        catch (JsonException e)
        {
            Debug.LogError($"{source}: unreadable people: {e.Message}");
            return catalogue;
        }
        if (data?.kinds is not { } list)
        {
            Debug.LogError($"{source}: no \"kinds\" list");
            return catalogue;
        }
        for (int i = 0; i < list.Count; i++) catalogue.Read(list[i], i, source);
        return catalogue;
    }

    private void Read(KindData? k, int index, string source)
    {
        if (k is null)
        {
            Debug.LogWarning($"{source}: kind {index} is empty; skipped");
            return;
        }
        string label = string.IsNullOrWhiteSpace(k.Kind) ? $"kind {index}" : k.Kind!;
        if (Find(label) is not null)
        {
            Debug.LogError($"{source}: {label} Kind: the name is taken already; refused");
            return;
        }
        var faction = ParseEnum(k.Faction, Faction.Civilian, source, label, "Faction");
        var quiet = ParseEnum(k.QuietControllerType, BaseNPC.NPCControllerType.Simple, source, label, "QuietControllerType");
        var action = ParseEnum(k.SmartActionType, ActionType.Neutral, source, label, "SmartActionType");

        var links = new List<(BaseNPC.NPCControllerType Type, string Template)>();
        foreach (var (typeName, templateName) in k.Controllers ?? new Dictionary<string, string>())
        {
            if (!Enum.TryParse(typeName, false, out BaseNPC.NPCControllerType type) || !Enum.IsDefined(type) || type == BaseNPC.NPCControllerType.None)
            {
                Debug.LogError($"{source}: {label} Controllers: unknown controller type '{typeName}'; skipped");
                continue;
            }
            if (!ControllerKinds.Contains(templateName))
            {
                Debug.LogError($"{source}: {label} Controllers.{typeName}: unknown controller template '{templateName}'; skipped");
                continue;
            }
            links.Add((type, templateName));
        }
        // Calm it needs its quiet controller, and a hit turns anyone to the fighting one.
        foreach (var needed in new[] { quiet, BaseNPC.NPCControllerType.Smart })
        {
            if (links.Exists(l => l.Type == needed)) continue;
            Debug.LogError($"{source}: {label} Controllers: no controller template for '{needed}'; refused");
            return;
        }

        if (k.RagdollDestroyTime <= 0f)
            Debug.LogWarning($"{source}: {label} RagdollDestroyTime: {k.RagdollDestroyTime} is not above 0, so its dead would lie for ever");
        float health = k.Health;
        if (!(health > 0f))
        {
            Debug.LogWarning($"{source}: {label} Health: {health} is not above 0; kept 100");
            health = 100f;
        }

        var phrases = ReadPhrases(k.Phrases, source, label);
        var looks = k.Looks is { Count: > 0 } ? k.Looks : new List<LookData> { new() };
        var templates = new List<SceneObject>();
        for (int i = 0; i < looks.Count; i++)
        {
            var look = ReadLook(looks[i], source, label, i);
            string name = $"{label}_{i}";
            // Each template has controller templates of its own: a pool gives out at most 100 copies, and one
            // shared by every person of a kind would run out before the people do.
            var controllers = links.Select(l => new BaseNPC.NPCControllerLink(l.Type, ControllerTemplate(l.Template, name))).ToArray();
            templates.Add(BuildTemplate(name, look, faction, quiet, controllers, action, k, health, phrases));
        }
        kinds.Add(new Kind(label, faction, templates));
    }

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    private TalkingObject.Phrase[] ReadPhrases(List<PhraseData>? list, string source, string label)
    {
        var phrases = new List<TalkingObject.Phrase>();
        if (list is null) return phrases.ToArray();
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            string field = $"Phrases[{i}]";
            if (p is null) continue;
            if (!Enum.TryParse(p.Type, false, out TalkingObject.PhraseType type) || !Enum.IsDefined(type))
            {
                Debug.LogError($"{source}: {label} {field}.Type: unknown phrase type '{p.Type}'; skipped");
                continue;
            }
            float chance = p.ChanceToProc;
            if (chance is < 0f or > 1f)
            {
                Debug.LogWarning($"{source}: {label} {field}.ChanceToProc: {chance} is not from 0 to 1; clamped");
                chance = Math.Clamp(chance, 0f, 1f);
            }
            var made = new List<AudioClip?>();
            foreach (var c in p.Clips ?? new List<ClipData>())
            {
                if (c?.Tones is not { Length: > 0 } || string.IsNullOrWhiteSpace(c.Name) || !(c.ToneLength > 0f))
                {
                    Debug.LogWarning($"{source}: {label} {field}.Clips: a clip needs a name, tones and a tone length above 0; skipped");
                    continue;
                }
                if (!clips.TryGetValue(c.Name, out var clip))
                {
                    clip = VoiceClip(c.Name, c.Tones, c.ToneLength);
                    clips[c.Name] = clip;
                }
                made.Add(clip);
            }
            phrases.Add(new TalkingObject.Phrase { Type = type, ChanceToProc = chance, Clips = made.ToArray() });
        }
        return phrases.ToArray();
    }

    /// <summary>A voice line without a recording: its tones one after another, each a buzzy vowel that swells and fades.</summary>
    public static AudioClip VoiceClip(string name, float[] tones, float toneLength)
    {
        int rate = AudioClip.DefaultFrequency;
        int per = Math.Max(1, (int)(toneLength * rate));
        var samples = new float[per * tones.Length];
        for (int t = 0; t < tones.Length; t++)
        {
            float f = tones[t];
            for (int i = 0; i < per; i++)
            {
                float time = i / (float)rate;
                float envelope = MathF.Sin(MathF.PI * i / per);
                float wave = MathF.Sin(2f * MathF.PI * f * time) + 0.4f * MathF.Sin(4f * MathF.PI * f * time) + 0.2f * MathF.Sin(6f * MathF.PI * f * time);
                samples[t * per + i] = 0.3f * envelope * wave;
            }
        }
        return AudioClip.FromSamples(name, samples, 1, rate);
    }

    private static T ParseEnum<T>(string? text, T fallback, string source, string label, string field) where T : struct, Enum
    {
        if (text is null) return fallback;
        if (Enum.TryParse(text, false, out T value) && Enum.IsDefined(value)) return value;
        Debug.LogError($"{source}: {label} {field}: unknown name '{text}'; kept {fallback}");
        return fallback;
    }

    private static HumanoidLook ReadLook(LookData l, string source, string label, int index)
    {
        var d = HumanoidLook.Hero;
        return new HumanoidLook(
            ReadColor(l.Skin, d.Skin, source, label, $"Looks[{index}].Skin"),
            ReadColor(l.Top, d.Top, source, label, $"Looks[{index}].Top"),
            ReadColor(l.Trousers, d.Trousers, source, label, $"Looks[{index}].Trousers"),
            ReadColor(l.Shoes, d.Shoes, source, label, $"Looks[{index}].Shoes"));
    }

    private static Color ReadColor(float[]? c, Color fallback, string source, string label, string field)
    {
        if (c is null) return fallback;
        if (c.Length is 3 or 4 && Array.TrueForAll(c, v => v is >= 0f and <= 1f))
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        Debug.LogWarning($"{source}: {label} {field}: not three or four values from 0 to 1; kept the default");
        return fallback;
    }

    /// <summary>The names of the controller templates a kind can link.</summary>
    public static readonly IReadOnlySet<string> ControllerKinds = new HashSet<string>(StringComparer.Ordinal) { "Simple", "Pedestrian", "Smart" };

    /// <summary>
    /// Gives every pooled person under <paramref name="root"/> its quiet controller now, while the scene is built:
    /// a person placed for the first time during play then finds it already fitted and set up.
    /// </summary>
    public static void FitQuietControllers(SceneObject root)
    {
        foreach (var npc in root.GetComponentsInChildren<BaseNPC>(true))
            if (npc.CurrentController is null && npc.Controllers.Length > 0) npc.ChangeController(npc.QuietControllerType);
    }

    /// <summary>
    /// Binds the animators of the pooled copies under <paramref name="root"/> to their controllers now, while the
    /// scene is built: a copy switched on for the first time during play then has nothing left to bind.
    /// </summary>
    public static void BindAnimators(SceneObject root)
    {
        foreach (var animator in root.GetComponentsInChildren<Animator>(true))
        {
            if (!animator.HasController || animator.IsInitialized) continue;
            animator.KeepAnimatorStateOnDisable = true;
            animator.Rebind();
        }
    }

    /// <summary>
    /// A controller template of that kind for one person template. The quiet ones bring the calm animation
    /// (stand, and walk on "Walk"), which the person's animator takes while they drive it.
    /// </summary>
    private BaseControllerNPC ControllerTemplate(string kind, string owner)
    {
        string name = owner + kind + "Controller";
        BaseControllerNPC controller = kind switch
        {
            "Smart" => NewController<SmartHumanoidController>(name),
            "Pedestrian" => QuietControllerTemplates.Make<PedestrianHumanoidController>(name, Root.Transform, QuietAnimation()),
            _ => QuietControllerTemplates.Make<SimpleHumanoidController>(name, Root.Transform, QuietAnimation()),
        };
        controller.AnimatorWithController ??= controller.GetComponent<Animator>();
        return controller;
    }

    private T NewController<T>(string name) where T : BaseControllerNPC, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Root.Transform, false);
        return obj.AddComponent<T>();
    }

    private RuntimeAnimatorController? quietAnimation;
    private bool quietAnimationMade;

    /// <summary>The calm animation, posed once on a rig of the humanoid builder: its clips bind any such rig by bone path.</summary>
    private RuntimeAnimatorController? QuietAnimation()
    {
        if (quietAnimationMade) return quietAnimation;
        quietAnimationMade = true;
        var rig = HumanoidRig.BuildModel("QuietAnimationRig", HumanoidLook.Hero);
        rig.Transform.SetParent(Root.Transform, false);
        quietAnimation = QuietControllerTemplates.CreateAnimator(rig.Transform);
        EngineObject.DestroyImmediate(rig);
        return quietAnimation;
    }

    private SceneObject BuildTemplate(string name, HumanoidLook look, Faction faction, BaseNPC.NPCControllerType quiet,
        BaseNPC.NPCControllerLink[] controllers, ActionType action, KindData k, float health, TalkingObject.Phrase[] phrases)
    {
        var t = new SceneObject(name) { Layer = LayerKeys.CharacterLayer };
        t.Transform.SetParent(Root.Transform, false);

        // A solid without a body: its controllers and the pool place it, nothing pushes it, and what runs into
        // it (a car, a thrown crate) meets it and knocks it down.
        Rigidbody? rb = null;
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.Height = CapsuleHeight;
        capsule.Radius = CapsuleRadius;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);

        var model = HumanoidRig.BuildModel(ModelName, look);
        model.Transform.SetParent(t.Transform, false);
        var animator = model.AddComponent<Animator>();
        HumanoidRig.SetRoles(animator);
        // The calm animation from the start, the one its quiet controllers bring: a copy bound ahead of play
        // (see BindAnimators) keeps its binding when a controller hands it the same.
        animator.RuntimeAnimatorController = QuietAnimation();
        // A person placed again by the pool goes on from where it stood rather than binding its rig afresh.
        animator.KeepAnimatorStateOnDisable = true;
        CullableRenderer.AddTo(t, 1.2f, 130f);

        var links = t.AddComponent<SpecificNPCLinks>();
        links.Hips = model.Transform.Find(HumanoidRig.Hips)?.SceneObject;
        links.Head = model.Transform.Find(HumanoidRig.Head)?.SceneObject;
        links.LeftHand = model.Transform.Find(HumanoidRig.HandL)?.SceneObject;
        links.RightHand = model.Transform.Find(HumanoidRig.HandR)?.SceneObject;
        links.SmartActionType = action;
        links.SmartSprintTime = k.SmartSprintTime;

        var water = t.AddComponent<CharacterWaterSensor>();
        water.sensorCollider = capsule;

        var status = t.AddComponent<HumanoidStatusNPC>();
        status.Faction = faction;
        status.MainCollider = capsule;
        status.NpcShootVectorOffset = new Vector3(0f, HeroBody.ChestHeight, 0f);
        status.Health = new CharacterStat("Health", health, 0f) { Current = health };
        status.ExperienceForAKill = k.ExperienceForAKill;
        status.Ragdollable = k.Ragdollable;
        status.RagdollDestroyTime = k.RagdollDestroyTime;
        status.WaterSensor = water;
        status.Ragdoll = RagdollTemplates.BuildRagdoll(name + "Ragdoll", look, LayerKeys.RagdollLayer);
        status.Ragdoll.Transform.SetParent(Root.Transform, false);
        status.RagdollWakeUper = WakeUperTemplate();

        var voice = t.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.SpatialBlend = 1f;
        var talking = t.AddComponent<TalkingObject>();
        talking.audioSource = voice;
        talking.Phrases = phrases;

        var npc = t.AddComponent<HumanoidNPC>();
        npc.NPCPhrases = talking;
        npc.Controllers = controllers;
        npc.QuietControllerType = quiet;
        npc.NPCRigidbody = rb;
        npc.NPCAnimator = animator;
        npc.RootModel = model;
        npc.SpecificNpcLinks = links;
        npc.StatusNpc = status;
        npc.WaterSensor = water;
        status.BaseNPC = npc;
        return t;
    }

    private RagdollWakeUper? wakeUper;

    private RagdollWakeUper WakeUperTemplate()
    {
        if (wakeUper != null) return wakeUper;
        wakeUper = RagdollTemplates.BuildWakeUper(Root.Transform, "NpcRagdollWakeUper");
        return wakeUper;
    }
}
