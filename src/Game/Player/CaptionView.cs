// Captions of the creature sounds the player hears, when the player has switched them on in the
// settings: "Raptor call, behind you, left". The direction is read from the view when the sound
// arrives. Each text is made once per name, sound and direction, so play allocates nothing after
// the first of each.
using System.Numerics;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.UI;

namespace TalonRidge.Game.Player;

/// <summary>Shows a caption line for each creature sound heard, while captions are on.</summary>
public sealed class CaptionView : Component
{
    public FpsPlayer Player = null!;
    /// <summary>The view directions are read from (the camera).</summary>
    public Transform View = null!;
    /// <summary>The caption's box (shown while a caption stands) and its text.</summary>
    public SceneObject Box = null!;
    public UiText Line = null!;
    /// <summary>Seconds a caption stays.</summary>
    public float Seconds = 3f;

    static readonly string[] Kinds = { "call", "steps", "bite" };
    static readonly string[] Directions = { "ahead", "ahead, right", "right", "behind you, right", "behind you", "behind you, left", "left", "ahead, left" };

    readonly Dictionary<(string, HeardSound, int), string> texts = new();
    HeardSounds heard = null!;
    Action<HeardSound, string, Vector3>? onHeard;
    Action<FpsPlayer, float, SceneObject?>? onHurt;
    float shownAt = -100f;
    HeardSound shownKind;

    protected override void Start()
    {
        heard = HeardSounds.For(Runtime);
        heard.Listen(View);
        onHeard = OnHeard;
        heard.Heard += onHeard;
        onHurt = OnHurt;
        Player.Hurt += onHurt;
        Box.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (onHeard != null) heard.Heard -= onHeard;
        heard?.Forget(View);
        if (onHurt != null) Player.Hurt -= onHurt;
    }

    void OnHurt(FpsPlayer player, float amount, SceneObject? by)
    {
        if (by == null) return;
        heard.Tell(HeardSound.Bite, by.GetComponent<CreatureName>()?.Name ?? "", by.Transform.Position, Time.Now);
    }

    void OnHeard(HeardSound kind, string name, Vector3 at)
    {
        if (Prefs.GetInt(PrefKeys.Captions) != 1 || name.Length == 0) return;
        // Steps do not talk over a call, nor a call over a bite, captioned in the last two seconds.
        if (Box.ActiveSelf && Rank(kind) < Rank(shownKind) && Time.Now - shownAt < 2f) return;
        shownKind = kind;
        Line.Text = Caption(name, kind, DirectionOf(at));
        shownAt = Time.Now;
        Box.SetActive(true);
    }

    static int Rank(HeardSound kind) => kind switch { HeardSound.Bite => 2, HeardSound.Call => 1, _ => 0 };

    protected override void LateUpdate()
    {
        if (!Box.ActiveSelf || Time.Now - shownAt < Seconds) return;
        Box.SetActive(false);
    }

    /// <summary>The caption for a sound of <paramref name="kind"/> from <paramref name="name"/> in direction <paramref name="direction"/> (0 ahead, clockwise in eighths).</summary>
    public string Caption(string name, HeardSound kind, int direction)
    {
        var key = (name, kind, direction);
        if (!texts.TryGetValue(key, out var text)) texts[key] = text = name + " " + Kinds[(int)kind] + ", " + Directions[direction];
        return text;
    }

    /// <summary>Which eighth of the circle round the view a point lies in: 0 ahead, 2 right, 4 behind, 6 left.</summary>
    public int DirectionOf(Vector3 at)
    {
        var to = at - View.Position;
        var fwd = View.Forward;
        var right = View.Right;
        float bearing = MathF.Atan2(right.X * to.X + right.Z * to.Z, fwd.X * to.X + fwd.Z * to.Z) * MathEx.Rad2Deg;
        int eighth = (int)MathF.Round(MathEx.Wrap360(bearing) / 45f) % 8;
        return eighth;
    }
}
