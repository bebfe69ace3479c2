-- Bridge-side Lua: builds the class tables and metatables of host types, the module searcher and the
-- error handler. Host members raise their own errors through the native call shim; the bridge's own
-- host functions (api.*) hand back the failure marker M and a message instead, and the code here
-- raises it with the position it chooses.
local api, M, NOSUCH, ROOTNAME, PRELUDE = ...

local error, type, rawget, rawset, setmetatable, pcall, tostring, load, pairs =
      error, type, rawget, rawset, setmetatable, pcall, tostring, load, pairs
local getinfo, concat, sub, byte, find = debug.getinfo, table.concat, string.sub, string.byte, string.find

local function checkv(r, ...)
  if r == M then error((...), 2) end
  return r, ...
end

local resolve, describe, sindex, ssetter, tostr, eq, loadmod, typeobj, isnull, hostname =
      api.resolve, api.describe, api.static_index, api.static_setter, api.tostring, api.eq, api.load,
      api.typeobject, api.isnull, api.hostname

local classes, classids = {}, setmetatable({}, { __mode = "k" })
-- The iterator of each host list metatable, for ipairs.
local listiters = setmetatable({}, { __mode = "k" })

local function class_of(id)
  local c = classes[id]
  if c then return c end
  local d, e = describe(id)
  if d == M then error(e, 3) end
  c = {}
  local getters, setters, name = d.sget, d.sset, d.name
  for k, f in pairs(d.smethods) do c[k] = f end
  if d.enum then for k, v in pairs(d.enum) do c[k] = v end end
  -- The constructor is the class's __call itself: a C function of the shim.
  local ctor = d.ctor or function() error(name .. " has no public constructor", 2) end
  setmetatable(c, {
    __index = function(t, k)
      local g = getters[k]
      if g == nil then
        local kind, v = sindex(id, k)
        if kind == M then error(v, 2) end
        if kind == 1 or kind == 3 then rawset(t, k, v) return v end
        if kind == 4 then v = class_of(v) rawset(t, k, v) return v end
        if kind ~= 2 then return nil end
        g = v getters[k] = v
      end
      return g()
    end,
    __newindex = function(t, k, v)
      local s = setters[k]
      if s == nil then
        local r, e = ssetter(id, k)
        if r == M then error(e, 2) end
        if r == nil then error("cannot set '" .. tostring(k) .. "' on " .. name, 2) end
        s = r setters[k] = r
      end
      s(v)
    end,
    __call = ctor,
    __tostring = function() return "host class " .. name end,
  })
  classes[id] = c
  classids[c] = id
  return c
end

-- Members are found by the shim's C __index and __newindex, which run getters and setters directly.
local function instance_meta(d)
  local methods = d.methods
  local mt = { __name = d.name, __gc = d.gc, __index = d.index, __newindex = d.newindex }
  -- Generated operators of the type (vectors, colours) become its arithmetic metamethods.
  for _, e in ipairs({ "__add", "__sub", "__mul", "__div", "__unm" }) do
    if methods[e] ~= nil then mt[e] = methods[e] end
  end
  -- Host lists: numbers index elements (from 1, strictly), in the shim's __index and __newindex.
  local list = d.list
  if list then
    local inext = list.inext
    mt.__len = list.len
    mt.__pairs = function(o) return inext, o, 0 end
    listiters[mt] = inext
  end
  -- Host dictionaries: pairs walks the entries as they were when the loop began.
  local entries = d.entries
  if entries then
    mt.__pairs = function(o)
      local t, i = entries(o), -1
      return function()
        i = i + 2
        local k = t[i]
        if k ~= nil then return k, t[i + 1] end
      end
    end
  end
  mt.__tostring = function(o)
    local r, e = tostr(o)
    if r == M then error(e, 2) end
    return r
  end
  mt.__eq = function(a, b)
    local r, e = eq(a, b)
    if r == M then error(e, 2) end
    return r
  end
  return mt
end

local function namespace(prefix)
  local ns = {}
  return setmetatable(ns, {
    __index = function(t, k)
      if type(k) ~= "string" then return nil end
      local full = prefix and (prefix .. "." .. k) or k
      local kind, v = resolve(full, prefix == nil)
      if kind == M then error(v, 2) end
      if kind == 1 then v = class_of(v) elseif kind == 2 then v = namespace(full) else return nil end
      rawset(t, k, v)
      return v
    end,
    __tostring = function() return prefix and ("host namespace " .. prefix) or "host root" end,
  })
end

local root = namespace(nil)
-- Helpers on the root; no host type is named like them.
rawset(root, "typeof", function(c)
  local id = classids[c]
  if not id then error("typeof expects a host class", 2) end
  return checkv(typeobj(id))
end)
rawset(root, "isnull", function(o) return o == nil or isnull(o) == true end)

