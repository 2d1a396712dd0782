/*
 * Synthesizes the effect clips in the order of the index constants, so Build()[Explosion] is the
 * third element. Each call makes a new array.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The sound player's clips, synthesized; the index of a clip is its sound type.</summary>
public static class SoundClips
{
    public const int Launch = 0;
    public const int Hit = 1;
    public const int Explosion = 2;
    public const int Win = 3;
    public const int Lose = 4;
    public const int Click = 5;

    /// <summary>
    /// Nothing but position ties a clip to its constant: one inserted before "Explosion" would play
    /// for index 2 and shift the rest, so append new ones.
    /// </summary>
    public static AudioClip[] Build() =>
    [
        AudioClip.Sweep("Launch", 220f, 90f, 0.25f, 0.45f),
        AudioClip.Noise("Hit", 0.12f, 0.4f, decay: 30f),
        AudioClip.Mix("Explosion", AudioClip.Noise("Blast", 0.7f, 0.7f, decay: 6f, brightness: 0.35f), AudioClip.Sweep("Boom", 90f, 35f, 0.6f, 0.5f)),
        AudioClip.Mix("Win", AudioClip.Tone("Win Low", 523f, 0.5f, 0.3f), AudioClip.Sweep("Win Rise", 523f, 1046f, 0.5f, 0.25f)),
        AudioClip.Sweep("Lose", 330f, 110f, 0.8f, 0.4f),
        AudioClip.Tone("Click", 880f, 0.05f, 0.25f),
    ];
}
