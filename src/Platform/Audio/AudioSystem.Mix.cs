using System.Numerics;

namespace TalonRidge.Platform.Audio;

public sealed partial class AudioSystem
{
    /// <summary>Distance gain of a 3D sound, 0..1, for a roll-off mode and its min/max distances.</summary>
    public static float Attenuation(AudioRolloffMode mode, float minDistance, float maxDistance, float distance)
    {
        if (distance <= minDistance) return 1f;
        if (distance > maxDistance) return 0f;
        if (mode == AudioRolloffMode.Linear)
        {
            float span = maxDistance - minDistance;
            return span <= 0f ? 0f : Math.Clamp(1f - (distance - minDistance) / span, 0f, 1f);
        }
        return minDistance <= 0f ? 0f : Math.Clamp(minDistance / distance, 0f, 1f);
    }

    /// <summary>Stereo pan -1..1 of a point heard by a listener at a position with a right vector.</summary>
    public static float PanOf(Vector3 listenerPosition, Vector3 listenerRight, Vector3 point)
    {
        var d = point - listenerPosition;
        float len = d.Length();
        if (len < 1e-4f) return 0f;
        return Math.Clamp(Vector3.Dot(d / len, listenerRight), -1f, 1f);
    }

    // Frame end: advance, end, mix and hand every voice to the output.
    internal void EndFrame()
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        var listener = Listener;
        bool hasListener = listener != null;
        Vector3 lp = default, lr = Vector3.UnitX, lf = Vector3.UnitZ;
        float muffle = 0f;
        if (hasListener) { lp = listener!.Transform.Position; lr = listener.Transform.Right; lf = listener.Transform.Forward; muffle = Math.Clamp(listener.Muffle, 0f, 1f); }
        // Muffled ears hear everything quieter, duller (the mixer's low-pass) and a little lower.
        float muffleGain = 1f - 0.6f * muffle, mufflePitch = 1f - 0.12f * muffle;

        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var v = active[i];
            var s = v.Source!;
            var clip = v.Clip!;
            double length = clip.Length;
            float pitch = s.Pitch * mufflePitch;
            if (v.StartedOnOutput && !v.Paused) v.Position += dt * (double)pitch;
            if (v.Position >= length - 0.5 / clip.SampleRate) // within half a sample of the end counts as the end
            {
                if (v.Loop && length > 0) v.Position = Math.Max(0.0, v.Position - length) % length;
                else { StopVoice(v); continue; }
            }

            float gain = s.Mute ? 0f : s.Volume * v.VolumeScale;
            float pan = 0f, behind = 0f;
            float blend = s.SpatialBlend;
            if (blend > 0f)
            {
                float att = 0f, pan3 = 0f, behind3 = 0f; // no listener: the spatial part is silent
                if (hasListener)
                {
                    var p = s.Transform.Position;
                    att = Attenuation(s.RolloffMode, s.MinDistance, s.MaxDistance, Vector3.Distance(lp, p));
                    pan3 = PanOf(lp, lr, p);
                    behind3 = PanLaw.BehindOf(lp, lf, p);
                }
                behind = behind3 * blend;
                gain *= (1f - blend + blend * att) * (1f - (1f - PanLaw.BehindGain) * behind);
                pan = pan3 * blend;
            }
            gain = Math.Clamp(gain * masterVolume * muffleGain, 0f, 1f);
            v.Gain = gain;
            v.Pan = pan;
            v.Behind = behind;
            var mix = new VoiceMix(gain, pan, pitch, behind, muffle);

            if (!v.StartedOnOutput)
            {
                if (v.Paused) continue; // paused before it ever sounded: start on resume
                Output.StartVoice(v.Id, v.ClipHandle, v.Loop, mix);
                v.StartedOnOutput = true;
            }
            else Output.SetVoice(v.Id, mix, v.Loop);
        }
        Output.EndFrame();
    }
}
