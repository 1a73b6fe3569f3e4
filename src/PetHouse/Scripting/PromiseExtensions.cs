using Engine.Core;
using Engine.Rendering;
using PetHouse.Content;

namespace PetHouse.Scripting;

/// <summary>
/// Adapters that hand a script the loaded object of a promise in the form it wants. Each chains a
/// step onto the promise and returns the chained promise; an object of the wrong kind is reported
/// as "vlaue is " + the object.
/// </summary>
public static class PromiseExtensions
{
    public const string Mismatch = "vlaue is ";

    public static PromiseEngyn ToTexture(this Promise<EngineObject> promise, Action<Texture2D> resolve) =>
        Chain(promise, o => new PromiseEngyn((done, fail) =>
        {
            if (o is Texture2D texture)
            {
                resolve(texture);

                // Settled, so that what is chained after it runs too.
                done(o);
            }
            else
            {
                fail(new InvalidCastException(Mismatch + o));
            }
        }));

    public static PromiseEngyn ToSceneObject(this Promise<EngineObject> promise, Action<SceneObject> resolve) =>
        Pass(promise, o => o as SceneObject, resolve);

    public static PromiseEngyn ToSceneObjectInstantiate(this Promise<EngineObject> promise, Action<SceneObject> resolve, Transform? parent) =>
        Pass(promise, o => o is SceneObject template ? SceneObject.Instantiate(template, parent) : null, resolve);

    public static PromiseEngyn ToTransform(this Promise<EngineObject> promise, Action<Transform> resolve) =>
        Pass(promise, o => o switch { SceneObject s => s.Transform, Component c => c.Transform, _ => null }, resolve);

    public static PromiseEngyn ToLuaBehaviour(this Promise<EngineObject> promise, Action<LuaBehaviour> resolve) =>
        Pass(promise, o => o switch { SceneObject s => s.GetComponent<LuaBehaviour>(), Component c => c.GetComponent<LuaBehaviour>(), _ => null }, resolve);

    // Hands the converted object on; when it does not fit, the source is told and the chain still goes on with the object.
    private static PromiseEngyn Pass<TOut>(Promise<EngineObject> promise, Func<EngineObject, TOut?> convert, Action<TOut> resolve)
        where TOut : class =>
        Chain(promise, o =>
        {
            if (convert(o) is { } converted)
            {
                resolve(converted);
            }
            else
            {
                promise.Reject(new InvalidCastException(Mismatch + o));
            }

            return Promise<EngineObject>.Resolved(o);
        });

    private static PromiseEngyn Chain(Promise<EngineObject> promise, Func<EngineObject, Promise<EngineObject>> step)
    {
        Promise<EngineObject> chained = promise.Then(step);
        return new PromiseEngyn((done, fail) => chained.Then(done, fail));
    }
}
