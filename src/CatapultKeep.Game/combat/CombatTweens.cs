using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The few tweens the units use, in one place.</summary>
internal static class CombatTweens
{
    /// <summary>Moves the object's height (its y only) to <paramref name="y"/>; linear, or the library's default ease.</summary>
    public static void MoveY(SceneObject target, float y, float seconds, bool linear, Action? onComplete = null)
    {
        var tween = Tween.MoveY(target, y, seconds);
        if (linear)
        {
            tween.SetEase(Ease.Linear);
        }

        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }
    }

    /// <summary>Turns the object to face <paramref name="point"/> (no axis held, world up).</summary>
    public static void LookAt(SceneObject target, Vector3 point, float seconds) => Tween.LookAt(target, point, seconds);
}
