using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.ObjectInteract;

/// <summary>
/// A movable box: tests its own ground contact every frame and freezes itself (kinematic) while it rests
/// on the ground and nobody holds it, so walking into a resting box cannot shove it. A held box is moved
/// by the player's joint; a box with nothing under it falls.
/// </summary>
public sealed class BoxBehaviour : Component
{
    public float heightGroundcheckPos = -1f;
    public Vector3 groundcheckSize = new(2f, 0.5f, 2f);
    public LayerMask groundLayer;
    private bool isGrounded;
    private bool isGrabed;
    public Rigidbody? rb;

    public bool IsGrounded => isGrounded;

    public bool IsGrabed { get => isGrabed; set => isGrabed = value; }

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        var center = new Vector3(position.X, position.Y + heightGroundcheckPos, position.Z);
        // The probe reaches into the box's own collider, which is not ground.
        isGrounded = PhysicsWorld.For(World).CheckBox(center, groundcheckSize / 2f, Quaternion.Identity, groundLayer, ignore: GameObject);
        if (rb is null)
            return;
        bool freeze = isGrounded && !isGrabed;
        if (freeze && !rb.isKinematic)
        {
            // A frozen body keeps the speed it had: a box coming down would sink on through the floor.
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        rb.isKinematic = freeze;
    }
}
