namespace TalonRidge.Platform.Kit;

/// <summary>A character that answers the player's use action.</summary>
public interface ICommandable
{
    /// <summary>True when the use action should reach it now.</summary>
    bool AcceptsCommands { get; }

    /// <summary>The player's use action on this character.</summary>
    void CommandNPC();
}
