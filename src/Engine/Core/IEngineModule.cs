namespace Engine;

/// <summary>A part of the engine stepped by the frame loop (physics, UI, sound...). Registered once, kept across resets.</summary>
public interface IEngineModule
{
    /// <summary>Where the module's hooks run among the other modules'; a module that does not say is the game's.</summary>
    ModuleOrder Order => ModuleOrder.Game;

    /// <summary>Forget everything: a new runtime begins.</summary>
    void OnReset() { }

    /// <summary>
    /// Each frame once the clock has started and the devices are read, before the virtual controls and the
    /// scene loads step: the place for a layer that reads the devices itself.
    /// </summary>
    void OnFrameStart() { }

    /// <summary>Each frame before its physics steps are due (also when none is), before any FixedUpdate.</summary>
    void OnBeforeFixedSteps() { }

    /// <summary>Each frame after its physics steps, before Update.</summary>
    void OnAfterFixedSteps() { }

    /// <summary>Once per physics step, after every FixedUpdate.</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After the routine and delayed-call phases, before LateUpdate.</summary>
    void OnFrameUpdate() { }

    /// <summary>After LateUpdate, before drawing.</summary>
    void OnBeforeDraw() { }

    /// <summary>At the end of the frame, after deferred destroys.</summary>
    void OnFrameEnd() { }

    /// <summary>The application paused or resumed, after every behaviour heard of it.</summary>
    void OnPauseChanged(bool paused) { }
}
