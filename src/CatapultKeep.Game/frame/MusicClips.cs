using System.Collections.Concurrent;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A quiet background piece per look of the levels, composed in code like the effects: a soft
/// chord pad, a bass on the first and third beats and a plucked line of eighths, over a few bars
/// that loop without a seam (tails that run past the end come in again at the start). Each look
/// has its own key, mode, tempo and colour. A piece is made the first time its look is played and
/// kept for the rest of the run.
/// </summary>
public static class MusicClips
{
    private const int BeatsPerBar = 4;
    private const int Rate = AudioClip.DefaultSampleRate;

    private static readonly ConcurrentDictionary<string, AudioClip> s_made = new(StringComparer.Ordinal);

    /// <summary>The piece for the look named <paramref name="theme"/> ("grass", "snow", "desert", "night"; any other gets the grass piece).</summary>
    public static AudioClip For(string theme) => s_made.GetOrAdd(theme, name => Compose(name, PieceFor(name)));

    internal static Piece PieceFor(string theme) => theme switch
    {
        // Bright and steady: C major, I - vi - IV - V.
        "snow" => new Piece(66f, 64, [[0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2]], [7, -1, 12, 11, 7, -1, 4, -1, 9, -1, 7, 4, 5, -1, 2, -1], Waveform.Sine, 0.9f),
        // A little eastern: D with a flat second, slow and dry.
        "desert" => new Piece(84f, 62, [[0, 3, 7], [1, 5, 8], [0, 3, 7], [-2, 1, 5]], [0, 3, 7, 8, 7, 3, 1, 0, 3, 7, 12, 8, 7, 3, 1, -1], Waveform.Triangle, 0.7f),
        // Low and hushed: A minor, i - VI - III - VII.
        "night" => new Piece(60f, 57, [[0, 3, 7], [-4, 0, 3], [-9, -5, -2], [-2, 2, 5]], [12, -1, -1, 10, 7, -1, -1, -1, 8, -1, 7, -1, 3, -1, -1, -1], Waveform.Sine, 0.6f),
        _ => new Piece(92f, 60, [[0, 4, 7], [-3, 0, 4], [5, 9, 12], [7, 11, 14]], [12, 7, 4, 7, 9, 4, 0, 4, 12, 9, 5, 9, 11, 7, 2, 7], Waveform.Triangle, 1f),
    };

    internal static AudioClip Compose(string name, Piece piece)
    {
        float beat = 60f / piece.Bpm;
        int bars = piece.Chords.Length * 2;
        int length = (int)(bars * BeatsPerBar * beat * Rate);
        var samples = new float[length];

        for (int bar = 0; bar < bars; bar++)
        {
            var chord = piece.Chords[bar % piece.Chords.Length];
            float barStart = bar * BeatsPerBar * beat;
            foreach (int step in chord)
            {
                // The pad swells over the bar and fades into the next.
                Note(samples, piece.Root + step, barStart, BeatsPerBar * beat * 1.15f, 0.055f, Waveform.Sine, attack: beat * 1.2f, decay: 0f);
            }

            for (int b = 0; b < BeatsPerBar; b += 2)
            {
                Note(samples, piece.Root + chord[0] - 24, barStart + (b * beat), beat * 1.6f, 0.12f, Waveform.Triangle, attack: 0.01f, decay: 2.2f);
            }

            // The line: half of it per bar, the second time round an octave's brightness lower.
            int half = piece.Melody.Length / 2;
            int offset = (bar % 2) * half;
            float lineVolume = bar < bars / 2 ? 0.09f * piece.Brightness : 0.07f * piece.Brightness;
            for (int i = 0; i < half; i++)
            {
                int degree = piece.Melody[(offset + i) % piece.Melody.Length];
                if (degree >= 0)
                {
                    Note(samples, piece.Root + degree, barStart + (i * beat * 0.5f), beat * 0.9f, lineVolume, piece.Lead, attack: 0.008f, decay: 5f);
                }
            }
        }

        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        // Quiet under the effects: the loudest moment at half of full scale.
        float gain = peak > 0f ? 0.5f / peak : 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return new AudioClip("Music " + name, samples);
    }

    /// <summary>Adds one note; what runs past the end of the piece wraps round to its start.</summary>
    private static void Note(float[] samples, int midi, float start, float seconds, float volume, Waveform wave, float attack, float decay)
    {
        double frequency = 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
        int first = (int)(start * Rate);
        int count = (int)(seconds * Rate);
        double phase = 0.0;
        double step = frequency / Rate;
        const float release = 0.12f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            float left = seconds - t;
            float envelope = Math.Min(1f, t / attack) * Math.Min(1f, left / release) * (decay > 0f ? MathF.Exp(-decay * t) : 1f);
            float value = wave switch
            {
                Waveform.Triangle => (float)(phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase)),
                _ => (float)Math.Sin(2.0 * Math.PI * phase),
            };
            samples[(first + i) % samples.Length] += value * volume * envelope;
            phase += step;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }
        }
    }

    /// <summary>A piece: tempo, root note (MIDI), chords as steps from the root, a line of sixteen eighths (-1 rests) and the line's voice.</summary>
    internal sealed record Piece(float Bpm, int Root, int[][] Chords, int[] Melody, Waveform Lead, float Brightness);
}
