-- Runs once in every new machine (LuaVm). The host functions arrive as temporary globals and
-- leave as locals, so no script can reach them by name; the host gets back the table at the end.

local fetch, engine, writelog = __host_fetch, __host_engine, __host_log
local budget, limit, stoppedat, step = __host_budget, __host_limit, __host_stoppedat, __host_step
__host_fetch, __host_engine, __host_log = nil, nil, nil
__host_budget, __host_limit, __host_stoppedat, __host_step = nil, nil, nil, nil
local rawload, select, tostring, type, error = load, select, tostring, type, error
local xpcall, traceback, rawget = xpcall, debug.traceback, rawget
local setmetatable, concat, searchers = setmetatable, table.concat, package.searchers
local sethook, getinfo = debug.sethook, debug.getinfo
local cocreate, coresume, costatus, coclose = coroutine.create, coroutine.resume, coroutine.status, coroutine.close

-- Limits. Every thread runs a count hook that charges the host's budget; once the machine
-- is stopped (instructions or memory), each further instruction of a thread raises again,
-- so no pcall, coroutine or error handler can keep a stopped script going.
local STOPPED = "script stopped: it passed its machine's limits"
local function halt()
    sethook(halt, "", 1)
    error(STOPPED, 0)
end
local function count()
    if budget() then
        -- Name the script that was running: the nearest caller that is neither host nor C.
        for level = 2, 12 do
            local info = getinfo(level, "Sl")
            if info == nil then break end
            if info.what ~= "C" and info.source ~= "=(host)" then
                stoppedat(info.short_src, info.currentline)
                break
            end
        end
        halt()
    end
end
local function hooked(co)
    -- A new thread starts with a fresh count, so making one is charged a full step.
    if budget(step) then halt() end
    sethook(co, count, "", step)
    return co
end
local function resumed(...)
    if budget(0) then halt() end
    return ...
end
local function unwrapped(co, ok, ...)
    if budget(0) then halt() end
    if ok then return ... end
    if costatus(co) == "dead" then coclose(co) end
    error((...), 0)
end
coroutine.create = function(f) return hooked(cocreate(f)) end
coroutine.resume = function(co, ...) return resumed(coresume(co, ...)) end
coroutine.wrap = function(f)
    local co = hooked(cocreate(f))
    return function(...) return unwrapped(co, coresume(co, ...)) end
end
-- An error raised by a hook calls the message handler while hooks are still off: a
-- stopped script's handler is not called at all.
_G.xpcall = function(f, handler, ...)
    if type(handler) ~= "function" then error("bad argument #2 to 'xpcall' (function expected)", 2) end
    return xpcall(f, function(e)
        if budget(0) then return e end
        return handler(e)
    end, ...)
