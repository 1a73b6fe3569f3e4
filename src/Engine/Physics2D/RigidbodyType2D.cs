/*
 * Lists the kinds of body; only Dynamic ones accept forces, torque or Sleep.
 */
namespace Engine.Physics2D;

public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
