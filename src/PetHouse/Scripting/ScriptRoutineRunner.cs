using System.Collections;
using Engine.Core;

namespace PetHouse.Scripting;

/// <summary>Lets a script wait: a routine on this object waits on what it is given, then calls back.</summary>
public sealed class ScriptRoutineRunner : Behaviour
{
    public void YieldAndCallback(object? to_yield, Action? callback) => StartRoutine(WaitThenCall(to_yield, callback));

    // A routine given to wait on runs to its end as a nested one; anything else is one step of waiting.
    private static IEnumerator WaitThenCall(object? to_yield, Action? callback)
    {
        yield return to_yield;
        callback?.Invoke();
    }
}
