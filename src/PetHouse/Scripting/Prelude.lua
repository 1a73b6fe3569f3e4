-- Runs once in every new machine (LuaVm). The host functions arrive as temporary globals and
-- leave as locals, so no script can reach them by name; the host gets back the table at the end.

local fetch, engine, writelog = __host_fetch, __host_engine, __host_log
local budget, limit, stoppedat, step = __host_budget, __host_limit, __host_stoppedat, __host_step
local pfind, pscan, pgsub, enter = __host_find, __host_scan, __host_gsub, __host_enter
__host_fetch, __host_engine, __host_log = nil, nil, nil
__host_budget, __host_limit, __host_stoppedat, __host_step = nil, nil, nil, nil
__host_find, __host_scan, __host_gsub, __host_enter = nil, nil, nil, nil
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
local function stopnow()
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
local function count()
    local stop, wanted = budget()
    if stop then stopnow() end
    -- While long strings live, one instruction can read megabytes: the hook comes sooner.
    if wanted then sethook(count, "", wanted) end
end
local function hooked(co)
    -- A new thread starts with a fresh count, so making one is charged a full step.
    if budget(step) then halt() end
    sethook(co, count, "", step)
    return co
end
-- The host keeps track of the running thread: the one whose hook it makes sooner while long
-- strings live (resumed and unwrapped tell it when the resumer runs again).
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
coroutine.resume = function(co, ...) enter(co) return resumed(coresume(co, ...)) end
coroutine.wrap = function(f)
    local co = hooked(cocreate(f))
    return function(...) enter(co) return unwrapped(co, coresume(co, ...)) end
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
    if n > 0 and budget(n < 2^62 and n // 1 or 2^62) then stopnow() end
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
utf8.len, utf8.offset = scanned(utf8.len), scanned(utf8.offset)
-- The pattern functions run in the host's own matcher, which counts its steps: the library's
-- backtracks in C where no hook reaches it. Arguments are checked here as the library checks them.
local strsub, strbyte, strformat = string.sub, string.byte, string.format
local tointeger, rawtonumber = math.tointeger, tonumber
local function typename(v, given)
    if not given then return "no value" end
    local mt = getmeta(v)
    local name = mt ~= nil and rawget(mt, "__name")
    if type(name) == "string" then return name end
    return type(v)
end
-- Raised from a check called by a library function: the error names that function as its
-- caller did and points at the caller's line.
local function argerror(i, msg, qualified)
    local info = getinfo(3, "n")
    local name = info and info.name or qualified
    if info and info.namewhat == "method" then
        i = i - 1
        if i == 0 then error(strformat("calling '%s' on bad self (%s)", name, msg), 4) end
    end
    error(strformat("bad argument #%d to '%s' (%s)", i, name, msg), 4)
end
local function checkstr(v, i, given, qualified)
    local t = type(v)
    if t == "string" then return v end
    if t == "number" then return tostring(v) end
    argerror(i, "string expected, got " .. typename(v, given), qualified)
end
local function checkrepl(v, given)
    argerror(3, "string/function/table expected, got " .. typename(v, given), "string.gsub")
end
local function optint(v, i, default, qualified)
    if v == nil then return default end
    local x = v
    if type(x) == "string" then
        if #x > 256 then charge(#x >> 3) end
        x = rawtonumber(x)
    end
    if mtype(x) == "integer" then return x end
    if mtype(x) == "float" then
        local k = tointeger(x)
        if k ~= nil then return k end
        argerror(i, "number has no integer representation", qualified)
    end
    argerror(i, "number expected, got " .. typename(v, true), qualified)
end
local function answer(ok, ...)
    if ok then return ... end
    if ok == false then error((...), 2) end
    stopnow()
end
local function posrelat(pos, len)
    if pos > 0 then return pos elseif pos == 0 or pos < -len then return 1 end
    return len + pos + 1
end
string.find = function(...)
    local s, p, init, plain = ...
    if type(s) ~= "string" then s = checkstr(s, 1, select('#', ...) >= 1, "string.find") end
    if type(p) ~= "string" then p = checkstr(p, 2, select('#', ...) >= 2, "string.find") end
    if mtype(init) ~= "integer" then init = optint(init, 3, 1, "string.find") end
    return answer(pfind(s, p, init, plain and true or false, true))
end
string.match = function(...)
    local s, p, init = ...
    if type(s) ~= "string" then s = checkstr(s, 1, select('#', ...) >= 1, "string.match") end
    if type(p) ~= "string" then p = checkstr(p, 2, select('#', ...) >= 2, "string.match") end
    if mtype(init) ~= "integer" then init = optint(init, 3, 1, "string.match") end
    return answer(pfind(s, p, init, false, false))
end
local function gstep(state, ok, first, e, ...)
    if ok then
        if first == nil then return end
        state[1], state[2] = e, e
        return ...
    end
    if ok == false then error(first, 2) end
    stopnow()
end
string.gmatch = function(...)
    local s, p, init = ...
    if type(s) ~= "string" then s = checkstr(s, 1, select('#', ...) >= 1, "string.gmatch") end
    if type(p) ~= "string" then p = checkstr(p, 2, select('#', ...) >= 2, "string.gmatch") end
    if mtype(init) ~= "integer" then init = optint(init, 3, 1, "string.gmatch") end
    local start = posrelat(init, #s) - 1
    if start > #s then start = #s + 1 end
    local state = { start, -1 }
    return function() return gstep(state, pscan(s, p, state[1], state[2], false, false)) end
end
-- One match of gsub with a function or a table: its start, end and what replaces it.
local function replaced(s, repl, byfunction, ok, start, e, ...)
    if not ok then
        if ok == false then error(start, 3) end
        stopnow()
    end
    if start == nil then return nil end
    local v
    if byfunction then v = repl(...) else v = repl[(...)] end
    if not v then return start, e, strsub(s, start + 1, e), false end
    local t = type(v)
    if t == "string" then return start, e, v, true end
    if t == "number" then return start, e, tostring(v), true end
    error("invalid replacement value (a " .. t .. ")", 3)
end
string.gsub = function(...)
    local s, p, repl, max = ...
    if type(s) ~= "string" then s = checkstr(s, 1, select('#', ...) >= 1, "string.gsub") end
    if type(p) ~= "string" then p = checkstr(p, 2, select('#', ...) >= 2, "string.gsub") end
    local t = type(repl)
    if t == "number" then repl, t = tostring(repl), "string" end
    if t ~= "string" and t ~= "table" and t ~= "function" then
        checkrepl(repl, select('#', ...) >= 3)
    end
    if mtype(max) ~= "integer" then max = optint(max, 4, #s + 1, "string.gsub") end
    if t == "string" then return answer(pgsub(s, p, repl, max)) end
    local byfunction, anchor = t == "function", strbyte(p, 1) == 94
    local out, k, src, last, n, changed = {}, 0, 0, -1, 0, false
    while n < max do
        local start, e, piece, did = replaced(s, repl, byfunction, pscan(s, p, src, last, true, not byfunction))
        if start == nil then break end
        if start > src then k = k + 1 out[k] = strsub(s, src + 1, start) end
        k = k + 1
        out[k] = piece
        n, changed, src, last = n + 1, changed or did, e, e
        if anchor then break end
    end
    if not changed then return s, n end
    k = k + 1
    out[k] = strsub(s, src + 1)
    return concat(out), n
end

-- Numerals, formats, sorting and raw comparison run in C too: each is charged by what it scans.
-- (Comparing or looking up long strings inside one instruction is charged by CPU time, see LuaVm.)
-- (Each passes on its arguments as they came, so a missing one is still the library's error.)
tonumber = function(...)
    local v = ...
    if type(v) == "string" and #v > 256 then charge(#v >> 3) end
    return rawtonumber(...)
end
local rawequal_ = rawequal
rawequal = function(...)
    local a, b = ...
    if type(a) == "string" and type(b) == "string" and #a == #b and #a > 256 then charge(#a >> 4) end
    return rawequal_(...)
end
-- A number written out costs a few instructions a character (a float of 300 digits takes tens
-- of microseconds); text copied in costs as other copies do. Small charges are gathered.
local formatted = 0
local function formatcost(r, ...)
    local n = #r
    if n > 256 then
        local copied = 0
        for i = 1, select('#', ...) do
            local a = select(i, ...)
            if type(a) == "string" then copied = copied + #a end
        end
        if copied > n then copied = n end
        n = (n - copied) * 4 + (copied >> 4)
    else
        n = n * 4
    end
    formatted = formatted + n
    if formatted > 4096 then
        n, formatted = formatted, 0
        charge(n)
    end
    return r
end
string.format = function(...)
    local f = ...
    if type(f) == "string" and #f > 256 then charge(#f >> 4) end
    return formatcost(strformat(...), select(2, ...))
end

-- Sorting runs in C: it is charged its comparisons up front, and where the default order would
-- compare long strings, the library's own quicksort runs here, charged by what each comparison reads.
local tsort = table.sort
local function less(a, b)
    if type(a) == "string" and type(b) == "string" then
        local la, lb = #a, #b
        if la > 256 and lb > 256 then charge((la < lb and la or lb) >> 4) end
    end
    return a < b
end
local function sorterror() error("invalid order function for sorting", 0) end
local pivots = 0
local function auxsort(t, lo, up, randomized)
    while lo < up do
        if less(t[up], t[lo]) then t[lo], t[up] = t[up], t[lo] end
        if up - lo == 1 then break end
        local p
        if up - lo < 100 or not randomized then
            p = (lo + up) // 2
        else
            pivots = (pivots * 1103515245 + 12345) % 2147483648
            local r4 = (up - lo) // 4
            p = pivots % (r4 * 2) + lo + r4
        end
        if less(t[p], t[lo]) then
            t[p], t[lo] = t[lo], t[p]
        elseif less(t[up], t[p]) then
            t[p], t[up] = t[up], t[p]
        end
        if up - lo == 2 then break end
        local pivot = t[p]
        t[p], t[up - 1] = t[up - 1], pivot
        local i, j = lo, up - 1
        while true do
            i = i + 1
            while less(t[i], pivot) do
                if i == up - 1 then sorterror() end
                i = i + 1
            end
            j = j - 1
            while less(pivot, t[j]) do
                if j < i then sorterror() end
                j = j - 1
            end
            if j < i then break end
            t[i], t[j] = t[j], t[i]
        end
        t[up - 1], t[i] = t[i], pivot
        local n
        if i - lo < up - i then
            auxsort(t, lo, i - 1, randomized)
            n, lo = i - lo, i + 1
        else
            auxsort(t, i + 1, up, randomized)
            n, up = up - i, i - 1
        end
        if (up - lo) // 128 > n then randomized = true end
    end
end
table.sort = function(...)
    local t, comp = ...
    if comp == nil and type(t) == "table" and getmeta(t) == nil then
        local n = #t
        if n > 1 then
            for i = 1, n do
                local v = rawget(t, i)
                if type(v) == "string" and #v > 256 then
                    if n >= 2147483647 then error("bad argument #1 to 'sort' (array too big)", 2) end
                    auxsort(t, 1, n, false)
                    return
                end
            end
        end
    end
    if type(t) == "table" then
        local n = #t
        if mtype(n) == "integer" and n > 1 then
            local depth = 1
            while (1 << depth) < n and depth < 62 do depth = depth + 1 end
            charge(n * depth)
        end
    end
    return tsort(...)
end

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
    -- Compiling runs in C: a chunk is charged its length.
    if type(chunk) == "string" then charge(#chunk) end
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
        charge(#source)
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
