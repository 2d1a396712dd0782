using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The five face objects of a unit, in the order the unit switches them: [0] X eyes and [3] a
/// round open mouth show only in death, [1] a grin only while walking to a target, [2] angry
/// brows with a clenched mouth only while attacking, and [4] open eyes in both living faces.
/// A fresh figure shows [1] and [4]. Enemies grin with two fangs.
/// </summary>
internal static class Faces
{
    public const int DeadEyes = 0;
    public const int Walking = 1;
    public const int Attacking = 2;
    public const int DeadMouth = 3;
    public const int LivingEyes = 4;

    /// <summary>
    /// Builds the faces on the front of a round head of <paramref name="radius"/> centred at
    /// <paramref name="center"/> in the head object's space (forward is +Z).
    /// </summary>
    public static List<SceneObject> Build(SceneObject head, Palette palette, Vector3 center, float radius, bool fangs)
    {
        float r = radius;
        float eyeX = 0.38f * r;
        float eyeY = 0.22f * r;
        float mouthY = -0.42f * r;
        float Front(float x, float y) => MathF.Sqrt(MathF.Max(0f, (r * r) - (x * x) - (y * y))) - (0.06f * r);
        Vector3 At(float x, float y) => center + new Vector3(x, y, Front(x, y));

        var faces = new List<SceneObject>(5);

        var deadEyes = Shapes.Node(head, "Face_DeadEyes", Vector3.Zero);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var at = At(side * eyeX, eyeY);
            var bar = new Vector3(0.42f * r, 0.09f * r, 0.09f * r);
            Shapes.Box(deadEyes, "Cross", palette.Eye, at, bar, new Vector3(0f, 0f, 45f));
            Shapes.Box(deadEyes, "Cross", palette.Eye, at, bar, new Vector3(0f, 0f, -45f));
        }

        faces.Add(deadEyes);

        var walking = Shapes.Node(head, "Face_Grin", Vector3.Zero);
        Shapes.Ball(walking, "Grin", palette.Mouth, At(0f, mouthY), new Vector3(0.7f * r, 0.32f * r, 0.2f * r));
        if (fangs)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Shapes.Cone(walking, "Fang", palette.Horn, At(side * 0.22f * r, mouthY + (0.02f * r)) + new Vector3(0f, 0f, 0.04f * r), 0.22f * r, 0.12f * r, new Vector3(180f, 0f, 0f));
            }
        }

        faces.Add(walking);

        var attacking = Shapes.Node(head, "Face_Angry", Vector3.Zero);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Brows slope down toward the nose.
            Shapes.Box(attacking, "Brow", palette.Eye, At(side * eyeX, eyeY + (0.3f * r)), new Vector3(0.5f * r, 0.1f * r, 0.12f * r), new Vector3(0f, 0f, side * 22f));
        }

        Shapes.Box(attacking, "Clench", palette.Mouth, At(0f, mouthY), new Vector3(0.6f * r, 0.1f * r, 0.12f * r));
        faces.Add(attacking);

        var deadMouth = Shapes.Node(head, "Face_DeadMouth", Vector3.Zero);
        Shapes.Ball(deadMouth, "Gasp", palette.Mouth, At(0f, mouthY), new Vector3(0.3f * r, 0.3f * r, 0.16f * r));
        faces.Add(deadMouth);

        var eyes = Shapes.Node(head, "Face_Eyes", Vector3.Zero);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shapes.Ball(eyes, "Eye", palette.Eye, At(side * eyeX, eyeY), new Vector3(0.3f * r, 0.36f * r, 0.2f * r));
        }

        faces.Add(eyes);

        deadEyes.SetActive(false);
        attacking.SetActive(false);
        deadMouth.SetActive(false);
        return faces;
    }
}
