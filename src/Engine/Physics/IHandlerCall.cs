namespace Engine.Physics;

/// <summary>One contact or trigger call to make on each handler; implemented by structs so a delivery allocates nothing.</summary>
internal interface IHandlerCall<in T>
    where T : class
{
    void Call(T handler);
}
