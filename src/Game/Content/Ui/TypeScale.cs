namespace TalonRidge.Game.Content.Ui;

/// <summary>Font sizes in canvas units (1280x720 reference).</summary>
public static class TypeScale
{
    public const float Display = 96f;
    public const float Title = 56f;
    public const float Heading = 36f;
    public const float Button = 28f;
    public const float Body = 22f;
    public const float Caption = 16f;
}
