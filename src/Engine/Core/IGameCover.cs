namespace Engine;

/// <summary>
/// A module with a layer that can cover the game or take its input (a full-screen advert, a modal prompt).
/// The runtime asks every registered one at the start of each frame and when it tells the game of a pause.
/// </summary>
public interface IGameCover
{
    /// <summary>The whole game is hidden, as another app would hide it on the phone: scaled time stands still and the game counts as paused.</summary>
    bool CoversGame { get; }

    /// <summary>The game sees no input this frame, but keeps running behind the layer.</summary>
    bool BlocksInput { get; }
}