-- Script chunks of a module get the full file name; Lua shortens long names in messages, so put them back.
local function fixload(msg, path)
  local s = find(msg, ":%d+:")
  if not s then return msg end
  local shown = sub(msg, 1, s - 1)
  if sub(shown, 1, 3) == "..." then shown = sub(shown, 4) end
  if shown ~= path and sub(path, -#shown) == shown then return path .. sub(msg, s) end
  return msg
end

local function searcher(name)
  local bytes, path = loadmod(name)
  if bytes == M then error("error loading module '" .. tostring(name) .. "': " .. path, 0) end
  if bytes == nil then return "\n\tno custom loader has module '" .. tostring(name) .. "'" end
  local f, err = load(bytes, "@" .. path, "t")
  if not f then
    error("error loading module '" .. name .. "' from file '" .. path .. "':\n\t" .. fixload(err, path), 0)
  end
  return f, path
end

local searchers = package.searchers
package.searchers = { searchers[1], searcher }
package.cpath = ""
package.loadlib = nil

local function fullwhere(msg)
  for level = 3, 250 do
    local info = getinfo(level, "S")
    if not info then break end
    local src = info.source
    if byte(src, 1) == 64 then
      local short = info.short_src
      if #short < #src - 1 and sub(msg, 1, #short + 1) == short .. ":" then
        return sub(src, 2) .. sub(msg, #short + 1)
      end
    end
  end
  return msg
end

-- Like Lua's own traceback: the first and the last levels, with a count of those in between.
local FIRST_LEVELS, LAST_LEVELS = 10, 11

-- Each getinfo walks from the top, so the depth is found by bisection, not by trying every level.
local function lastlevel(level)
  local lo, hi = level, level
  while getinfo(hi, "") do lo = hi hi = hi * 2 end
  while lo < hi do
    local m = (lo + hi) // 2
    if getinfo(m, "") then lo = m + 1 else hi = m end
  end
  return hi - 1
end

local function stack(level)
  local lines = { "stack traceback:" }
  local last = lastlevel(level + 1) - 1
  local shown, skipped = 0, false
  while level <= last do
    if shown == FIRST_LEVELS and not skipped and last - level + 1 > LAST_LEVELS then
      local n = last - level + 1 - LAST_LEVELS
      lines[#lines + 1] = "\t...\t(skipping " .. n .. " levels)"
      level = level + n
      skipped = true
    end
    local info = getinfo(level, "Slnt")
    if info.source ~= PRELUDE then
      local src = byte(info.source, 1) == 64 and sub(info.source, 2) or info.short_src
      local at = info.currentline > 0 and (src .. ":" .. info.currentline .. ":") or (src .. ":")
      local what
      if info.name then
        local kind = info.namewhat
        if kind == "" or kind == "global" then kind = "function" end
        what = "in " .. kind .. " '" .. info.name .. "'"
      elseif info.what == "main" then what = "in main chunk"
      elseif info.what == "C" then what = "in ?"
      else what = "in function <" .. src .. ":" .. info.linedefined .. ">" end
      lines[#lines + 1] = "\t" .. at .. " " .. what
      if info.istailcall then lines[#lines + 1] = "\t(...tail calls...)" end
      shown = shown + 1
    end
    level = level + 1
  end
  return concat(lines, "\n")
end

local function handler(e)
  local msg
  if type(e) == "string" then
    msg = fullwhere(e)
  else
    local ok, s = pcall(tostring, e)
    msg = ok and s or ("(error object is a " .. type(e) .. " value)")
  end
  return { msg, stack(3) }
end

-- ipairs walks a host list by its length, so a nil element does not end the loop early.
local oipairs, getmetatable = ipairs, getmetatable
ipairs = function(t)
  local f = listiters[getmetatable(t)]
  if f then return f, t, 0 end
  return oipairs(t)
end

-- Host callbacks run on the main Lua thread, behind the host function that called them, so they
-- cannot yield the coroutine that made that host call. Say so, with the host member's name, where
-- Lua would only say "attempt to yield from outside a coroutine".
local co_yield, co_isyieldable, co_resume = coroutine.yield, coroutine.isyieldable, coroutine.resume
local getupvalue, getlocal, mathtype = debug.getupvalue, debug.getlocal, math.type

local function hostof(f)
  local _, key = getupvalue(f, 1)
  local _, mode = getupvalue(f, 2)
  if mathtype(key) == "integer" and mathtype(mode) == "integer" then return hostname(key) end
end

-- The innermost host call on the stack of thread (followed into the coroutines it resumed) and
-- whether a coroutine lies below; only on the failing path, so it may be slow.
local function hostcall(thread, level)
  local found, incoroutine = nil, false
  while true do
    local info = getinfo(thread, level, "Sf")
    if not info then return found, incoroutine end
    if info.what == "C" then
      local f = info.func
      local co
      if f == co_resume then
        local _, v = getlocal(thread, level, 1)
        co = v
      else
        local _, v = getupvalue(f, 1)
        if type(v) == "thread" then co = v end
      end
      if co and type(co) == "thread" then
        incoroutine = true
        if not found then found = hostcall(co, 0) end
      elseif not found then
        found = hostof(f)
      end
    end
    level = level + 1
  end
end

coroutine.yield = function(...)
  if not co_isyieldable() then
    local name, incoroutine = hostcall(coroutine.running(), 1)
    if name and incoroutine then
      error("attempt to yield across a host call ('" .. name .. "'): host callbacks run on the main Lua thread, outside the coroutine", 2)
    end
  end
  return co_yield(...)
end

local function get(t, k) return t[k] end
local function set(t, k, v) t[k] = v end
local function callmethod(t, name, ...)
  local f = t[name]
  if f == nil then return NOSUCH end
  return f(t, ...)
end

_G[ROOTNAME] = root

-- print writes to the engine log (information level), its values joined by tabs as Lua's own does.
local logprint = api.print
local pack = table.pack
_G.print = function(...)
  local parts = pack(...)
  for i = 1, parts.n do parts[i] = tostring(parts[i]) end
  logprint(concat(parts, "\t", 1, parts.n))
end

return { handler = handler, get = get, set = set, callmethod = callmethod, instance_meta = instance_meta, class_of = class_of }
