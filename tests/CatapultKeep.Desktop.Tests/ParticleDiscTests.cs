using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// The disc every particle is drawn as: turned to the camera, wound the way the engine's own
/// meshes are (the renderer culls faces wound the other way, so a mirrored disc would vanish),
/// and a spark drawn out along its flight across the screen.
/// </summary>
public sealed class ParticleDiscTests
{
    /// <summary>Cameras turned every which way: yaw, pitch and roll in degrees.</summary>
    public static TheoryData<float, float, float> Cameras => new()
    {
        { 0f, 0f, 0f },
        { 0f, 27f, 0f },
        { 135f, 40f, 0f },
        { -70f, -15f, 10f },
        { 200f, 80f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_puff_faces_the_camera_and_winds_like_a_cube_face_seen_from_the_front(float yaw, float pitch, float roll)
    {
        var (eye, right, up, forward) = Camera(yaw, pitch, roll);
        var at = eye + (forward * 6f) + (right * 0.8f);

        var model = ParticleDisc.Facing(at, 0.5f, right, up, forward);

        Assert.True(model.GetDeterminant() > 0f, "the puff's axes are mirrored");
        AssertFacesEye(model, eye);
        var size = new Vector3(model.M11, model.M12, model.M13).Length();
        Assert.Equal(0.5f, size, 4);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_streak_lies_along_its_flight_across_the_screen_and_grows_with_speed(float yaw, float pitch, float roll)
    {
        var (eye, right, up, forward) = Camera(yaw, pitch, roll);
        var at = eye + (forward * 6f);
        var flight = Vector3.Normalize((right * 3f) + (up * 1f) + (forward * 2f));

        var slow = ParticleDisc.Streak(at, flight * 2f, 0.2f, 0.05f, right, up, forward);
        var fast = ParticleDisc.Streak(at, flight * 12f, 0.2f, 0.05f, right, up, forward);

        Assert.True(fast.GetDeterminant() > 0f, "the streak's axes are mirrored");
        AssertFacesEye(fast, eye);
        var along = new Vector3(fast.M21, fast.M22, fast.M23);
        var across = (flight * 12f) - (Vector3.Dot(flight * 12f, forward) * forward);
        Assert.True(Vector3.Dot(Vector3.Normalize(along), Vector3.Normalize(across)) > 0.999f, "the streak does not point along the flight");
        Assert.Equal(0.2f + (across.Length() * 0.05f), along.Length(), 3);
        Assert.True(along.Length() > new Vector3(slow.M21, slow.M22, slow.M23).Length(), "a faster spark is no longer");
        Assert.Equal(0.2f, new Vector3(fast.M11, fast.M12, fast.M13).Length(), 4);
    }

    [Fact]
    public void A_spark_flying_straight_at_the_camera_or_standing_still_is_a_puff()
    {
        var (eye, right, up, forward) = Camera(30f, 20f, 0f);
        var at = eye + (forward * 5f);

        Assert.Equal(ParticleDisc.Facing(at, 0.3f, right, up, forward), ParticleDisc.Streak(at, -forward * 9f, 0.3f, 0.05f, right, up, forward));
        Assert.Equal(ParticleDisc.Facing(at, 0.3f, right, up, forward), ParticleDisc.Streak(at, Vector3.Zero, 0.3f, 0.05f, right, up, forward));
    }

    [Fact]
    public void The_halo_rings_the_core_and_the_rim_turns_away_from_the_camera()
    {
        var mesh = ParticleDisc.Mesh;
        Assert.Equal(2, mesh.SubMeshCount);
        float coreReach = Reach(mesh, 0);
        float haloReach = Reach(mesh, 1);
        Assert.True(haloReach > coreReach * 1.3f, $"the halo reaches {haloReach}, the core {coreReach}");

        // The middle looks at the camera (-Z), the outer rim out sideways: the disc shades like a ball.
        var normals = mesh.Normals;
        var vertices = mesh.Vertices;
        for (int v = 0; v < vertices.Length; v++)
        {
            float r = new Vector2(vertices[v].X, vertices[v].Y).Length();
            Assert.True(normals[v].Z < 0f, $"vertex {v} faces away");
            if (r > haloReach - 0.01f)
            {
                Assert.True(normals[v].Z > -0.3f, $"the rim at vertex {v} still faces the camera");
            }
        }
    }

    private static float Reach(Mesh mesh, int subMesh)
    {
        var sub = mesh.GetSubMesh(subMesh);
        float reach = 0f;
        for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++)
        {
            var v = mesh.Vertices[mesh.Indices[i]];
            reach = MathF.Max(reach, new Vector2(v.X, v.Y).Length());
        }

        return reach;
    }

    /// <summary>
    /// Every triangle of the disc, placed by <paramref name="model"/>, winds toward
    /// <paramref name="eye"/> the way a cube's face toward the eye does (so both survive the same culling).
    /// </summary>
    private static void AssertFacesEye(Matrix4x4 model, Vector3 eye)
    {
        float cube = FrontWinding(Mesh.Cube, Matrix4x4.CreateTranslation(eye + new Vector3(0f, 0f, 4f)), eye, -Vector3.UnitZ);
        var mesh = ParticleDisc.Mesh;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = Vector3.Transform(vertices[indices[t]], model);
            var b = Vector3.Transform(vertices[indices[t + 1]], model);
            var c = Vector3.Transform(vertices[indices[t + 2]], model);
            float winding = MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a));
            Assert.True(winding == cube, $"triangle {t / 3} of the disc winds the other way from a cube's front face");
        }
    }

    /// <summary>The winding sign, as seen from <paramref name="eye"/>, of the mesh's triangles whose normal is <paramref name="facing"/>.</summary>
    private static float FrontWinding(Mesh mesh, Matrix4x4 model, Vector3 eye, Vector3 facing)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            if (Vector3.Dot(normals[indices[t]], facing) > 0.99f)
            {
                var a = Vector3.Transform(vertices[indices[t]], model);
                var b = Vector3.Transform(vertices[indices[t + 1]], model);
                var c = Vector3.Transform(vertices[indices[t + 2]], model);
                return MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a));
            }
        }

        throw new InvalidOperationException("no face looks that way");
    }

    private static (Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward) Camera(float yaw, float pitch, float roll)
    {
        var turn = Euler.ToQuaternion(pitch, yaw, roll);
        return (new Vector3(3f, 12f, -9f), Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn), Vector3.Transform(Vector3.UnitZ, turn));
    }
}
