// The figures of the level being played, for the end panels: shots (a shotgun's pellets are one
// shot, a machete swing is one), shots that hit a living dinosaur, vital hits, the longest hit and
// the time since the level began. The weapons tell it of each shot and hit; the hunt record
// starts it with the level and reads it at the end. One per runtime (its session).
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Flow;

/// <summary>Shots, hits, vital hits, longest hit and time taken of the level being played.</summary>
public sealed class ShotReport
{
    /// <summary>The runtime's report.</summary>
    public static ShotReport Of(Runtime runtime) => runtime.Session.State<ShotReport>();

    int shotSerial, hitShot = -1, vitalShot = -1;

    /// <summary>Shots fired since the level began.</summary>
    public int Shots { get; private set; }
    /// <summary>Shots that struck a living dinosaur.</summary>
    public int Hits { get; private set; }
    /// <summary>Shots that struck one in a vital zone.</summary>
    public int VitalHits { get; private set; }
    /// <summary>Longest distance of a hit, metres.</summary>
    public float LongestHitMetres { get; private set; }
    /// <summary>Game time the level began.</summary>
    public float StartedAt { get; private set; }

    /// <summary>Hits as a share of shots, 0 to 1 (0 before the first shot).</summary>
    public float Accuracy => Shots > 0 ? (float)Hits / Shots : 0f;

    /// <summary>Starts a new level's report at game time <paramref name="now"/>.</summary>
    public void Begin(float now)
    {
        Shots = Hits = VitalHits = 0;
        LongestHitMetres = 0f;
        StartedAt = now;
        hitShot = vitalShot = -1;
    }

    /// <summary>A shot or a swing.</summary>
    public void NoteShot()
    {
        Shots++;
        shotSerial++;
    }

    /// <summary>A ray of the last shot struck a living dinosaur, <paramref name="distanceMetres"/> away; each shot counts once however many pellets land.</summary>
    public void NoteHit(bool vital, float distanceMetres)
    {
        if (hitShot != shotSerial) { hitShot = shotSerial; Hits++; }
        if (vital && vitalShot != shotSerial) { vitalShot = shotSerial; VitalHits++; }
        if (distanceMetres > LongestHitMetres) LongestHitMetres = distanceMetres;
    }
}
