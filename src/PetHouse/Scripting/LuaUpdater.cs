/*
 * Forwards the engine's frame callbacks to a Lua machine handed in from outside. OnInit stores the
 * machine and its functions, each callback passes through Relay, and OnDispose drops them all
 * without closing the machine.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Timing;
using NLua;

namespace PetHouse.Scripting;

/// <summary>
/// Calls the machine's global frame functions "Update", "LateUpdate" and "FixedUpdate", looked up
/// once per (re)start. An error in one call is written and the function is called again next time.
/// </summary>
public sealed class LuaUpdater : Behaviour
{
    private LuaVm? machine;
    private LuaFunction? luaUpdate;
    private LuaFunction? luaLateUpdate;
    private LuaFunction? luaFixedUpdate;

    /// <summary>
    /// Tells only that a function was found; it stays true after the machine closes, until the next
    /// OnInit or OnDispose.
    /// </summary>
    public bool HasUpdate => luaUpdate is not null;

    public void OnInit(LuaVm? vm)
    {
        // Old functions go first, so a null or closed machine leaves the updater idle.
        OnDispose();
        if (vm is null || vm.IsDisposed)
        {
            return;
        }

        machine = vm;
        // A global that is missing or not a function gives null, which Relay skips.
        luaUpdate = vm.GetGlobalFunction("Update");
        luaLateUpdate = vm.GetGlobalFunction("LateUpdate");
        luaFixedUpdate = vm.GetGlobalFunction("FixedUpdate");
    }

    public void Restart(LuaVm? vm) => OnInit(vm);

    public void OnDispose()
    {
        luaUpdate?.Dispose();
        luaLateUpdate?.Dispose();
        luaFixedUpdate?.Dispose();
        luaUpdate = null;
        luaLateUpdate = null;
        luaFixedUpdate = null;
        machine = null;
    }

    protected override void Update() => Relay(luaUpdate, "luaUpdate err : ", Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void LateUpdate() => Relay(luaLateUpdate, "luaLateUpdate err : ");

    protected override void FixedUpdate() => Relay(luaFixedUpdate, "luaFixedUpdate err : ", Time.FixedDeltaTime);

    protected override void OnDestroy() => OnDispose();

    private void Relay(LuaFunction? function, string prefix, params object[] args)
    {
        // Invoke closes a machine whose script passed its limits, so that error is logged once and
        // later frames return here.
        if (function is null || machine is not { IsDisposed: false } vm)
        {
            return;
        }

        try
        {
            vm.Invoke(function, args);
        }
        catch (Exception e)
        {
            Log.Error(prefix + LuaVm.Describe(e) + "\n" + e.StackTrace);
        }
    }
}
