namespace CityMissions.Engine.Input;
/// <summary>What a player can do with a key or a gamepad control; each can be rebound.</summary>
public enum GameAction
{
    Drive, Brake, SteerLeft, SteerRight, Handbrake, Horn,
    WalkForward, WalkBack, WalkLeft, WalkRight, Run,
    AimLeft, AimRight, Fire, Reload, Pause,
    Count,
}
