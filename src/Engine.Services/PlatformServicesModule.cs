using System.Runtime.CompilerServices;

namespace Engine.Services;

/// <summary>
/// The outside services' part of the frame: their stand-ins' timers, the advert layer and the prompts step
/// once the devices are read, the modal layer is built before drawing, and the application-state notifier
/// hears of every pause. The runtime asks it, as any <see cref="IGameCover"/>, whether the game is covered.
/// </summary>
internal sealed class PlatformServicesModule : IEngineModule, IGameCover
{
    internal static readonly PlatformServicesModule Instance = new();

    // Registered when the engine's code loads, so the very first frame already asks whether an advert covers it.
#pragma warning disable CA2255 // the engine ships inside the application, not as a reusable library
    [ModuleInitializer]
    internal static void Register() => EngineRuntime.RegisterModule(Instance);
#pragma warning restore CA2255

    public ModuleOrder Order => ModuleOrder.Services;

    public bool CoversGame => PlatformServices.CoversGame;

    public bool BlocksInput => PlatformServices.BlocksInput;

    public void OnFrameStart() => PlatformServices.Step();

    public void OnBeforeDraw() => PlatformServices.BuildOverlay();

    public void OnPauseChanged(bool paused) => PlatformServices.OnPauseChanged(paused);
}
