namespace TalonRidge.Platform.Kit;

/// <summary>A health display the player component feeds with its hit points.</summary>
public interface IHealthDisplay
{
    /// <summary>Health value last written by the player component.</summary>
    float healthGUI { get; set; }
}
