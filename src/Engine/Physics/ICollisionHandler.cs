namespace Engine.Physics;

/// <summary>
/// Implemented by components that want contact calls (each one optional). The calls reach the components of the
/// collider's object, then those of its rigid body's object when that is another object.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}
