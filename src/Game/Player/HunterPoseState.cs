namespace TalonRidge.Game.Player;

/// <summary>What the hunter's body is doing, as the pose driver shows it.</summary>
public enum HunterPoseState { Idle, Walk, Run, Crouch, Prone, Jump, Aim, Reload, Dead }
