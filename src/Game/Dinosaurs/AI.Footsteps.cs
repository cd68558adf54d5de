// Footsteps and model yaw: both run for the dinosaur's whole life, started by SpawnNPC. Steps
// follow the interval SetSpeed sets (-1 while standing); the yaw routine turns a separate
// animated model to movingYaw while moving and back to idleYaw while standing.
using System.Collections;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Player;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Dinosaurs;

public sealed partial class AI
{
    // Tells the player's ears of a sound from one of this animal's sources (they decide whether it carried).
    void Heard(AudioSource source, float volumeScale, HeardSound kind)
    {
        heardSounds ??= HeardSounds.For(Runtime);
        callName ??= GetComponent<CreatureName>()?.Name ?? "";
        heardSounds.Note(source, volumeScale, kind, callName, Time.Now);
    }

    HeardSounds? heardSounds;
    string? callName;

    IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                var clip = footSteps[Random.Range(0, footSteps.Length)];
                if (clip != null)
                {
                    footstepsFx.PlayOneShot(clip);
                    Heard(footstepsFx, 1f, HeardSound.Steps);
                }
            }
            // The interval in force is the one at the moment of the wait.
            if (stepInterval > 0f)
            {
                stepWait.Seconds = stepInterval;
                yield return stepWait;
            }
            else yield return null;
        }
    }

    IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = MathEx.MoveTowards(yawAmt, goal, 180f * Time.DeltaTime);
            if (objectWithAnims != null) objectWithAnims.Transform.LocalRotation = MathEx.FromEuler(0f, yawAmt, 0f);
            yield return null;
        }
    }
}
