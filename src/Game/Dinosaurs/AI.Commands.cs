// The player's use action on a friendly dinosaur: follow or stay with a voice line, turning to
// face the player, and a joke line after a long run of rapid commands.
using TalonRidge.Game.Player;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Game.Dinosaurs;

public sealed partial class AI
{
    /// <summary>The player's use action: toggles following, and counts rapid commands towards a joke.</summary>
    public override void CommandNPC()
    {
        float now = Time.Now;

        // Follow or stay.
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null)
            {
                StopCoroutine(rotateRoutine);
                StartCoroutine(ref rotateRoutine, RotateTowards(playerTransform.Position, 10f, 2f, false));
            }
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && !JokePlaying(now)) PlayLine(stayFx1, stayFx2);
                startPosition = myTransform.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && !JokePlaying(now)) PlayLine(followFx1, followFx2);
                followPlayer = true;
            }
        }

        // Jokes, counted whatever the gate above said.
        if (jokeFx != null && factionNum == 1 && followOnUse)
        {
            if (jokeCount == 0) talkedTime = now;
            if (now < talkedTime + 0.5f)
            {
                talkedTime = now;
                jokeCount++;
                if (jokeCount > jokeActivate)
                {
                    PlayClip(jokeFx2 != null ? (Random.Value > 0.5f ? jokeFx : jokeFx2) : jokeFx);
                    jokePlaying = now;
                    jokeCount = 0;
                }
            }
            else jokeCount = 0;
        }
    }

    bool JokePlaying(float now) => jokeFx != null && !(jokePlaying + jokeFx.Length < now);

    // Above 0.5 the first of the pair, otherwise the second; a missing clip plays nothing.
    void PlayLine(AudioClip? first, AudioClip? second) => PlayClip(Random.Value > 0.5f ? first : second);

    // At the voice source's current volume (vocalVol, or what an attack call last set).
    void PlayClip(AudioClip? clip)
    {
        Voice.Pitch = Random.Range(0.94f, 1f);
        Voice.SpatialBlend = 1f;
        if (clip == null) return;
        Voice.PlayOneShot(clip);
        Heard(Voice, 1f, HeardSound.Call);
    }
}
