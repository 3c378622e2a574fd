namespace Engine;

/// <summary>
/// The order the runtime walks its modules in, the same for every hook (reset, the fixed steps, the frame
/// update, before drawing, the end of the frame). Written here once, so it never depends on which subsystem
/// the game happened to touch first.
/// </summary>
public enum ModuleOrder
{
    /// <summary>The outside services: their modal layer reads the devices before anything else in the frame.</summary>
    Services,

    /// <summary>Agents move along their paths from the frame's updates.</summary>
    Navigation,

    /// <summary>
    /// Animators that animate in the physics step advance after the step's FixedUpdate and before the
    /// world steps, so a velocity their root motion or IK hooks give a body moves it in the same step.
    /// </summary>
    PhysicsAnimation,

    /// <summary>The physics world; its debug view shows where the agents just went.</summary>
    Physics,

    /// <summary>Objects handed back to their pools after a delay.</summary>
    Pools,

    /// <summary>
    /// The retained UI: pointers are routed over the layout the frame's updates left; tweens and animators
    /// that move its elements come after, and it lays out once more before drawing.
    /// </summary>
    Ui,

    /// <summary>Animators that run on the frame's time pose their rigs after the updates.</summary>
    Animation,

    /// <summary>Tweens move, turn, scale and fade after the animators.</summary>
    Tweens,

    /// <summary>Particles and trails follow their objects where the frame left them.</summary>
    Effects,

    /// <summary>Sound plays from where its sources ended the frame.</summary>
    Audio,

    /// <summary>The immediate-mode GUI.</summary>
    Gui,

    /// <summary>The game's own modules, after the engine's, in the order they registered.</summary>
    Game,
}
