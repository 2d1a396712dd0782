using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// On a fired foot soldier: the moment it touches the ground it digs in, its body taking a
/// strong drag, so it skids to a halt within a few steps instead of sliding on across the field
/// at its flight speed (and over the edge). The flight itself has no drag, as the preview draws
/// it, and the drag is gone again once the soldier has stood up, so a falling body drops freely.
/// </summary>
public sealed class GroundBrake : Component
{
    /// <summary>Linear drag per second while skidding.</summary>
    public float landingDrag = 6f;

    private Rigidbody? _rigidbody;

    protected override void OnCreate() => _rigidbody = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other) => Brake(other);

    protected override void OnCollisionEnter(Collision collision) => Brake(collision.Collider);

    protected override void FixedStep()
    {
        if (Exists(_rigidbody) && _rigidbody.IsKinematic && _rigidbody.Drag > 0f)
        {
            _rigidbody.Drag = 0f;
            Enabled = false;
        }
    }

    private void Brake(Collider? other)
    {
        if (!Enabled || !Exists(other) || other.SceneObject.Tag != GameTags.Ground || !Exists(_rigidbody) || _rigidbody.IsKinematic)
        {
            return;
        }

        _rigidbody.Drag = landingDrag;
    }
}
