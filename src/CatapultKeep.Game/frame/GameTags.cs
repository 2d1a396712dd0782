/*
 * Holds the scene objects' tags as compile-time constants, usable in case labels and attribute
 * arguments.
 */
namespace CatapultKeep.Game;

/// <summary>The tags scene objects carry.</summary>
public static class GameTags
{
    public const string Enemy = "Enemy";
    public const string Friend = "Friend";
    public const string Untagged = "Untagged";
    public const string Ground = "Ground";
}
