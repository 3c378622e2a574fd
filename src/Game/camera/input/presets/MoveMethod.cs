namespace Game.Character;

/// <summary>How the role-play demo moves the hero: by clicked waypoints or by the stick.</summary>
public enum MoveMethod
{
    Waypoint = 0,
    Stick = 1,
}
