/*
 * Eases a node's position and lean toward targets set by the pointer's distance from the screen
 * centre. Start records the rest pose, and LateUpdate works from it, so the offsets do not add up
 * over time. The eased values live in the temp fields and overwrite the node's own each frame, so
 * other code cannot move the node by setting its local position.
 */
using System.Numerics;
using Engine;

namespace Tools;

/// <summary>Leans and shifts the element a little toward the pointer, easing after it.</summary>
public sealed class MouseParallax : Component
{
    public Vector2 rotationOffset = new(-1, 1);
    public Vector2 positionScale = new(-8, -4.5f);
    public float speed = 5;
    private Vector3 _originalLocalPosition;
    private Vector3 _originalLocalRotation;
    private Vector3 _tempLocalRotation;
    private Vector3 _tempLocalPosition;

    /// <summary>The current lean as Euler angles; the scene keeps only the z part, the others are for a renderer that tilts.</summary>
    public Vector3 LocalEulerAngles => _tempLocalRotation;

    protected override void Start()
    {
        _originalLocalPosition = Node.LocalPosition;
        _originalLocalRotation = new Vector3(0, 0, Node.LocalRotationZ);
        _tempLocalPosition = _originalLocalPosition;
        _tempLocalRotation = _originalLocalRotation;
    }

    protected override void LateUpdate()
    {
        var screen = World.ScreenSize;
        var pointer = World.Input.PointerPosition;
        // Runs from -0.5 to 0.5 across the screen. At X = 0.5 the default scale of -8 shifts the
        // target by -4.
        var nx = pointer.X / screen.X - 0.5f;
        var ny = pointer.Y / screen.Y - 0.5f;
        // The axes cross over: vertical pointer movement turns about X, horizontal movement about
        // Y.
        var targetRotation = new Vector3(
            _originalLocalRotation.X + rotationOffset.Y * ny,
            _originalLocalRotation.Y + rotationOffset.X * nx,
            _originalLocalRotation.Z);
        var targetPosition = new Vector3(
            _originalLocalPosition.X + positionScale.X * nx,
            _originalLocalPosition.Y + positionScale.Y * ny,
            _originalLocalPosition.Z);
        // At speed 5 a 0.02 second frame covers a tenth of the gap; the clamp stops a long frame
        // from overshooting.
        var k = Math.Clamp(World.Time.DeltaTime * speed, 0f, 1f);
        _tempLocalRotation += k * (targetRotation - _tempLocalRotation);
        _tempLocalPosition += k * (targetPosition - _tempLocalPosition);
        Node.LocalRotationZ = _tempLocalRotation.Z;
        Node.LocalPosition = _tempLocalPosition;
    }
}
