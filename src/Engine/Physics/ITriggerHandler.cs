namespace Engine.Physics;

/// <summary>Implemented by components that want trigger calls; delivered like <see cref="ICollisionHandler"/>.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
