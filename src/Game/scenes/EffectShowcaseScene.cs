/*
 * Builds a yard, a camera and three launchers, then fills each launcher's bombList with prefabs
 * assembled in code. Build makes an inactive holder first, and the private builders parent their
 * templates under it, so they lie dormant while the launchers keep references to them. Projectile,
 * Burst and Template supply the common parts; Missile, TimedBomb, Chain and the rest take such a
 * part and then override or add fields. Burst is shared widely: it serves as projectile impact,
 * bomb blast and chain link alike.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

/// <summary>
/// A tool scene for looking at the showcase effects: a yard with a wall and a target, and three launchers
/// in front of the camera. A and D step each launcher through its effects, the left mouse button (or B)
/// fires them; the labels name the current ones.
/// </summary>
public static class EffectShowcaseScene
{
    public const string SceneName = "EffectShowcase";

    public static void Build()
    {
        DesktopKeyMap.Install();
        var rig = new SceneObject("CameraRig");
        rig.Transform.Position = new Vector3(0f, 2.5f, -6f);
        rig.Transform.Rotation = Mathx.Euler(10f, 0f, 0f);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // With false as the second argument the camera keeps its zero local pose, so it looks out
        // from the rig's own place and tilt. Any offset given to the camera's local transform is
        // then relative to the rig, which holds the resting view.
        camObj.Transform.SetParent(rig.Transform, false);
        camObj.AddComponent<Camera>().FarClipPlane = 300f;
        camObj.AddComponent<ECCameraShake>();
        var shaker = camObj.AddComponent<ECCameraShakeProjectile>();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);

        // Positions are box centres, so each y follows from the height: the ground is 1 thick at
        // -0.5 and its top lies at 0, and the wall is 4 high at 2 and stands from 0 to 4. A new
        // size needs a new y.
        Box("Ground", new Vector3(0f, -0.5f, 10f), new Vector3(60f, 1f, 60f), new Color(0.4f, 0.45f, 0.38f), LayerKeys.TerrainLayer);
        Box("Wall", new Vector3(0f, 2f, 18f), new Vector3(20f, 4f, 1f), new Color(0.6f, 0.55f, 0.5f), LayerKeys.BuildingLayer);
        var target = Box("Target", new Vector3(6f, 1f, 10f), new Vector3(1.5f, 2f, 1.5f), new Color(0.85f, 0.2f, 0.2f), 0);
        target.Tag = ExplodingProjectileBase.TargetTag;

        var templates = new SceneObject("ShowcaseTemplates");
        // Switched off before anything is put under it, so the templates added below are never
        // active in the scene themselves.
        templates.SetActive(false);
        var canvas = UiFactory.CreateCanvas("ShowcaseLabels", sortingOrder: 2);

        var projectiles = Launcher<ECprojectileActor>("ProjectileActor", new Vector3(0f, 1.5f, -8f), canvas, -40f);
        projectiles.CameraShakeCaller = shaker;
        // Arguments are evaluated from the inside out: the impact Burst exists before the
        // Projectile that stores it, and that before its Entry. The order of the array is the
        // order in which the launcher holds its effects.
        projectiles.bombList = new[]
        {
            Entry("Fireball", Projectile<ECExplodingProjectile>(templates, "Fireball", new Color(1f, 0.5f, 0.1f), Burst(templates, "FireballImpact", new Color(1f, 0.55f, 0.15f), 30))),
            Entry("Rapid sparks", Projectile<ECExplodingProjectile>(templates, "Spark", new Color(1f, 0.95f, 0.5f), Burst(templates, "SparkImpact", new Color(1f, 0.9f, 0.4f), 8)), rapid: true),
            Entry("Pellets", Projectile<ECExplodingProjectile>(templates, "Pellet", new Color(0.7f, 0.7f, 0.75f), Burst(templates, "PelletImpact", new Color(0.8f, 0.8f, 0.8f), 5)), shotgun: true),
            Entry("Missile", Missile(templates)),
            Entry("Timed bomb", TimedBomb(templates)),
        };
        // Index 2 is "Pellets", the shotgun entry. The shell settings go by position, so inserting
        // or moving an entry ahead of it means changing this index too.
        projectiles.bombList[2].hasShells = true;
        projectiles.bombList[2].shellPrefab = Shell(templates);
        // The same transform is already the spawnLocator, so whatever moves it for recoil also
        // moves the point where shots are made.
        projectiles.recoilTransform = projectiles.Transform;

        var simple = Launcher<projectileActorExplosion1>("SimpleProjectileActor", new Vector3(-4f, 1.5f, -8f), canvas, -80f);
        simple.bombList = new[]
        {
            Entry("Blue orb", Projectile<ExplodingProjectileExplosion1>(templates, "BlueOrb", new Color(0.3f, 0.5f, 1f), Burst(templates, "BlueImpact", new Color(0.4f, 0.6f, 1f), 24))),
            Entry("Green orb", Projectile<ExplodingProjectileExplosion1>(templates, "GreenOrb", new Color(0.3f, 1f, 0.4f), Burst(templates, "GreenImpact", new Color(0.4f, 1f, 0.5f), 24))),
        };

        // This launcher stands at z = 8, 14 units ahead of the camera, because its effects play
        // out in the yard; the two projectile launchers stand at z = -8, two units behind it.
        var effects = Launcher<ECEffectActor>("EffectActor", new Vector3(-3f, 0.5f, 8f), canvas, -120f);
        effects.bombList = new[]
        {
            Entry("Chain blast", Chain(templates)),
            Entry("Recoloured burst", Recoloured(templates)),
            Entry("Core orb", CoreOrb(templates)),
        };
    }

    /// <summary>
    /// Takes the centre and the full size; the size is written straight to the scale. The object is
    /// returned so the caller can add to it, as Build does with the target's tag.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 size, Color color, int layer)
    {
        var so = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        so.Name = name;
        so.Layer = layer;
        so.Transform.Position = at;
        so.Transform.LocalScale = size;
        so.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(color, name);
        return so;
    }

    /// <summary>
    /// Does the wiring common to the launcher types and returns the concrete T, so the caller can
    /// set fields that only that type has. bombList is left for the caller to fill. The label
    /// starts blank and is handed over as UiText for the launcher to write.
    /// </summary>
    private static T Launcher<T>(string name, Vector3 at, Canvas canvas, float labelY) where T : EffectShowcaseLauncher, new()
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        var launcher = so.AddComponent<T>();
        launcher.spawnLocator = so.Transform;
        var label = UiFactory.CreateText(name + "Label", canvas.Transform, "", 22, Color.White, TextAnchor.MiddleLeft, new Vector2(600f, 30f));
        var rt = label.RectTransform;
        // Anchored to the canvas's top left corner, so labelY must be negative to go down. The
        // labels are 30 high and the callers step by 40 (-40, -80, -120), which leaves 10 between
        // rows.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(20f, labelY);
        launcher.UiText = label;
        return launcher;
    }

    private static EffectShowcaseLauncher.Entry Entry(string name, SceneObject bomb, bool rapid = false, bool shotgun = false) => new()
    {
        name = name,
        bombPrefab = bomb,
        rapidFire = rapid,
        rapidFireCooldown = 0.08f,
        shotgunBehavior = shotgun,
    };

    /// <summary>
    /// An empty object under the holder, for effects that need no mesh. Callers add components
    /// after this returns, when the object is already beneath the inactive holder.
    /// </summary>
    private static SceneObject Template(SceneObject holder, string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(holder.Transform, false);
        return so;
    }

    /// <summary>A short burst that plays when made, nudges the camera and clears itself away.</summary>
    private static SceneObject Burst(SceneObject holder, string name, Color color, int count)
    {
        var so = Template(holder, name);
        // The count goes in last and is what sets the bursts apart here: 5 for a pellet, 80 for
        // the bomb's blast.
        EffectParticles.AddPlayOnEnable(so, color, 6f, 0.25f, 0.7f, 0.2f, count);
        so.AddComponent<ECdestroyMe>().deathtimer = 2f;
        // A small shake suits impacts that may come many at a time; TimedBomb raises the value on
        // its blast afterwards.
        var shake = so.AddComponent<ECCameraShakeCaller>();
        shake.ProjectileShakeAmount = 0.05f;
        return so;
    }

    /// <summary>
    /// Makes a small unlit sphere with a body, and T decides how it behaves in flight and on
    /// impact. The parenting comes before the Rigidbody and T are added, so both join an object
    /// that is already inactive.
    /// </summary>
    private static SceneObject Projectile<T>(SceneObject holder, string name, Color color, SceneObject impact) where T : ExplodingProjectileBase, new()
    {
        var so = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        so.Name = name;
        so.Transform.SetParent(holder.Transform, false);
        so.Transform.LocalScale = new Vector3(0.3f);
        so.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(color, name) { Lit = false };
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = 0.5f;
        // Shots fly straight by default; TimedBomb turns gravity back on for itself.
        rb.UseGravity = false;
        // A sphere only 0.3 across can travel further than its own size in one physics step, and
        // discrete checks could then let it pass through a thin obstacle.
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var p = so.AddComponent<T>();
        p.impactPrefab = impact;
        // Whatever misses everything is gone after a while.
        so.AddComponent<ECdestroyMe>().deathtimer = 6f;
        return so;
    }

    private static SceneObject Missile(SceneObject holder)
    {
        var so = Projectile<ECExplodingProjectile>(holder, "Missile", new Color(0.9f, 0.9f, 0.95f), Burst(holder, "MissileImpact", new Color(1f, 0.4f, 0.1f), 40));
        var missile = so.GetComponent<ECExplodingProjectile>()!;
        missile.Missile = true;
        missile.projectileSpeed = 8f;
        missile.projectileSpeedMultiplier = 0.02f;
        // The smoke hangs under the missile so that it travels along, and the same object is
        // passed on as particleKillGroup.
        var trail = new SceneObject("Smoke");
        trail.Transform.SetParent(so.Transform, false);
        var smoke = EffectParticles.Add(trail, new Color(0.8f, 0.8f, 0.8f, 0.6f), 0.3f, 0.2f, 0.6f, 0f);
        // A loop with a steady rate of 40 gives an unbroken trail, unlike the one-off bursts
        // elsewhere.
        smoke.Main.Loop = true;
        smoke.Main.PlayOnAwake = true;
        smoke.Emission.RateOverTime = 40f;
        missile.particleKillGroup = trail;
        return so;
    }

    private static SceneObject TimedBomb(SceneObject holder)
    {
        var so = Projectile<ECExplodingProjectile>(holder, "TimedBomb", new Color(0.2f, 0.2f, 0.2f), Burst(holder, "BombBounce", new Color(0.6f, 0.6f, 0.6f), 6));
        so.GetComponent<Rigidbody>()!.UseGravity = true;
        var bomb = so.GetComponent<ECExplodingProjectile>()!;
        bomb.explodeOnTimer = true;
        // Keep this below the 6 that Projectile gives ECdestroyMe, or the bomb is removed before
        // it goes off.
        bomb.explosionTimer = 2f;
        bomb.LookRotation = false;
        // Two separate bursts: "BombBounce" is the impactPrefab for contacts, this one the
        // explosionPrefab. Its shake is then set to 0.3, six times what Burst gives.
        bomb.explosionPrefab = Burst(holder, "BombBlast", new Color(1f, 0.45f, 0.1f), 80);
        bomb.explosionPrefab.GetComponent<ECCameraShakeCaller>()!.ProjectileShakeAmount = 0.3f;
        return so;
    }

    private static SceneObject Shell(SceneObject holder)
    {
        var so = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        so.Name = "Shell";
        so.Transform.SetParent(holder.Transform, false);
        so.Transform.LocalScale = new Vector3(0.05f, 0.05f, 0.12f);
        so.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.85f, 0.7f, 0.3f), "Shell");
        so.AddComponent<Rigidbody>().Mass = 0.05f;
        so.AddComponent<ECdestroyMe>().deathtimer = 3f;
        return so;
    }

    /// <summary>Three bursts a quarter second apart, up a column, over and over while it lives.</summary>
    private static SceneObject Chain(SceneObject holder)
    {
        var so = Template(holder, "ChainBlast");
        var caller = so.AddComponent<instantiateEffectCallerExplosion1>();
        caller.timeLimit = 1f;
        var links = new List<instantiateEffectCallerExplosion1.chainEffect>();
        // For i = 0, 1, 2 the heights are 0, 1.2 and 2.4, the timers 0, 0.25 and 0.5, and the
        // green part 0.3, 0.6 and 0.9, so the colour runs from red to yellow. The last timer stays
        // within the timeLimit of 1.
        for (int i = 0; i < 3; i++)
        {
            var locator = new SceneObject("Locator" + i);
            locator.Transform.SetParent(so.Transform, false);
            locator.Transform.LocalPosition = new Vector3(0f, i * 1.2f, 0f);
            // The locator is a child of the chain, so its height counts from wherever the chain is
            // placed; the burst goes under the holder, being a template and not a part of the
            // chain.
            links.Add(new instantiateEffectCallerExplosion1.chainEffect
            {
                activateTimer = i * 0.25f,
                Effect = Burst(holder, "ChainLink" + i, new Color(1f, 0.3f + 0.3f * i, 0.1f), 25),
                effectLocator = locator.Transform,
            });
        }
        caller.chainEffectList = links.ToArray();
        so.AddComponent<ECdestroyMe>().deathtimer = 3f;
        return so;
    }

    /// <summary>A burst whose particles fade from cyan to violet, recoloured once when it is made.</summary>
    private static SceneObject Recoloured(SceneObject holder)
    {
        var so = Template(holder, "RecolouredBurst");
        var ps = EffectParticles.AddPlayOnEnable(so, Color.White, 5f, 0.3f, 1.2f, 0f, 60);
        var gradient = new Gradient();
        // Colour and alpha have their own keys over the same 0 to 1 span. Halfway, a linear blend
        // gives (0.45, 0.6, 1) at alpha 0.5.
        gradient.SetKeys(
            new[] { new GradientColorKey(new Color(0.2f, 1f, 1f), 0f), new GradientColorKey(new Color(0.7f, 0.2f, 1f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        var changer = so.AddComponent<ECparticleColorChangerMaster>();
        changer.Speed_custom = 0.8f;
        changer.applyChanges = true;
        changer.colorChangeList = new[] { new ECparticleColorChangerMaster.colorChange { Name = "Burst", colored_ParticleSystem = new[] { ps }, Gradient_custom = gradient } };
        so.AddComponent<ECdestroyMe>().deathtimer = 2f;
        return so;
    }

    /// <summary>An orb that glides to the target, sent on its way by the launcher.</summary>
    private static SceneObject CoreOrb(SceneObject holder)
    {
        var so = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        so.Name = "CoreOrb";
        so.Transform.SetParent(holder.Transform, false);
        so.Transform.LocalScale = new Vector3(0.5f);
        so.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(1f, 0.9f, 0.3f), "CoreOrb") { Lit = false };
        // No Rigidbody is added here, unlike in Projectile, so the orb's movement is left to this
        // component.
        var core = so.AddComponent<EffectCoreProjectile>();
        core.movementSpeed = 6f;
        so.AddComponent<ECdestroyMe>().deathtimer = 4f;
        return so;
    }
}
