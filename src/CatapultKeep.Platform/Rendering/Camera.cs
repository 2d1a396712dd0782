using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with its up (+Y). Screen
/// coordinates are pixels of the engine's <see cref="Screen"/> with x to the right and y down from
/// the top; +X of the camera's space shows on the right.
/// </summary>
public sealed class Camera : Component, IRegistryEntry
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>The main camera of the engine whose frame is running (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => Engine.Current?.FindSystem<RenderWorld>()?.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The nearest distance drawn.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>The farthest distance drawn.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour behind everything when no sky is set.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>World space to camera space (x right, y up, z forward); scale of the object is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-SceneObject.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(SceneObject.Rotation));

    /// <summary>
    /// Camera space to clip space for a screen of the given aspect: w is the depth, and depths from
    /// <see cref="NearClip"/> to <see cref="FarClip"/> map to -1..1 (row-vector convention, like <see cref="System.Numerics"/>).
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * Euler.DegToRad * 0.5f);
        float n = NearClip;
        float far = FarClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (far - n), 1f,
            0f, 0f, -2f * far * n / (far - n), 0f);
    }

    /// <summary>
    /// Where a world point shows on the screen: x and y in pixels (y down from the top) and z the
    /// depth in world units in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.GetSystem<Screen>();
        var c = Vector3.Transform(world, ViewMatrix);
        float f = 1f / MathF.Tan(FieldOfView * Euler.DegToRad * 0.5f);
        float depth = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0f ? -1e-6f : 1e-6f) : c.Z;
        float ndcX = c.X * f / screen.Aspect / depth;
        float ndcY = c.Y * f / depth;
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, c.Z);
    }

    /// <summary>The world direction (unit length) of the ray from the camera through a screen point in pixels.</summary>
    public Vector3 ScreenPointToDirection(Vector2 screenPoint)
    {
        var screen = Engine.GetSystem<Screen>();
        float tanHalf = MathF.Tan(FieldOfView * Euler.DegToRad * 0.5f);
        float ndcX = (screenPoint.X / screen.Width * 2f) - 1f;
        float ndcY = 1f - (screenPoint.Y / screen.Height * 2f);
        var local = new Vector3(ndcX * tanHalf * screen.Aspect, ndcY * tanHalf, 1f);
        return Vector3.Normalize(Vector3.Transform(local, SceneObject.Rotation));
    }

    /// <inheritdoc/>
    protected override void OnEnable() => RenderWorld.Of(this).Cameras.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Of(this).Cameras.Remove(this);
}
