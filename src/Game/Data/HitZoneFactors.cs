namespace TalonRidge.Game.Data;

/// <summary>Damage factors of a species' hit zones (a weapon's damage is multiplied by the zone's factor).</summary>
public sealed record HitZoneFactors(float Head, float Eye, float Heart, float Body, float Legs, float Tail)
{
    /// <summary>Reads a species' "zones" object: every zone required, each factor within 0.05 to 20.</summary>
    internal static HitZoneFactors Read(ContentEntry z) => new(
        z.Number("head", 0.05f, 20f), z.Number("eye", 0.05f, 20f), z.Number("heart", 0.05f, 20f),
        z.Number("body", 0.05f, 20f), z.Number("legs", 0.05f, 20f), z.Number("tail", 0.05f, 20f));
}
