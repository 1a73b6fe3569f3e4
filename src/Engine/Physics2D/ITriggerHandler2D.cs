namespace Engine.Physics2D;

/// <summary>2D trigger calls (each optional), delivered like <see cref="ICollisionHandler2D"/>.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerStay2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}
