using Engine.Resources;

namespace SceneData.SubGames;

/// <summary>The framework's own Lua modules among the packed resources, which every sub-game may require.</summary>
public static class LuaFramework
{
    /// <summary>
    /// "frame": objects join with Frame.Add and get Tick(dt) each frame. An object whose Tick
    /// fails is logged and the others still tick; a bad object cannot stop a sub-game's frame.
    /// </summary>
    public const string Frame = """
        Frame = { objects = {} }

        function Frame.Add(o) Frame.objects[#Frame.objects + 1] = o end

        function Frame.Remove(o)
            for i, v in ipairs(Frame.objects) do
                if v == o then table.remove(Frame.objects, i) return end
            end
        end

        function Update(dt, unscaledDt)
            local list = { table.unpack(Frame.objects) }
            for _, o in ipairs(list) do
                local ok, err = pcall(o.Tick, o, dt)
                if not ok then
                    local name = o.this and o.this:GetName() or "?"
                    Debug.LogError("Tick of " .. name .. " failed: " .. tostring(err))
                end
            end
        end
        """;

    public const string FramePath = "LuaScripts/frame.lua";

    public static void Register() => PackedResources.Register(FramePath, static () => new TextAsset(Frame, FramePath));
}
