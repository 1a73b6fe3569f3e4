/*
 * Forwards physics contacts from engine components to Lua functions. LuaBehaviour adds a relay
 * when the script's instance has a field for one of its events, then calls Setup, which stores the
 * functions found under the names in Functions. An engine event calls Raise with its name, and
 * Raise passes the other object to the script through the behaviour's CallInstance. Before Setup,
 * or once the machine is gone, events are dropped.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using NLua;

namespace PetHouse.Scripting;

/// <summary>
/// Relays one group of physics events to the functions of a scripted object's instance, read once
/// at set-up; the script gets the instance and the other object.
/// </summary>
public abstract class LuaBehaviourMessageBase : Behaviour
{
    protected LuaBehaviourBase? mLuaBehaviour;

    private readonly Dictionary<string, LuaFunction> functions = new(StringComparer.Ordinal);

    /// <summary>
    /// These names must match, in case too, those passed to Raise and those
    /// LuaBehaviour.SetMessager tests; an event whose name is missing here is dropped without a log
    /// line.
    /// </summary>
    protected abstract string[] Functions { get; }

    public virtual void Setup(LuaBehaviourBase luaBehaviour)
    {
        mLuaBehaviour = luaBehaviour;
        foreach (string name in Functions)
        {
            // A field that is missing or is no function gets no entry; the relay owns the
            // references it stores.
            if (luaBehaviour.InstanceFunction(name) is { } function)
            {
                functions[name] = function;
            }
        }
    }

    protected void Raise(string name, SceneObject? other)
    {
        // A script with only OnTriggerExit2D still has its enter and stay events come here; they
        // find no entry and end.
        if (mLuaBehaviour is { } behaviour && behaviour.Machine is { } vm && functions.TryGetValue(name, out LuaFunction? function))
        {
            behaviour.CallInstance(function, vm.Wrap(other));
        }
    }

    protected override void OnDestroy()
    {
        // The behaviour keeps its machine after its own OnDestroy, so the functions are released
        // here whichever of the two goes first; with the machine gone they are only dropped.
        if (mLuaBehaviour?.Machine is not null)
        {
            foreach (LuaFunction function in functions.Values)
            {
                function.Dispose();
            }
        }

        functions.Clear();
    }
}

public sealed class LuaTriggerBehaviour2D : LuaBehaviourMessageBase, ITriggerHandler2D
{
    protected override string[] Functions => ["OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D"];

    public void OnTriggerEnter2D(Collider2D other) => Raise("OnTriggerEnter2D", other.SceneObject);

    public void OnTriggerStay2D(Collider2D other) => Raise("OnTriggerStay2D", other.SceneObject);

    public void OnTriggerExit2D(Collider2D other) => Raise("OnTriggerExit2D", other.SceneObject);
}

public sealed class LuaTriggerBehaviour : LuaBehaviourMessageBase, ITriggerHandler
{
    protected override string[] Functions => ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    public void OnTriggerEnter(Collider other) => Raise("OnTriggerEnter", other.SceneObject);

    public void OnTriggerStay(Collider other) => Raise("OnTriggerStay", other.SceneObject);

    public void OnTriggerExit(Collider other) => Raise("OnTriggerExit", other.SceneObject);
}

public sealed class LuaCollisionBehaviour2D : LuaBehaviourMessageBase, ICollisionHandler2D
{
    protected override string[] Functions => ["OnCollisionEnter2D", "OnCollisionExit2D"];

    public void OnCollisionEnter2D(Collision2D collision) => Raise("OnCollisionEnter2D", collision.SceneObject);

    public void OnCollisionExit2D(Collision2D collision) => Raise("OnCollisionExit2D", collision.SceneObject);
}

public sealed class LuaCollisionBehaviour : LuaBehaviourMessageBase, ICollisionHandler
{
    protected override string[] Functions => ["OnCollisionEnter", "OnCollisionExit"];

    public void OnCollisionEnter(Collision collision) => Raise("OnCollisionEnter", collision.SceneObject);

    public void OnCollisionExit(Collision collision) => Raise("OnCollisionExit", collision.SceneObject);
}

/// <summary>
/// Stay has a relay of its own, unlike for triggers: a script with only OnCollisionEnter gets no
/// relay that handles stay events.
/// </summary>
public sealed class LuaCollisionStayBehaviour : LuaBehaviourMessageBase, ICollisionHandler
{
    protected override string[] Functions => ["OnCollisionStay"];

    public void OnCollisionStay(Collision collision) => Raise("OnCollisionStay", collision.SceneObject);
}

public sealed class LuaCollisionStayBehaviour2D : LuaBehaviourMessageBase, ICollisionHandler2D
{
    protected override string[] Functions => ["OnCollisionStay2D"];

    public void OnCollisionStay2D(Collision2D collision) => Raise("OnCollisionStay2D", collision.SceneObject);
}
