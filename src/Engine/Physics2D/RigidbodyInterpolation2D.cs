/*
 * Lists the choices for Rigidbody2D.Interpolation, which starts as None.
 */
namespace Engine.Physics2D;

public enum RigidbodyInterpolation2D
{
    None,
    Interpolate,
    Extrapolate,
}
