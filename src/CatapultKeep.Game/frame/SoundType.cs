namespace CatapultKeep.Game;

/// <summary>
/// A sound effect's number: the index of its clip in <see cref="Sounds"/>. The clip list lives in
/// the scene, so the numbers are not named here.
/// </summary>
public enum SoundType
{
}
