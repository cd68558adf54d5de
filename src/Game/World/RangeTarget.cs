// A target board on the range: it swings back when hit and stands up again.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.World;

/// <summary>Tilts its board on every hit and counts the hits.</summary>
public sealed class RangeTarget : Component
{
    public Transform Board = null!;
    public int Hits { get; private set; }
    float tilt;
    Action<CharacterDamage, DamageInfo>? onHit;

    protected override void OnEnable()
    {
        var d = GetComponent<CharacterDamage>();
        if (d == null) return;
        onHit ??= (_, _) => { Hits++; tilt = 70f; };
        d.Hit += onHit;
    }

    protected override void Update()
    {
        if (tilt <= 0f) return;
        tilt = MathF.Max(0f, tilt - 90f * Time.DeltaTime);
        Board.LocalRotation = MathEx.FromEuler(tilt, 0f, 0f);
    }
}