end
-- Library loops the hook cannot see, whose length the script chooses: each is charged
-- its length up front. (Lengths held in memory are bounded by the memory cap already.)
local function charge(n)
    if n > 0 and budget(n < 2^62 and n // 1 or 2^62) then halt() end
end
local strrep, tmove, tinsert, tremove = string.rep, table.move, table.insert, table.remove
local getmeta, mtype = debug.getmetatable, math.type
local function lengthof(t)
    local mt = getmeta(t)
    if mt ~= nil and rawget(mt, "__len") ~= nil then
        local n = #t
        if mtype(n) ~= nil then return n end
    end
    return 0
end
-- Scans of long text run in the library too: charged by length (a byte of text or of new
-- memory, see the allocator, counts as a sixteenth of an instruction).
local function scanned(f)
    return function(s, ...)
        if type(s) == "string" and #s > 1024 then charge(#s >> 4) end
        return f(s, ...)
    end
end
string.find, string.match, string.gmatch, string.gsub = scanned(string.find), scanned(string.match), scanned(string.gmatch), scanned(string.gsub)
utf8.len, utf8.offset = scanned(utf8.len), scanned(utf8.offset)
string.rep = function(s, n, sep)
    if s == "" and (sep == nil or sep == "") and mtype(n) ~= nil then charge(n) end
    return strrep(s, n, sep)
end
table.move = function(a1, f, e, t, a2)
    if mtype(f) ~= nil and mtype(e) ~= nil and e >= f then charge(e - f + 1) end
    return tmove(a1, f, e, t, a2)
end
table.insert = function(t, ...)
    if select('#', ...) == 2 and mtype((...)) ~= nil then charge(lengthof(t) - (...)) end
    return tinsert(t, ...)
end
table.remove = function(t, ...)
    if select('#', ...) > 0 and mtype((...)) ~= nil then charge(lengthof(t) - (...)) end
    return tremove(t, ...)
end
-- Finalizers run with every hook off, where no limit could stop them.
_G.setmetatable = function(t, mt)
    if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
        error("finalizers (__gc) are not available to scripts", 2)
    end
    return setmetatable(t, mt)
end

io, os, debug, luanet, import, dofile, loadfile = nil, nil, nil, nil, nil, nil, nil
package.loadlib, string.dump = nil, nil
package.path, package.cpath = "", ""
package.loaded.io, package.loaded.os, package.loaded.debug, package.loaded.luanet = nil, nil, nil, nil

-- Text only: a binary chunk can break the machine from inside.
load = function(...)
    local n, chunk, name, _, env = select('#', ...), ...
    if n >= 4 then return rawload(chunk, name, "t", env) end
    return rawload(chunk, name, "t")
end

local function joined(...)
    local parts = {}
    for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
    return concat(parts, "\t")
end
print = function(...) writelog(0, joined(...)) end
Debug = {
    Log = function(...) writelog(0, joined(...)) end,
    LogWarning = function(...) writelog(1, joined(...)) end,
    LogError = function(...) writelog(2, joined(...)) end,
}

package.searchers = {
    searchers[1],
    function(name)
        local source, path = fetch(name)
        if source == nil then return "\n\tno script for " .. tostring(path) end
        local chunk, err = rawload(source, "@" .. path, "t")
        if chunk == nil then error(err, 0) end
        return chunk, path
    end,
}

-- Scene objects: a proxy holds only a handle, kept where scripts cannot forge or read it.
local handles = setmetatable({}, { __mode = "k" })
local proxies = setmetatable({}, { __mode = "v" })
local Object = {}
local ObjectMeta = { __index = Object, __metatable = false }
ObjectMeta.__tostring = function(self) return "Object(" .. tostring(engine("name", handles[self])) .. ")" end
local function wrap(handle)
    if handle == nil then return nil end
    local proxy = proxies[handle]
    if proxy == nil then
        proxy = setmetatable({}, ObjectMeta)
        handles[proxy] = handle
        proxies[handle] = proxy
    end
    return proxy
end
local function handleOf(o)
    local h = handles[o]
    if h == nil then error("not a scene object", 3) end
    return h
end
function Object.GetName(self) return engine("name", handleOf(self)) end
function Object.IsNull(self) return engine("alive", handleOf(self)) ~= true end
function Object.GetPosition(self) return engine("getpos", handleOf(self)) end
function Object.SetPosition(self, x, y) engine("setpos", handleOf(self), x, y) end
function Object.SetActive(self, on) engine("setactive", handleOf(self), on) end
function Object.IsActive(self) return engine("active", handleOf(self)) end
function Object.GetText(self) return engine("gettext", handleOf(self)) end
function Object.SetText(self, text) engine("settext", handleOf(self), tostring(text)) end
function Object.Find(self, name) return wrap(engine("find", handleOf(self), tostring(name))) end
function Object.GetParent(self) return wrap(engine("parent", handleOf(self))) end

local host = {}
-- Script code runs only inside guarded calls: there the memory cap holds, and an error
-- leaves as text with the Lua traceback of where it happened. Scripts may give their
-- tables (and even _G) metamethods, so every read and write the host makes on them is guarded too.
local function describe(err) return traceback(tostring(err), 2) end
local function finish(previous, ok, ...)
    limit(previous)
    if not ok then error((...), 0) end
    return ...
end
local function guarded(f)
    return function(...) return finish(limit(true), xpcall(f, describe, ...)) end
end
local function compiled(chunk, err)
    if chunk == nil then error(err, 0) end
    return chunk
end
function host.wrap(handle) return wrap(handle) end
function host.newtable() return {} end
function host.newenv() return setmetatable({}, { __index = _G }) end
host.run = guarded(function(source, name, env) return compiled(rawload(source, "@" .. name, "t", env))() end)
host.dostring = guarded(function(source, name) return compiled(rawload(source, "=" .. name, "t"))() end)
host.call = guarded(function(f, ...) return f(...) end)
host.get = guarded(function(t, key) return t[key] end)
host.set = guarded(function(t, key, value) t[key] = value end)
host.global = guarded(function(name) return _G[name] end)
host.require = guarded(function(name) return require(name) end)
host.unload = guarded(function(name) package.loaded[name] = nil end)
host.callfield = guarded(function(tableName, fieldName, ...) return _G[tableName][fieldName](...) end)
host.collect = guarded(function() collectgarbage("collect") end)
sethook(count, "", step)
return host
