namespace TalonRidge.Game.Ui;

/// <summary>Font sizes in canvas units (1280x720 reference): each step about 1.3 times the next.</summary>
public static class TypeScale
{
    public const float Display = 96f;
    public const float Numeral = 64f;
    public const float Title = 56f;
    public const float Heading = 36f;
    public const float Button = 28f;
    public const float Body = 22f;
    public const float Small = 18f;
    public const float Caption = 16f;
}
