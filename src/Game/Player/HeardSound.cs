namespace TalonRidge.Game.Player;

/// <summary>What kind of creature sound the player heard.</summary>
public enum HeardSound { Call, Steps, Bite }
