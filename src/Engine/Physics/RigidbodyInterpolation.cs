/*
 * Names three smoothing choices for a rigidbody; None is zero, so it is the default.
 */
namespace Engine.Physics;

public enum RigidbodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}
