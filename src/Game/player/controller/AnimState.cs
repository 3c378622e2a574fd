namespace Game.Character.CharacterController;

/// <summary>What the movement controller is doing with the body; the numbers are stored by scenes.</summary>
public enum AnimState
{
    Move = 0,
    MoveAim = 1,
    Crouch = 2,
    Death = 3,
    Obstacle = 4,
    Jump = 5,
    WallClimb = 6,
    GetInOutVehicle = 7,
    Fly = 8,
    FlyAim = 9,
}
