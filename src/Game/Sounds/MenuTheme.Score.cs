/*
 * Holds the tune as plain data that Render's parts read while running in parallel, so it must not
 * change during a render. Progression gives one chord per bar, looked up as bar - 1, and feeds
 * pads, bass and harp; Melody feeds the lead. Pitches are MIDI note numbers.
 */
namespace TalonRidge.Game.Sounds;

internal static partial class MenuTheme
{
    /// <summary>
    /// BassBar adds 0, 7 and 12 semitones to Bass; HarpBar indexes Arp from 0 to 3, so it needs at
    /// least four notes.
    /// </summary>
    readonly record struct Chord(int Bass, int[] Pad, int[] Arp);

    /// <summary>
    /// Bar counts from 1 and Beat from 0: bar 3, beat 3.5 starts at 2 × 2.5 + 3.5 × 0.625 = 7.1875
    /// s.
    /// </summary>
    readonly record struct MelodyNote(int Bar, float Beat, float Beats, int Pitch);

    /// <summary>
    /// Static fields initialise in textual order, so the chords must stay above Progression, which
    /// would otherwise copy empty ones with null arrays.
    /// </summary>
    static readonly Chord D = new(38, new[] { 50, 57, 62, 66 }, new[] { 62, 66, 69, 74 });
    static readonly Chord A = new(45, new[] { 52, 57, 61, 64 }, new[] { 61, 64, 69, 73 });
    static readonly Chord Bm = new(47, new[] { 50, 54, 59, 62 }, new[] { 59, 62, 66, 71 });
    static readonly Chord G = new(43, new[] { 47, 55, 59, 62 }, new[] { 59, 62, 67, 71 });
    static readonly Chord Em = new(40, new[] { 52, 55, 59, 64 }, new[] { 59, 64, 67, 71 });

    // A section (bars 1-8) states the theme; B section (9-16) lifts it and turns back on A.
    static readonly Chord[] Progression = { D, A, Bm, G, D, A, G, A, Bm, G, D, A, Bm, G, Em, A };

    /// <summary>
    /// RenderLead seeds each note with 500 plus its index, so inserting one changes the breath
    /// noise of those after it.
    /// </summary>
    static readonly MelodyNote[] Melody =
    {
        new(1, 0f, 1.5f, 69), new(1, 1.5f, 0.5f, 66), new(1, 2f, 1f, 69), new(1, 3f, 1f, 74),
        new(2, 0f, 1.5f, 73), new(2, 1.5f, 0.5f, 71), new(2, 2f, 2f, 69),
        new(3, 0f, 1f, 71), new(3, 1f, 1f, 74), new(3, 2f, 1.5f, 78), new(3, 3.5f, 0.5f, 76),
        new(4, 0f, 1.5f, 74), new(4, 1.5f, 0.5f, 71), new(4, 2f, 2f, 67),
        new(5, 0f, 1f, 69), new(5, 1f, 1f, 74), new(5, 2f, 1f, 76), new(5, 3f, 1f, 78),
        new(6, 0f, 1.5f, 76), new(6, 1.5f, 0.5f, 73), new(6, 2f, 2f, 69),
        new(7, 0f, 1f, 71), new(7, 1f, 0.5f, 74), new(7, 1.5f, 0.5f, 71), new(7, 2f, 1f, 67), new(7, 3f, 1f, 69),
        new(8, 0f, 3f, 69),
        new(9, 0f, 1.5f, 78), new(9, 1.5f, 0.5f, 76), new(9, 2f, 1f, 74), new(9, 3f, 1f, 71),
        new(10, 0f, 1f, 74), new(10, 1f, 1f, 71), new(10, 2f, 2f, 67),
        new(11, 0f, 1f, 69), new(11, 1f, 1f, 74), new(11, 2f, 1f, 78), new(11, 3f, 1f, 81),
        new(12, 0f, 1f, 79), new(12, 1f, 1f, 78), new(12, 2f, 2f, 76),
        new(13, 0f, 1.5f, 74), new(13, 1.5f, 0.5f, 78), new(13, 2f, 1.5f, 83), new(13, 3.5f, 0.5f, 81),
        new(14, 0f, 1f, 79), new(14, 1f, 1f, 78), new(14, 2f, 2f, 74),
        new(15, 0f, 1f, 76), new(15, 1f, 1f, 79), new(15, 2f, 1f, 78), new(15, 3f, 1f, 76),
        new(16, 0f, 1.5f, 73), new(16, 1.5f, 0.5f, 76), new(16, 2f, 2f, 73),
    };
}
